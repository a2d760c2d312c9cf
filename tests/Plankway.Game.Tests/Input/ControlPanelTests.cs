/*
 * Checks the slider panels that tune the control schemes: a panel shows the slider's value in its
 * label and hands the scheme only the whole part. Each test puts a scheme, its panel, sliders and
 * labels on a SchemeStage, joins them through private fields by reflection, and steps a frame so
 * the panel can apply its values. Pointer gestures then show the effect in the scheme's position,
 * yaw or velocity. The last tests cover InputUIManager, which switches the mechanics off.
 */
using System.Numerics;
using System.Reflection;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ControlPanelTests : IDisposable
{
    private readonly SchemeStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The range is widened before the value is set, so that test values from -0.5 to 150.7 fit
    /// inside it.
    /// </summary>
    private UISlider Slider(string name, float value)
    {
        var slider = _stage.Add<UISlider>(name);
        slider.MinValue = -10f;
        slider.MaxValue = 1000f;
        slider.Value = value;
        return slider;
    }

    private UIText Label(string name) => _stage.Add<UIText>(name);

    /// <summary>
    /// Searches the runtime type for non-public fields only. A renamed or public field, or a
    /// private one declared in a base class, gives null, and the call throws a
    /// NullReferenceException instead of failing to compile.
    /// </summary>
    private static void Wire(Component panel, string field, object value) =>
        panel.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(panel, value);

    // The limits slider's value, what its label shows, and where a 190-pixel drag to the right ends.
    [Theory]
    [InlineData(-0.5f, "-0.5", 0f)]
    [InlineData(2.9f, "2.9", 2f)]
    [InlineData(3f, "3", 3f)]
    [InlineData(0.99f, "0.99", 0f)]
    public void The_swerve_panel_shows_the_value_and_applies_its_whole_part(float value, string shown, float expectedX)
    {
        var swerve = _stage.Add<SwervePlayerController>("Runner");
        var panel = _stage.Add<SwerveUIController>("Panel");
        var limitsText = Label("LimitsText");
        var angleText = Label("AngleText");
        var rateText = Label("RateText");
        Wire(panel, "_playerLimits", Slider("Limits", value));
        Wire(panel, "_maxRotateAngle", Slider("Angle", 45.5f));
        Wire(panel, "_angleTurningRate", Slider("Rate", 0f));
        Wire(panel, "_playerLimitsText", limitsText);
        Wire(panel, "_maxRotateAngleText", angleText);
        Wire(panel, "_angleTurningRateText", rateText);
        Wire(panel, "_playerController", swerve);
        // The panel passes its values on while a frame runs, so this has to come before the press.
        _stage.Host.Step();

        Assert.Equal([shown, "45.5", "0"], [limitsText.Text, angleText.Text, rateText.Text]);
        _stage.Press(SchemeStage.Centre);
        _stage.DragBy(190f);
        // A yaw of -45 reads back as 360 - 45 = 315.
        Assert.Equal(expectedX, swerve.Placement.Position.X, 4);
        // 190 degrees read as -170; 45.5 applies as 45, so the yaw stops at -45.
        Assert.Equal(315f, swerve.Placement.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_labels_follow_a_slider_that_moves()
    {
        var hold = _stage.Add<TapHoldPlayerController>("Riser");
        var panel = _stage.Add<TapHoldUIController>("Panel");
        var slider = Slider("Speed", 1.25f);
        var text = Label("SpeedText");
        Wire(panel, "_speed", slider);
        Wire(panel, "_speedText", text);
        Wire(panel, "_playerController", hold);
        _stage.Host.Step();
        Assert.Equal("1.25", text.Text);

        slider.Value = 4f;
        // Spoils the label after the slider has moved, so the test passes only if the panel writes
        // the text again on a later frame.
        text.Text = "stale";
        _stage.Press(SchemeStage.Centre);
        Assert.Equal("4", text.Text);
        _stage.Host.StepSeconds(0.5f);
        // Speed 4 for half a second is 2 units; the margin allows for a frame more or less.
        Assert.InRange(hold.Placement.Position.Y, 1.9f, 2.1f);
    }

    [Fact]
    public void The_swipe_panel_sets_the_step_and_the_threshold_from_the_next_frame()
    {
        var swipe = _stage.Add<SwipePlayerController>("Stepper");
        var panel = _stage.Add<SwipeUIController>("Panel");
        var speed = Slider("Speed", 2.5f);
        var intensity = Slider("Intensity", 2f);
        var speedText = Label("SpeedText");
        var intensityText = Label("IntensityText");
        Wire(panel, "_speed", speed);
        Wire(panel, "_touchIntensity", intensity);
        Wire(panel, "_speedText", speedText);
        Wire(panel, "_touchIntensityText", intensityText);
        Wire(panel, "_playerController", swipe);
        Wire(panel, "_inputController", _stage.Input);
        _stage.Host.Step();

        // With 2 % of 1080 pixels a 30-pixel drag swipes, and the step is 2, not 2.5.
        _stage.Stroke(30f);
        Assert.Equal(new Vector3(2f, 0f, 0f), swipe.Placement.Position);

        // At 5 % the threshold is 50 pixels once the panel has run a frame, in the middle of a press too.
        _stage.Press(SchemeStage.Centre);
        // Changed while the finger is already down, and given a frame to take effect before any
        // movement.
        intensity.Value = 5f;
        _stage.Host.Step();
        _stage.DragBy(30f);
        // The drag now totals 45 pixels, still short of the threshold; the 6 pixels that follow
        // make 51 and set off the swipe.
        _stage.DragBy(15f);
        Assert.Equal(new Vector3(2f, 0f, 0f), swipe.Placement.Position);
        _stage.DragBy(6f);
        _stage.Release();
        // One further step of 2 from x = 2: the whole press counts as a single swipe.
        Assert.Equal(new Vector3(4f, 0f, 0f), swipe.Placement.Position);
        Assert.Equal(["2.5", "5"], [speedText.Text, intensityText.Text]);
    }

    [Fact]
    public void The_tap_panel_sets_the_push()
    {
        var tap = _stage.Add<TapPlayerController>("Hopper");
        var body = tap.Owner.Add<Platform.Physics.PhysicsBody>();
        // Without gravity the vertical velocity comes from the push alone.
        body.UseGravity = false;
        Wire(tap, "_rb", body);
        var panel = _stage.Add<TapUIController>("Panel");
        var text = Label("SpeedText");
        Wire(panel, "_speed", Slider("Speed", 150.7f));
        Wire(panel, "_speedText", text);
        Wire(panel, "_playerController", tap);
        _stage.Host.Step();

        // A stroke of no length is a plain tap.
        _stage.Stroke(0f);
        Assert.Equal("150.7", text.Text);
        // 150 over one 0.02 s physics step on a body of mass 1 gives 3. Pushing with the unrounded
        // 150.7 would give 3.014 and fail at three decimals.
        Assert.Equal(3f, body.Velocity.Y, 3);
    }

    [Fact]
    public void All_off_twice_is_harmless_and_input_still_speaks_while_nothing_moves()
    {
        // The three schemes are children of this object; the manager turns off the children and
        // leaves the parent active.
        var mechanics = _stage.Host.Scene.CreateObject("Mechanics");
        var swerve = _stage.Add<SwervePlayerController>("Runner", mechanics);
        swerve.limits = 5f;
        var swipe = _stage.Add<SwipePlayerController>("Stepper", mechanics);
        var hold = _stage.Add<TapHoldPlayerController>("Riser", mechanics);
        hold.speed = 3f;
        var manager = _stage.Add<InputUIManager>("InputUI");
        Wire(manager, "_mechanics", mechanics);
        // Collects the input events in the order they arrive, to show that input goes on reporting
        // gestures with no scheme left to answer them.
        var heard = new List<string>();
        InputController.OnTap += () => heard.Add("tap");
        InputController.OnSwipe += d => heard.Add("swipe " + d);
        InputController.OnTapRelease += () => heard.Add("release");
        _stage.Host.Step();

        manager.DisableAllMechanics();
        manager.DisableAllMechanics();
        Assert.True(mechanics.ActiveSelf, "the parent itself stays on");
        Assert.All([swerve.Owner, swipe.Owner, hold.Owner], o => Assert.False(o.ActiveSelf, o.Name));

        _stage.Press(SchemeStage.Centre);
        _stage.DragBy(120f);
        // Twenty frames with the finger down would give a live Riser time to climb visibly.
        _stage.Host.Step(20);
        _stage.Release();
        Assert.Equal(["tap", "swipe Right", "release"], heard);
        Assert.All([swerve.Placement, swipe.Placement, hold.Placement], p => Assert.Equal(Vector3.Zero, p.Position));
        Assert.Equal(0, _stage.Host.Scene.Log.Count);

        // Picking one again brings it back to life.
        swipe.Owner.SetActive(true);
        _stage.Stroke(120f);
        Assert.Equal(Vector3.UnitX, swipe.Placement.Position);
    }

    [Fact]
    public void All_off_without_mechanics_does_nothing()
    {
        // The mechanics field is deliberately left unset; the call must neither throw nor write to
        // the scene log.
        var manager = _stage.Add<InputUIManager>("InputUI");
        manager.DisableAllMechanics();
        _stage.Host.Step();
        Assert.Equal(0, _stage.Host.Scene.Log.Count);
    }
}
