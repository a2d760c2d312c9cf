/*
 * Plays a small script of presses and releases, written as frame:action, and compares it with the
 * events heard, written the same way. The script is applied just before each step, so an action
 * and its event should carry the same frame number.
 */
using System.Numerics;

namespace Plankway.Game.Tests;

/// <summary>Which frame the input controller reports a tap and a release on, for a finger and for a bare mouse.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class TapTimingTests : IDisposable
{
    private readonly SchemeStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(true, "1:press 3:release 4:press 5:release", "1:tap 3:release 4:tap 5:release")]
    [InlineData(false, "1:press 3:release 4:press 5:release", "1:tap 3:release 4:tap 5:release")]
    [InlineData(true, "1:press 2:release 3:press 6:release", "1:tap 2:release 3:tap 6:release")]
    public void Taps_and_releases_come_on_the_frames_the_button_changes(bool finger, string script, string expected)
    {
        _stage.Host.Input.PointerActsAsTouch = finger;
        _stage.Host.Step();
        var frame = 0;
        var heard = new List<string>();
        // The handlers capture the variable itself, so each event is stamped with the frame
        // running when it is raised.
        InputController.OnTap += () => heard.Add($"{frame}:tap");
        InputController.OnTapRelease += () => heard.Add($"{frame}:release");
        var actions = script.Split(' ').Select(s => s.Split(':')).ToDictionary(p => int.Parse(p[0]), p => p[1]);

        // Seven frames go past the last scripted action, so a late or repeated event would still
        // be recorded.
        for (frame = 1; frame <= 7; frame++)
        {
            if (actions.TryGetValue(frame, out var action))
            {
                if (action == "press")
                {
                    _stage.Host.Input.PressPointer(new Vector2(300, 300));
                }
                else
                {
                    _stage.Host.Input.ReleasePointer();
                }
            }
            _stage.Host.Step();
        }

        Assert.Equal(expected, string.Join(' ', heard));
    }
}
