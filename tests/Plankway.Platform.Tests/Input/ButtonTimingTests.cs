using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Input;

namespace Plankway.Platform.Tests.Input;

/// <summary>When "Fire1" reports going down and up, frame by frame, for a mouse and for a finger.</summary>
public sealed class ButtonTimingTests
{
    // A script of frames: what the hand does before each frame ("press", "release" or nothing), and
    // what the frames must report ("tap" for down, "release" for up), as "frame:event" lists.
    [Theory]
    [InlineData(true, "1:press 3:release 4:press 5:release", "1:tap 3:release 4:tap 5:release")]
    [InlineData(false, "1:press 3:release 4:press 5:release", "1:tap 3:release 4:tap 5:release")]
    [InlineData(true, "1:press 2:release 3:press 4:release", "1:tap 2:release 3:tap 4:release")]
    [InlineData(true, "2:press 6:release", "2:tap 6:release")]
    public void Down_and_up_come_on_the_frame_the_button_changes(bool pointerActsAsTouch, string script, string expected)
    {
        var host = new HeadlessHost();
        host.Input.PointerActsAsTouch = pointerActsAsTouch;
        var actions = new Dictionary<int, string>();
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            actions[int.Parse(parts[0])] = parts[1];
        }

        var seen = new List<string>();
        for (var frame = 1; frame <= 7; frame++)
        {
            if (actions.TryGetValue(frame, out var action))
            {
                if (action == "press")
                {
                    host.Input.PressPointer(new Vector2(100, 100));
                }
                else
                {
                    host.Input.ReleasePointer();
                }
            }
            host.Step();
            var input = host.Scene.Input;
            if (input.GetButtonDown(InputState.Fire1))
            {
                seen.Add($"{frame}:tap");
            }
            if (input.GetButtonUp(InputState.Fire1))
            {
                seen.Add($"{frame}:release");
            }
            // Held exactly from the down frame up to the frame before the up frame.
            Assert.Equal(seen.Count % 2 == 1, input.GetButton(InputState.Fire1));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_finger_lifted_while_another_stays_down_keeps_the_button_held()
    {
        var input = new InputState();
        input.BeginFrame();
        input.AddTouch(new Touch(1, Vector2.Zero, Vector2.Zero, TouchPhase.Began));
        input.EndReport();
        Assert.True(input.GetButtonDown(InputState.Fire1));

        input.BeginFrame();
        input.AddTouch(new Touch(1, Vector2.Zero, Vector2.Zero, TouchPhase.Ended));
        input.AddTouch(new Touch(2, Vector2.One, Vector2.Zero, TouchPhase.Stationary));
        input.EndReport();
        Assert.True(input.GetButton(InputState.Fire1));
        Assert.False(input.GetButtonUp(InputState.Fire1));

        input.BeginFrame();
        input.AddTouch(new Touch(2, Vector2.One, Vector2.Zero, TouchPhase.Canceled));
        input.EndReport();
        Assert.True(input.GetButtonUp(InputState.Fire1));
    }
}
