/*
 * Drives the swerve, swipe, hold and tap control schemes with simulated pointer input and checks
 * the resulting motion number by number. SchemeStage supplies the host and the gestures: Press,
 * DragBy and Release work singly, while Stroke performs a whole gesture. Tests set a scheme's
 * public fields first, then make the gesture or step frames, and read back placement or body
 * velocity. Frames last 1/60 s and physics steps 0.02 s, and the expected values rest on both.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ControlSchemeTests : IDisposable
{
    private readonly SchemeStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>Opens the scheme's protected angle helpers to the tests.</summary>
    private sealed class AngleProbe : SwervePlayerController
    {
        /// <summary>
        /// Forwards to the protected helper. The probe is created outside a scene, which works
        /// because the helpers need only their arguments.
        /// </summary>
        public float Clamp(float angle, float min, float max) => ClampAngle(angle, min, max);

        public float Normalize(float angle) => NormalizeAngle(angle);
    }

    /// <summary>
    /// Angles are first brought to signed form and then clamped: 350 reads as -10 and is within
    /// bounds, 200 reads as -160 and stops at -30, and 725 loses two turns to become 5.
    /// </summary>
    [Theory]
    [InlineData(350f, -30f, 30f, -10f)]
    [InlineData(200f, -30f, 30f, -30f)]
    [InlineData(90f, -30f, 30f, 30f)]
    [InlineData(360f, -30f, 30f, 0f)]
    [InlineData(-350f, -30f, 30f, 10f)]
    [InlineData(20f, 330f, 30f, 20f)] // the bounds wrap too: 330 reads as -30
    [InlineData(725f, -30f, 30f, 5f)]
    public void ClampAngle_reads_all_three_as_signed_wrapped_angles(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, new AngleProbe().Clamp(angle, min, max), 3);
    }

    /// <summary>
    /// Both ends of the range are possible results: 1080 comes down to 360 and stays there, while
    /// -360 comes up to 0.
    /// </summary>
    [Theory]
    [InlineData(360f, 360f)]
    [InlineData(-10f, 350f)]
    [InlineData(725f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(1080f, 360f)]
    [InlineData(-0.5f, 359.5f)]
    public void NormalizeAngle_wraps_into_0_to_360_and_keeps_360(float angle, float expected)
    {
        Assert.Equal(expected, new AngleProbe().Normalize(angle), 3);
    }

    /// <summary>
    /// At 1e30 neighbouring floats lie much further apart than 360, so taking off one turn at a
    /// time would never change the value or end. The main point is that the call returns; NaN is
    /// accepted because infinity has no remainder.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(float.PositiveInfinity)]
    public void NormalizeAngle_of_an_enormous_angle_returns(float angle)
    {
        var wrapped = new AngleProbe().Normalize(angle);
        Assert.True(float.IsNaN(wrapped) || wrapped is >= 0f and <= 360f, $"{angle} wrapped to {wrapped}");
    }

    // Band half-width, start x, finger movement in pixels, x afterwards.
    [Theory]
    [InlineData(2f, 1.9f, 20f, 2f)]
    [InlineData(2f, 0f, -400f, -2f)]
    [InlineData(2f, 0f, 50f, 1f)]
    [InlineData(0f, 0f, 300f, 0f)]
    public void Swerve_slides_0_02_units_a_pixel_within_its_band(float limits, float startX, float pixels, float expectedX)
    {
        var swerve = _stage.Add<SwervePlayerController>("Runner");
        swerve.limits = limits;
        swerve.rotateAngle = 30f;
        // Y and z start away from 0, so a scheme that wrote them instead of leaving them alone
        // would be caught.
        swerve.Placement.Position = new Vector3(startX, 0.5f, 4f);

        _stage.Stroke(pixels);

        Assert.Equal(expectedX, swerve.Placement.Position.X, 4);
        Assert.Equal(0.5f, swerve.Placement.Position.Y, 4);
        Assert.Equal(4f, swerve.Placement.Position.Z, 4);
    }

    // Largest yaw, finger movement, yaw read back (0 to 360).
    [Theory]
    [InlineData(30f, 50f, 30f)]
    [InlineData(30f, -50f, 330f)]
    [InlineData(30f, 10f, 10f)]
    [InlineData(0f, 40f, 0f)]
    [InlineData(180f, 200f, 200f)] // 180 or more leaves the yaw free rather than turning the range over
    [InlineData(250f, -100f, 260f)]
    public void Swerve_turns_with_the_finger_up_to_its_largest_yaw(float rotateAngle, float pixels, float expectedYaw)
    {
        var swerve = _stage.Add<SwervePlayerController>("Runner");
        // Wide enough that the slide, at most 4 units for 200 pixels, never reaches the edge of
        // the band.
        swerve.limits = 100f;
        swerve.rotateAngle = rotateAngle;
        // Pitch and roll are cleared by the first movement.
        swerve.Placement.EulerAngles = new Vector3(10f, 0f, 5f);

        // The finger stays down while the yaw is read, so no release comes between the drag and
        // the checks.
        _stage.Press(SchemeStage.Centre);
        _stage.DragBy(pixels);

        var euler = swerve.Placement.EulerAngles;
        Assert.Equal(expectedYaw, euler.Y, 2);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
    }

    [Fact]
    public void Swerve_straightens_at_its_turning_rate_without_overshooting()
    {
        var swerve = _stage.Add<SwervePlayerController>("Runner");
        swerve.turningRate = 90f;
        swerve.Placement.EulerAngles = new Vector3(0f, 30f, 0f);

        // 30 degrees at 90 a second: 1.5 degrees a frame of 1/60 s, so 20 frames make a third of a second.
        _stage.Host.Step(10);
        Assert.Equal(15f, swerve.Placement.EulerAngles.Y, 1);
        _stage.Host.Step(9);
        // After 19 frames 28.5 of the 30 degrees are gone; the twentieth takes the last 1.5.
        Assert.Equal(1.5f, swerve.Placement.EulerAngles.Y, 1);
        _stage.Host.Step(1);
        // Measures the angle between rotations and not the yaw, since a tiny error below zero
        // would read as nearly 360. The ten frames that follow would show any swing past straight.
        Assert.Equal(0f, MathX.Angle(swerve.Placement.Rotation, Quaternion.Identity), 2);
        _stage.Host.Step(10);
        Assert.Equal(0f, MathX.Angle(swerve.Placement.Rotation, Quaternion.Identity), 2);

        // From the other side too.
        swerve.Placement.EulerAngles = new Vector3(0f, -30f, 0f);
        _stage.Host.Step(10);
        // Starting at -30, ten frames bring it 15 degrees back to -15, read as 345.
        Assert.Equal(345f, swerve.Placement.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_negative_turning_rate_leaves_the_yaw_where_it_is()
    {
        var swerve = _stage.Add<SwervePlayerController>("Runner");
        swerve.limits = 5f;
        swerve.rotateAngle = 30f;
        swerve.turningRate = -90f;
        // 20 pixels turn the object 20 degrees, below the limit of 30; the 30 idle frames must
        // then neither straighten it nor turn it further away.
        _stage.Stroke(20f);
        _stage.Host.Step(30);
        Assert.Equal(20f, swerve.Placement.EulerAngles.Y, 2);
    }

    [Fact]
    public void Swipe_steps_along_the_object_s_own_axes()
    {
        var swipe = _stage.Add<SwipePlayerController>("Stepper");
        swipe.speed = 1.5f;
        // Turned right a quarter: its own x axis points along world -z.
        swipe.Placement.EulerAngles = new Vector3(0f, 90f, 0f);

        _stage.Stroke(60f);
        _stage.Stroke(60f);
        // Two swipes to the right, 1.5 units each along the object's own x, add up to -3 on world
        // z.
        AssertNear(new Vector3(0f, 0f, -3f), swipe.Placement.Position);

        _stage.Stroke(0f, 60f); // up the screen: forward, along world +x
        AssertNear(new Vector3(1.5f, 0f, -3f), swipe.Placement.Position);
        _stage.Stroke(-60f);
        _stage.Stroke(0f, -60f);
        // The left swipe takes back one step on z, from -3 to -1.5, and the downward one undoes
        // the forward step on x.
        AssertNear(new Vector3(0f, 0f, -1.5f), swipe.Placement.Position);
    }

    [Fact]
    public void Swipe_steps_one_unit_until_told_otherwise()
    {
        // Speed is left untouched here, so this fixes its default at one unit a swipe.
        var swipe = _stage.Add<SwipePlayerController>("Stepper");
        _stage.Stroke(60f);
        AssertNear(Vector3.UnitX, swipe.Placement.Position);
    }

    [Fact]
    public void Hold_rises_while_held_and_keeps_rising_after_a_re_enable_until_released()
    {
        var hold = _stage.Add<TapHoldPlayerController>("Riser");
        hold.speed = 2f;

        _stage.Press(SchemeStage.Centre);
        _stage.Host.StepSeconds(0.5f);
        var risen = hold.Placement.Position.Y;
        // Speed 2 for half a second is 1 unit; the upper bound leaves room for frames spent on the
        // press itself.
        Assert.InRange(risen, 1f, 1.1f);

        hold.Owner.SetActive(false);
        // Released while the object is inactive, so the scheme misses the event and still believes
        // the finger is down.
        _stage.Release();
        _stage.Host.Step(30);
        Assert.Equal(risen, hold.Placement.Position.Y, 4);

        // The release was not heard while off: back on, it rises again until the next release.
        hold.Owner.SetActive(true);
        _stage.Host.StepSeconds(0.5f);
        Assert.InRange(hold.Placement.Position.Y, risen + 0.95f, risen + 1.05f);
        // A new press is needed only so that a release can follow it; hearing that release is what
        // ends the climb.
        _stage.Press(SchemeStage.Centre);
        _stage.Release();
        var stopped = hold.Placement.Position.Y;
        _stage.Host.Step(30);
        Assert.Equal(stopped, hold.Placement.Position.Y, 4);
    }

    [Fact]
    public void Hold_at_speed_0_does_not_move()
    {
        // Speed is not set, so the test also requires that its default be 0.
        var hold = _stage.Add<TapHoldPlayerController>("Riser");
        _stage.Press(SchemeStage.Centre);
        _stage.Host.Step(60);
        Assert.Equal(Vector3.Zero, hold.Placement.Position);
    }

    [Fact]
    public void Tap_pushes_the_body_up_once_per_tap_for_one_physics_step()
    {
        var tap = _stage.Add<TapPlayerController>("Hopper");
        var body = tap.Owner.Add<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = 2f;
        SetBody(tap, body);
        tap.speed = 100f;

        _stage.Press(SchemeStage.Centre);
        // Five frames span several physics steps, so a push repeated while the finger is held
        // would leave the velocity well above 1.
        _stage.Host.Step(5);
        // 100 / 2 for one 0.02 s step.
        Assert.Equal(1f, body.Velocity.Y, 3);

        // Ends the first press before Stroke makes one of its own. With gravity off the earlier
        // velocity of 1 is kept, and the second tap adds another.
        _stage.Release();
        _stage.Stroke(0f);
        Assert.Equal(2f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Disabled_schemes_do_not_react_and_react_again_once_enabled()
    {
        var swerve = _stage.Add<SwervePlayerController>("Runner");
        swerve.limits = 10f;
        var swipe = _stage.Add<SwipePlayerController>("Stepper");
        var hold = _stage.Add<TapHoldPlayerController>("Riser");
        hold.speed = 1f;
        var tap = _stage.Add<TapPlayerController>("Hopper");
        var body = tap.Owner.Add<PhysicsBody>();
        body.UseGravity = false;
        SetBody(tap, body);
        tap.speed = 50f;
        foreach (var scheme in new Platform.Scene.Component[] { swerve, swipe, hold, tap })
        {
            scheme.Owner.SetActive(false);
        }

        // A complete gesture, with time to hold, is made while the schemes are off, so a reaction
        // from one of the four would show in the zero checks.
        _stage.Press(SchemeStage.Centre);
        _stage.DragBy(80f);
        _stage.Host.Step(10);
        _stage.Release();
        Assert.Equal(Vector3.Zero, swerve.Placement.Position);
        Assert.Equal(Vector3.Zero, swipe.Placement.Position);
        Assert.Equal(Vector3.Zero, hold.Placement.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        foreach (var scheme in new Platform.Scene.Component[] { swerve, swipe, hold, tap })
        {
            scheme.Owner.SetActive(true);
        }
        _stage.Press(SchemeStage.Centre);
        _stage.DragBy(80f);
        _stage.Host.Step(10);
        _stage.Release();
        // 80 pixels at 0.02 make 1.6, well inside the band of 10; below, the tap gives 50 for 0.02
        // s on mass 1, which is 1.
        Assert.Equal(1.6f, swerve.Placement.Position.X, 3);
        AssertNear(Vector3.UnitX, swipe.Placement.Position);
        Assert.True(hold.Placement.Position.Y > 0.1f, $"the hold stayed at {hold.Placement.Position}");
        Assert.Equal(1f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// Reaches a private field by name: if it is renamed, GetField returns null and the tests fail
    /// at run time with a NullReferenceException, not at compile time.
    /// </summary>
    private static void SetBody(TapPlayerController tap, PhysicsBody body) =>
        typeof(TapPlayerController).GetField("_rb", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(tap, body);

    /// <summary>
    /// Compares by distance, under a thousandth of a unit, because steps along rotated axes carry
    /// small rounding errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
