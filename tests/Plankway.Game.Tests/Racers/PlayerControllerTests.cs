/*
 * Drives the player's runner through a headless race, one behaviour per test: the start signal,
 * steering, pacing, the carrying pose and ground contact. Each test gets its own PlayerRace, which
 * has already run ten frames with the runner standing still on a ground volume. A test then
 * changes speeds, planks, pointer or volumes, steps the host, and reads the runner, pacer, stack
 * and animator. Animator triggers stay set until Fired reads them, so the order of those reads
 * matters. Steering and running need the race's Start call first.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the races share
/// static state such as CustomEventManager's events.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class PlayerControllerTests : IDisposable
{
    private readonly PlayerRace _race = new();

    public void Dispose() => _race.Dispose();

    [Fact]
    public void The_runner_waits_for_the_start_then_runs_and_its_planks_take_its_dress_colour()
    {
        Assert.False(_race.Runner.startRunning);
        Assert.Equal(_race.Runner.dressColor, _race.Stack.plankColor);
        // The template's dress colour is not white, so the equality above cannot hold just because
        // both colours are white.
        Assert.NotEqual(Color.White, _race.Stack.plankColor);
        _race.Host.Step(5);
        Assert.False(_race.Runner.startRunning);
        Assert.False(_race.Fired("Running"));

        _race.Start();

        Assert.True(_race.Runner.startRunning);
        Assert.True(_race.Fired("Running"));
    }

    [Fact]
    public void A_destroyed_runner_no_longer_hears_the_start()
    {
        var runner = _race.Runner;

        _race.Scene.Destroy(_race.Level.Owner);
        _race.Host.Step();

        // A delegate's Target is the object its method is bound to, so this finds a subscription
        // the destroyed runner left behind. The event needs at least one other subscriber, or the
        // list would be null and throw.
        foreach (var handler in CustomEventManager.onGameplayStarted!.GetInvocationList())
        {
            Assert.NotSame(runner, handler.Target);
        }
        CustomEventManager.StartGamePlayPressed();
        Assert.False(runner.startRunning);
    }

    // A drag of dx pixels turns the pacer's yaw by 0.2 * dx * t, t = 1 / horizontalLaziness clamped to 0..1;
    // a positive yaw turns +Z towards +X, so dragging right turns right. Pitch and roll stay.
    [Theory]
    [InlineData(50f, 4f, 2.5f)]
    [InlineData(-50f, 4f, -2.5f)]
    [InlineData(30f, 1f, 6f)]
    [InlineData(30f, 0.5f, 6f)]
    [InlineData(-400f, 10f, -8f)]
    public void Dragging_sideways_turns_the_pacer_by_a_fifth_of_a_degree_per_pixel_over_the_laziness(float dx, float laziness, float turn)
    {
        _race.Runner.horizontalLaziness = laziness;
        _race.Start();
        _race.Host.Input.PressPointer(new Vector2(270, 480));
        _race.Host.Step(3); // pressed, then held still: no turn

        Assert.Equal(Vector3.Zero, _race.Pacer.LocalEulerAngles);
        _race.Host.Input.MovePointer(new Vector2(270 + dx, 480));
        _race.Host.Step();

        var angles = _race.Pacer.LocalEulerAngles;
        // A left turn can read back as a yaw just under 360, so the shortest signed difference is
        // compared: 357.5 becomes -2.5. For the first row, 0.2 * 50 / 4 gives 2.5; a laziness of
        // 0.5 would give t = 2, which is clamped to 1, so 30 pixels turn 6 degrees.
        Assert.Equal(turn, MathX.DeltaAngle(0f, angles.Y), 3);
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
        Assert.Equal(MathF.Sign(dx), MathF.Sign(_race.Pacer.Forward.X));
    }

    [Fact]
    public void Steering_keeps_turning_across_north_without_a_jump_back()
    {
        _race.Runner.horizontalLaziness = 1f;
        _race.Pacer.LocalEulerAngles = new Vector3(0, 358, 0);
        _race.Start();
        _race.Host.Input.PressPointer(new Vector2(100, 480));
        _race.Host.Step();

        for (var i = 1; i <= 3; i++)
        {
            // Pointer positions are absolute, so 110, 120 and 130 make three separate drags of 10
            // pixels.
            _race.Host.Input.MovePointer(new Vector2(100 + 10 * i, 480));
            _race.Host.Step();
        }

        // Three drags of 10 px, 2 degrees each: 358 + 6 reads back as 4.
        Assert.Equal(4f, _race.Pacer.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Before_the_start_a_drag_does_not_turn_the_pacer()
    {
        _race.Host.Input.PressPointer(new Vector2(270, 480));
        _race.Host.Step();
        _race.Host.Input.MovePointer(new Vector2(370, 480));
        _race.Host.Step();

        // With the template's laziness of 4, the same 100 pixels after the start would turn the
        // pacer 5 degrees.
        Assert.Equal(Vector3.Zero, _race.Pacer.LocalEulerAngles);
    }

    // Each physics step the pacer moves along its facing by step * speed and the body chases it by at most
    // as much, turning a quarter of the way to the pacer's rotation; off ground the animations play at 1.2.
    [Theory]
    [InlineData(true, 6f, 1f)]
    [InlineData(false, 4f, 1.2f)]
    public void The_pacer_runs_along_its_facing_and_the_body_follows_it(bool onGround, float speed, float animationSpeed)
    {
        var runner = _race.Runner;
        runner.runningSpeed = 6f;
        runner.runningSpeedOnWater = 4f;
        _race.Pacer.LocalEulerAngles = new Vector3(0, 90, 0);
        if (!onGround)
        {
            _race.GivePlanks(5); // enough to bridge, so no jump
            _race.LeaveGround();
        }
        _race.Start();
        // Both positions are taken after the setup frames, so only the single step below counts.
        var pacerStart = _race.Pacer.Position;
        var bodyStart = runner.Placement.Position;

        _race.Host.Step();

        // On ground this is 0.02 * 6 = 0.12, off ground 0.02 * 4 = 0.08. The pacer's yaw of 90
        // puts it all on X.
        var step = 0.02f * speed;
        AssertClose(pacerStart + new Vector3(step, 0, 0), _race.Pacer.Position);
        // The target is the pacer's position after its own move, so the body chases where the
        // pacer is now, not where it was.
        var expectedBody = MathX.MoveTowards(bodyStart, _race.Pacer.Position, step);
        AssertClose(expectedBody, runner.Placement.Position);
        // A quarter of the pacer's 90 degrees is 22.5.
        var expectedTurn = MathX.Slerp(Quaternion.Identity, _race.Pacer.Rotation, 0.25f);
        Assert.True(MathX.Angle(expectedTurn, runner.Placement.Rotation) < 0.01f);
        Assert.Equal(animationSpeed, _race.Animator.Speed, 4);
    }

    [Fact]
    public void The_carrying_pose_goes_on_with_the_first_plank_and_off_with_the_last()
    {
        _race.ForgetTriggers();

        _race.GivePlanks(3);

        Assert.True(_race.Runner.isCarrying);
        Assert.Equal(1f, _race.CarryingWeight);
        Assert.True(_race.Fired("CarryRun"));
        _race.Stack.GetPlank();
        _race.Stack.GetPlank();
        // The read above cleared CarryRun, so false here means that taking planks while some
        // remain does not set it again.
        Assert.False(_race.Fired("CarryRun"));
        Assert.False(_race.Fired("Running"));
        Assert.Equal(1f, _race.CarryingWeight);

        _race.Stack.GetPlank();

        Assert.False(_race.Runner.isCarrying);
        Assert.Equal(0f, _race.CarryingWeight);
        Assert.True(_race.Fired("Running"));
        // An empty take while not carrying changes nothing.
        _race.Stack.GetPlank();
        // Running was cleared by the previous read, so a second trigger from the empty take would
        // show here.
        Assert.False(_race.Fired("Running"));
    }

    [Fact]
    public void Ground_volumes_entered_and_left_set_the_ground_flag_and_log_it()
    {
        // The ten frames run while the race was built have already reported the ground volume as
        // entered.
        Assert.True(_race.Runner.touchingGround);
        Assert.Same(_race.Ground.Placement, _race.Runner.lastGroundTouch);
        Assert.True(_race.Scene.Log.Contains("touching ground"));

        _race.LeaveGround();
        Assert.False(_race.Runner.touchingGround);
        Assert.True(_race.Scene.Log.Contains("not touching ground"));

        var island = _race.Touch("ground");
        _race.Host.Step();
        Assert.True(_race.Runner.touchingGround);
        Assert.Same(island.Placement, _race.Runner.lastGroundTouch);

        // The runner has not moved, so it still overlaps the island; entering this volume alone
        // clears the flag.
        _race.Touch("nonGround");
        _race.Host.Step();
        Assert.False(_race.Runner.touchingGround);

        // An untagged volume is ignored.
        _race.Touch(Platform.Scene.SceneObject.Untagged);
        _race.Host.Step();
        Assert.False(_race.Runner.touchingGround);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
