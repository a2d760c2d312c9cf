/*
 * Drives an InputController with a simulated pointer and checks which gestures it reports, in what
 * order and after how much movement. The constructor attaches a recorder to the controller's
 * static events, so what a test does through Press, DragTo and Release ends up as strings in
 * _events, which the test then compares. Those helpers step the host themselves, because the
 * controller notices a change only when a frame runs. The events and the Enable switch are shared
 * by the whole process, which is why the class derives from FreshLaunch and joins its collection;
 * xUnit does not run classes of one collection in parallel.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Input;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class InputControllerTests : FreshLaunch
{
    private static readonly Vector2 Start = new(500, 500);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    private readonly InputController _controller;

    /// <summary>
    /// The closing step gives the controller its first frame, which is the one that sets Enable.
    /// Without it the first Press of a test would meet input that is still off.
    /// </summary>
    public InputControllerTests()
    {
        InputController.OnTap += () => _events.Add("tap");
        InputController.OnTapRelease += () => _events.Add("release");
        InputController.OnTouchMove += x => _events.Add($"move {x}");
        InputController.OnSwipe += d => _events.Add($"swipe {d}");
        InputController.OnBack += () => _events.Add("back");
        _host.Input.ScreenWidth = 1080;
        _controller = _host.Scene.CreateObject("Input").Add<InputController>();
        _host.Step();
    }

    /// <summary>
    /// Keeps only the swipe entries, so the threshold tests need not account for the taps, moves
    /// and releases around them.
    /// </summary>
    private List<string> Swipes() => _events.FindAll(e => e.StartsWith("swipe", StringComparison.Ordinal));

    private void Press(Vector2 at)
    {
        _host.Input.PressPointer(at);
        _host.Step();
    }

    private void DragTo(Vector2 to)
    {
        _host.Input.MovePointer(to);
        _host.Step();
    }

    /// <summary>
    /// Runs two frames, so a release reported again on the frame after the lift would show up as an
    /// extra entry.
    /// </summary>
    private void Release()
    {
        _host.Input.ReleasePointer();
        _host.Step(2);
    }

    [Fact]
    public void Input_is_off_until_the_controller_s_first_frame_switches_it_on_once()
    {
        InputController.ResetForTests();
        var controller = _host.Scene.CreateObject("Late").Add<InputController>();
        Assert.False(InputController.Enable);

        _host.Step();
        Assert.True(InputController.Enable);

        // Three more frames must leave the switch off: the controller sets it on its first frame
        // only, so game code can turn input off and rely on it.
        InputController.Enable = false;
        _host.Step(3);
        Assert.False(InputController.Enable);
        Assert.True(controller.IsActiveAndEnabled);
    }

    // Screen width, threshold percentage, drag from the press point, and the one swipe expected (or none).
    [Theory]
    [InlineData(1080, 2f, 20, 0, null)]
    [InlineData(1080, 2f, 21, 0, "Right")]
    [InlineData(1080, 2f, -21, 0, "Left")]
    [InlineData(1080, 2f, 0, 21, "Forward")]
    [InlineData(1080, 2f, 0, -21, "Backward")]
    [InlineData(1080, 2f, 15, 15, "Forward")] // d ≈ 21.2, a diagonal counts as vertical
    [InlineData(1080, 2f, -15, -15, "Backward")]
    [InlineData(1080, 2f, 15, -15, "Backward")]
    [InlineData(1080, 2f, -15, 15, "Forward")]
    [InlineData(1080, 2f, 14, 14, null)] // d ≈ 19.8
    [InlineData(1079, 2f, 20, 0, null)] // the width counts in whole hundreds: still 20 px
    [InlineData(1079, 2f, 21, 0, "Right")]
    [InlineData(1199, 2f, 22, 0, null)] // 22 px
    [InlineData(1199, 2f, 23, 0, "Right")]
    [InlineData(99, 2f, 1, 0, "Right")] // under 100 px wide the threshold is 0
    [InlineData(1080, 0f, 0, -1, "Backward")]
    [InlineData(1080, 0f, 0, 0, null)]
    [InlineData(1080, 5f, 50, 0, null)]
    [InlineData(1080, 5f, 0, 51, "Forward")]
    public void A_drag_swipes_once_when_it_passes_the_threshold(int width, float percentage, float dx, float dy, string? expected)
    {
        // The threshold is the width in whole hundreds times the percentage, and a drag must be
        // longer than it. At 1199 and 2 that is 11 * 2 = 22, so 22 px gives nothing and 23 px
        // swipes.
        _host.Input.ScreenWidth = width;
        _controller.touchIntensity = percentage;

        Press(Start);
        DragTo(Start + new Vector2(dx, dy));
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { "swipe " + expected }, Swipes());

        // Further in the same press: a swipe already reported stays the only one, and one not reported
        // is measured from the press point, not from the last frame.
        DragTo(Start + new Vector2(dx, dy) * 3);
        DragTo(Start + new Vector2(-3 * dx, 3 * dy));
        Release();
        // Cases without a swipe are not checked again, as the tripled drag may rightly pass the
        // threshold: 20 px becomes 60.
        if (expected is not null)
        {
            Assert.Equal(new[] { "swipe " + expected }, Swipes());
        }
    }

    [Fact]
    public void A_slow_drag_swipes_when_the_whole_way_from_the_press_point_passes_the_threshold()
    {
        Press(Start);
        // Each frame adds only 4 px, so a frame-to-frame measure would never reach 20. From the
        // press point, 20 is still not enough and 24 is.
        for (var x = 4; x <= 20; x += 4)
        {
            DragTo(Start + new Vector2(x, 0));
        }
        Assert.Empty(Swipes());

        DragTo(Start + new Vector2(24, 0));
        Assert.Equal(new[] { "swipe Right" }, Swipes());
    }

    [Fact]
    public void Each_press_swipes_from_its_own_start()
    {
        Press(Start);
        DragTo(Start + new Vector2(30, 0));
        Release();
        Press(Start + new Vector2(30, 0));
        DragTo(Start + new Vector2(30, 30));
        Release();
        // This press moves only 5 px and must stay silent. Measured from the first press point it
        // would be about 39 px and would swipe.
        Press(Start + new Vector2(30, 30));
        DragTo(Start + new Vector2(30, 25));
        Release();

        Assert.Equal(new[] { "swipe Right", "swipe Forward" }, Swipes());
    }

    [Fact]
    public void A_new_threshold_takes_effect_on_the_next_frame_in_the_middle_of_a_press()
    {
        Press(Start);
        // At 5 percent the threshold is 50 px, so neither 30 nor exactly 50 passes. At 1 percent
        // it is 10, and the resting finger swipes on the next frame without moving.
        _controller.touchIntensity = 5f;
        DragTo(Start + new Vector2(30, 0));
        DragTo(Start + new Vector2(50, 0));
        Assert.Empty(Swipes());

        _controller.touchIntensity = 1f;
        _host.Step();
        Assert.Equal(new[] { "swipe Right" }, Swipes());
    }

    [Fact]
    public void A_touch_press_taps_moves_every_held_frame_and_releases()
    {
        Press(Start);
        DragTo(Start + new Vector2(7, 3));
        _host.Step();
        // From x 7 to -25 is a move of -32, as moves count from the last frame, while the swipe
        // counts the 25 px from the press point. Within the frame the move comes first.
        DragTo(Start + new Vector2(-25, 3));
        Release();

        // The lifted finger is up on the frame it lifts: that frame releases and moves no more.
        Assert.Equal(new[] { "tap", "move 0", "move 7", "move 0", "move -32", "swipe Left", "release" }, _events);
    }

    [Fact]
    public void A_mouse_without_touches_taps_swipes_and_releases_but_never_moves()
    {
        _host.Input.PointerActsAsTouch = false;
        Press(Start);
        DragTo(Start + new Vector2(0, -40));
        DragTo(Start + new Vector2(80, -40));
        Release();

        Assert.Equal(new[] { "tap", "swipe Backward", "release" }, _events);
    }

    [Fact]
    public void While_input_is_off_only_the_back_key_is_heard()
    {
        InputController.Enable = false;
        _host.Input.Tap(Key.Escape);
        _host.Step();
        Press(Start);
        DragTo(Start + new Vector2(60, 0));
        Release();
        Assert.Equal(new[] { "back" }, _events);

        // The key and the press now share one frame, which fixes their order: back is reported
        // before the tap.
        InputController.Enable = true;
        _host.Input.Tap(Key.Escape);
        Press(Start);
        Assert.Equal(new[] { "back", "back", "tap", "move 0" }, _events);
    }

    [Fact]
    public void Nothing_is_raised_to_nobody_and_nothing_fails()
    {
        InputController.ResetForTests();
        // The reset also clears the switch, and this controller has already had its first frame,
        // so input must be turned on by hand or the test would exercise nothing.
        InputController.Enable = true;
        _host.Scene.RethrowComponentErrors = true;
        _host.Input.Tap(Key.Escape);
        Press(Start);
        DragTo(Start + new Vector2(60, 0));
        Release();

        Assert.Empty(_events);
        Assert.Equal(0, _host.Scene.Log.Count);
    }
}
