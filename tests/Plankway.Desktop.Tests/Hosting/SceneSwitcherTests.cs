/*
 * Runs the switcher between the game and the controls lab without a window and checks which scene
 * is current, what is kept and what is let go. Start builds a switcher whose callback records each
 * scene and gives it the scripted input; Frames then plays the host's loop, running the current
 * scene and calling AfterFrame, where a requested change takes place. A test therefore asks for a
 * scene first and looks at Current only after a frame. Input enabling and the UI manager are
 * static, so Dispose has to clear the scenes before the next test.
 */
using System.Numerics;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;
using Plankway.Game;
using Plankway.Game.Tests;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Tests.Hosting;

/// <summary>
/// The window run's moves between the game and the controls lab, with the shipped content, headless:
/// the host's hand-over is a callback that plugs a scripted pointer into the scene it is given.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class SceneSwitcherTests : FreshLaunch
{
    private const float FrameTime = 1f / 60f;

    private readonly TempFolder _data = new();
    private readonly ScriptedInput _input = new() { ScreenWidth = 540, ScreenHeight = 960 };
    private readonly GameLog _log = new(sink: null);
    /// <summary>
    /// Scenes in the order they were handed over. One that is returned to can appear twice, hence
    /// the Distinct in Dispose.
    /// </summary>
    private readonly List<Scene> _attached = new();
    private SceneSwitcher? _switcher;

    /// <summary>
    /// Scenes go first, then the data folder, then the base class, so nothing still alive in a
    /// scene outlasts what it uses.
    /// </summary>
    public override void Dispose()
    {
        // The game's managers hold the class-wide hub until they are destroyed.
        foreach (var scene in _attached.Distinct())
        {
            // Counting down keeps the index valid even if Destroy shortens the list of roots at
            // once.
            for (var i = scene.RootCount - 1; i >= 0; i--)
            {
                scene.Destroy(scene.GetRoot(i));
            }
            // One more frame lets the scene finish whatever destruction it leaves to the frame.
            scene.RunFrame(FrameTime);
        }
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A missing content folder or a scene that fails to load throws with its reason, so a broken
    /// setup is not mistaken for a failed assertion.
    /// </summary>
    private SceneSwitcher Start(string resource)
    {
        var content = ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var problem) ?? throw new InvalidOperationException(problem);
        var options = new HostOptions { DataDir = _data.Path, ContentDir = content, SceneResource = resource };
        _switcher = SceneSwitcher.TryStart(scene =>
        {
            scene.InputSource = _input;
            _attached.Add(scene);
        }, options, _log, out var loadProblem) ?? throw new InvalidOperationException(loadProblem);
        return _switcher;
    }

    /// <summary>
    /// Current is read again on each pass because AfterFrame may have replaced it. With Frames(1)
    /// the old scene runs its last frame and the new one is current but has not yet run.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _switcher!.Current.RunFrame(FrameTime);
            _switcher.AfterFrame();
        }
    }

    /// <summary>
    /// Press, move and release each get a frame of their own, so the scene sees three separate
    /// states. The press is at the centre of the 540 by 960 screen.
    /// </summary>
    private void Drag(float dx)
    {
        _input.PressPointer(new Vector2(270, 480));
        Frames(1);
        _input.MovePointer(new Vector2(270 + dx, 480));
        Frames(1);
        _input.ReleasePointer();
        Frames(1);
    }

    [Fact]
    public void The_lab_stands_in_for_the_game_and_home_brings_the_same_game_back_on_its_main_menu()
    {
        var switcher = Start(StartScene.GameResource);
        var game = switcher.Current;
        Frames(3);
        // Leaves the game on a screen other than the main menu, so that finding the main menu
        // after the return proves something.
        UIManager.Instance!.ShowScreen(UIManager.UIs.Setting);
        Frames(1);
        Assert.False(InputController.Enable, "gameplay input is off behind the menus");
        Assert.Equal(0f, game.Clock.TimeScale);

        // What the tuning panel's button does.
        game.CreateObject("Lab door").Add<ControlsLabLink>().OpenControlsLab();
        Frames(1);
        var lab = switcher.Current;
        Assert.NotSame(game, lab);
        Assert.Equal(StartScene.LabResource, switcher.CurrentResource);
        Assert.Same(game.Preferences, lab.Preferences);
        // Taken after the swap, as the mark for showing that the game's clock stands still while
        // the lab runs.
        var gameFrames = game.Clock.FrameCount;

        Frames(2);
        Assert.True(InputController.Enable, "the lab's own input controller switches input on");
        // Held by reference, so the runner can still be read once the lab has been left.
        var runner = lab.Find("Lab/Mechanics/Swerve")!.Placement;
        Drag(50f);
        Assert.Equal(1f, runner.Position.X, 3);
        Assert.Equal(gameFrames, game.Clock.FrameCount);

        lab.Find("Lab/UI/Top/Mode")!.Get<UIMode>()!.LoadHomeScreen();
        lab.Find("Lab/UI/Top/Mode")!.Get<ControlsLabLink>()!.LeaveControlsLab();
        // This frame belongs to the lab and the swap follows it, so the game's count is still
        // gameFrames here and reaches gameFrames + 2 only after the two frames below.
        Frames(1);
        Assert.Same(game, switcher.Current);
        Assert.Equal(StartScene.GameResource, switcher.CurrentResource);
        Assert.False(InputController.Enable, "the game gets its input switch back as it left it");
        Assert.Equal(UIManager.UIs.MainMenu, UIManager.Instance!.activeScreen);
        Assert.Equal(1f, game.Clock.TimeScale);
        Frames(2);
        Assert.Equal(gameFrames + 2, game.Clock.FrameCount);

        // The lab let go of the input events: its runner hears no drag in the game.
        InputController.Enable = true;
        // Input was switched on by hand just before: with it off, the drag would be ignored anyway
        // and an unmoved runner would prove nothing.
        Drag(50f);
        Assert.Equal(1f, runner.Position.X, 3);
        Assert.DoesNotContain(Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_run_opened_in_the_lab_makes_the_game_when_the_lab_is_left_by_the_back_key()
    {
        var switcher = Start(StartScene.LabResource);
        var lab = switcher.Current;
        Frames(2);

        _input.Tap(Key.Escape);
        Frames(1);
        var game = switcher.Current;
        Assert.NotSame(lab, game);
        Assert.Equal(StartScene.GameResource, switcher.CurrentResource);
        Frames(2);
        Assert.Equal(UIManager.UIs.MainMenu, UIManager.Instance!.activeScreen);
        // The lab that was left is switched off at its root, not merely no longer run.
        Assert.False(lab.GetRoot(0).ActiveSelf);

        // A second visit makes a fresh lab; the game waits behind it again.
        game.CreateObject("Lab door").Add<ControlsLabLink>().OpenControlsLab();
        Frames(1);
        Assert.NotSame(lab, switcher.Current);
        Assert.Equal(StartScene.LabResource, switcher.CurrentResource);
        Assert.DoesNotContain(Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_back_key_still_held_after_leaving_the_lab_is_no_second_press_in_the_game()
    {
        var switcher = Start(StartScene.GameResource);
        var game = switcher.Current;
        Frames(3);
        game.CreateObject("Lab door").Add<ControlsLabLink>().OpenControlsLab();
        Frames(3);

        // Escape leaves the lab on the frame it goes down; a hand keeps it down a few frames more.
        _input.Hold(Key.Escape);
        // The lab runs this frame with the key down and is swapped out at its end; the five frames
        // after it run in the game with the key still held.
        Frames(1);
        Assert.Same(game, switcher.Current);
        Frames(5);
        _input.Release(Key.Escape);
        Frames(2);
        // Had the held key counted as a new press, the exit prompt would be showing here, as it
        // does after the tap below.
        Assert.Equal(UIManager.UIs.MainMenu, UIManager.Instance!.activeScreen);

        // A new press in the game is heard as usual: the exit prompt.
        _input.Tap(Key.Escape);
        Frames(1);
        Assert.Equal(UIManager.UIs.Exit, UIManager.Instance!.activeScreen);
    }

    [Fact]
    public void A_scene_that_will_not_load_leaves_the_current_one_running_with_an_error()
    {
        var switcher = Start(StartScene.LabResource);
        var lab = switcher.Current;
        Frames(1);
        lab.RequestScene("Scenes/NoSuchScene");
        Frames(1);
        Assert.Same(lab, switcher.Current);
        // The last scene handed to the host is still the lab, so its input was not plugged into a
        // half-made scene.
        Assert.Same(lab, _attached[^1]);
        Assert.Contains(Lines(), l => l.Level == LogLevel.Error && l.Text.Contains("Scenes/NoSuchScene", StringComparison.Ordinal));
        Assert.True(lab.GetRoot(0).ActiveSelf);
    }

    /// <summary>
    /// Copies the log into a list, since it is read here by count and index while the assertions
    /// want a sequence.
    /// </summary>
    private List<LogLine> Lines()
    {
        var lines = new List<LogLine>();
        for (var i = 0; i < _log.Count; i++)
        {
            lines.Add(_log[i]);
        }
        return lines;
    }
}
