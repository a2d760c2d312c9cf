/*
 * Checks how a slider turns pointer positions and assigned numbers into a value within its range,
 * and how a toggle flips, shows its checkmark and reports its state. MakeSlider builds a slider
 * with a fill and a handle and records its notifications in a list, which the tests compare with
 * the value. The slider starts at 0 in a range of 0 to 1, so tests that need a wider range set
 * MaxValue before the value. The toggle test builds its own widgets and reads a UIProbe.
 */
using System.Numerics;
using Plankway.Platform.UI;
using static Plankway.Platform.Tests.UI.UIProbes;

namespace Plankway.Platform.Tests.UI;

public class SliderAndToggleTests
{
    private static (UITestHost Ui, UISlider Slider, List<float> Changes) MakeSlider()
    {
        var ui = new UITestHost();
        // 600 x 60 canvas units in the middle: x 240 to 840, which is 120 to 420 pixels.
        var track = ui.Box(null, "slider", Vector2.Zero, new Vector2(600, 60));
        ui.Image(track);
        var fill = ui.Rect(track.Owner, "fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = ui.Rect(track.Owner, "handle", Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), new Vector2(40, 0), Vector2.Zero);
        var slider = track.Owner.Add<UISlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var changes = new List<float>();
        // The list's own Add is the listener, so it holds the notified values in order, and it is
        // still empty when the slider is returned.
        slider.OnValueChanged.AddListener(changes.Add);
        ui.Step();
        return (ui, slider, changes);
    }

    [Fact]
    public void Pressing_and_dragging_on_the_track_sets_the_value_and_moves_fill_and_handle()
    {
        var (ui, slider, changes) = MakeSlider();
        // The track begins at pixel 120 and is 300 wide, so 75 pixels in is 0.25. The last move
        // below, to 345, is 225 pixels in, or 0.75.
        ui.Press(new Vector2(120 + 75, 480));
        Assert.Equal(0.25f, slider.Value, 4);
        for (var x = 210; x <= 345; x += 15)
        {
            ui.MoveTo(new Vector2(x, 485));
        }
        ui.Release();

        Assert.Equal(0.75f, slider.Value, 4);
        // The value is shown through anchors: the fill's right anchor and the handle's left anchor
        // sit at the value's share of the track.
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(slider.Value, changes[^1]);
        // The fill reaches three quarters of the track on screen after the next layout.
        ui.Step();
        Assert.Equal(240 + 450, slider.FillRect.CanvasRect.XMax, 2);

        // Dragging past the end stops at the maximum.
        ui.Drag(new Vector2(300, 480), new Vector2(530, 480));
        // Pixel 530 lies 110 beyond the track's end at 420, yet the drag goes on and the value is
        // held at 1.
        Assert.Equal(1f, slider.Value);
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(7.49f, 7f)]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 10f)]
    public void Whole_numbers_round_halves_to_even_and_stay_in_range(float set, float expected)
    {
        var (_, slider, _) = MakeSlider();
        // The maximum comes first, since with the starting maximum of 1 the assigned values would
        // be cut down to 1.
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Switching_whole_numbers_on_rounds_the_value_at_once()
    {
        var (_, slider, changes) = MakeSlider();
        slider.MaxValue = 10;
        slider.Value = 6.6f;
        slider.WholeNumbers = true;
        Assert.Equal(7f, slider.Value);
        // Switching the rounding on counts as a change of value, so 7 is notified just like the
        // assigned 6.6.
        Assert.Equal([6.6f, 7f], changes);
    }

    [Theory]
    // start value, new maximum, new minimum, value after both, notifications
    [InlineData(0f, 10f, 5f, 5f, new[] { 5f })]
    [InlineData(0.5f, -2f, -5f, -2f, new[] { 0f, -2f })]
    [InlineData(0.5f, 0.8f, 0.1f, 0.5f, new float[0])]
    [InlineData(0.9f, 0.4f, 0.3f, 0.4f, new[] { 0.4f })]
    public void Setting_the_maximum_then_the_minimum_keeps_the_value_in_range(float start, float max, float min, float expected, float[] notified)
    {
        var (_, slider, changes) = MakeSlider();
        slider.SetValueWithoutNotify(start);
        // The two setters clamp one after the other, so a passing state can be notified. In the
        // second case the maximum of -2 lies below the minimum of 0, the minimum wins and 0.5
        // becomes 0; then the minimum of -5 makes the range valid and 0 becomes -2.
        slider.MaxValue = max;
        slider.MinValue = min;
        Assert.Equal(expected, slider.Value, 5);
        Assert.Equal(notified, changes);
    }

    [Fact]
    public void The_value_changed_notification_comes_only_when_the_value_changes()
    {
        var (_, slider, changes) = MakeSlider();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3;
        slider.Value = 3;
        // Rounded to 3 before it is compared with the current value, so it counts as no change.
        slider.Value = 3.2f;
        slider.SetValueWithoutNotify(8);
        Assert.Equal(8f, slider.Value);
        // NaN is ignored: the value stays at the 8 that was set silently, and nothing is notified.
        slider.Value = float.NaN;
        Assert.Equal([3f], changes);
        Assert.Equal(8f, slider.Value);
    }

    [Fact]
    public void A_listener_that_rounds_the_value_again_gets_one_more_notification_and_no_loop()
    {
        var (_, slider, changes) = MakeSlider();
        // The tuning panel keeps tenths: 0.25 becomes 0.2 (half to even).
        slider.OnValueChanged.AddListener(v => slider.Value = MathF.Round(v * 10f, MidpointRounding.ToEven) * 0.1f);
        // The recorder hears 0.25, then the rounding listener assigns 0.2, which is notified in
        // turn. Rounding 0.2 gives 0.2 again, so that inner assignment changes nothing and the
        // chain ends at two.
        slider.Value = 0.25f;
        Assert.Equal(0.2f, slider.Value, 5);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var (ui, slider, changes) = MakeSlider();
        slider.Interactable = false;
        // The drag lies wholly on the track and would otherwise end at 280 / 300, about 0.93.
        ui.Drag(new Vector2(130, 480), new Vector2(400, 480));
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_passes_its_new_state()
    {
        var ui = new UITestHost();
        var box = ui.Box(null, "toggle", Vector2.Zero, new Vector2(100, 100));
        ui.Image(box);
        var check = ui.Image(ui.Box(box.Owner, "check", Vector2.Zero, new Vector2(60, 60)));
        // The checkmark covers the middle of the box, so it is taken out of hit testing and the
        // clicks there land on the box.
        check.RaycastTarget = false;
        var toggle = box.Owner.Add<UIToggle>();
        toggle.Checkmark = check;
        var probe = ui.Root.Add<UIProbe>();
        // Dynamic passes the toggle's new state in place of the constant Bool, so switching on
        // records "add" and switching off "subtract".
        toggle.OnValueChanged.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "AddSubtract", Dynamic = true });
        ui.Step();
        Assert.False(check.IsEnabled);

        ui.Click(new Vector2(270, 480));
        Assert.True(toggle.IsOn);
        Assert.True(check.IsEnabled);
        ui.Click(new Vector2(270, 480));
        Assert.False(toggle.IsOn);
        Assert.False(check.IsEnabled);

        // Neither line may reach the probe: the first assigns the state it already has, and the
        // second is silent but still has to update the checkmark.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.IsEnabled);
        Assert.Equal(["add", "subtract"], probe.Calls);
    }
}
