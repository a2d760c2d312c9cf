using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>Off ground the runner lays planks, jumps when it has none, and lands or drowns.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class PlayerBridgeTests : IDisposable
{
    private readonly PlayerRace _race = new();

    public void Dispose() => _race.Dispose();

    private PlayerController Runner => _race.Runner;

    [Fact]
    public void Off_ground_one_plank_is_laid_at_once_and_then_one_every_pathGenOffset_seconds()
    {
        _race.GivePlanks(4);
        _race.Start();
        var laidAt = new List<long>();
        var laid = new List<SceneObject>();
        var planks = new List<SceneObject>(_race.Stack.planks);

        _race.Ground.Placement.Position = new Vector3(0, -500, 0);
        for (var i = 0; i < 30; i++)
        {
            var before = _race.Stack.PlanksCount;
            _race.Host.Step();
            if (_race.Stack.PlanksCount < before)
            {
                laidAt.Add(_race.Scene.Clock.FrameCount);
                laid.Add(planks[before - 1]);
            }
        }

        Assert.Equal(4, laidAt.Count);
        // 0.09 s apart at 0.02 s a frame: every fifth frame, the first in the frame the ground was left.
        for (var i = 1; i < laidAt.Count; i++)
        {
            Assert.Equal(5, laidAt[i] - laidAt[i - 1]);
        }
        foreach (var plank in laid)
        {
            Assert.Same(_race.Level.Owner, plank.Parent);
        }
        // Laid at the builder's spot, which never moved (the runner stands still); every second plank a hair lower.
        var spot = Runner.pathCreator!.plankParent!.Position;
        Assert.True(Vector3.Distance(spot, laid[2].Placement.Position) < 1e-4f);
        Assert.True(Vector3.Distance(spot - new Vector3(0f, PathCreator.StaggerDrop, 0f), laid[3].Placement.Position) < 1e-4f);
        // With the last one laid, the next bridge step finds nothing and jumps.
        Assert.True(Runner.isJumping);
    }

    [Fact]
    public void On_ground_no_plank_is_laid()
    {
        _race.GivePlanks(3);
        _race.Start();

        _race.Host.Step(30);

        Assert.Equal(3, _race.Stack.PlanksCount);
    }

    // A finger on the screen before the start skips the frame's work, the bridge step included.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_touch_before_the_start_holds_back_the_bridge_step(bool touching, int planksLeft)
    {
        _race.GivePlanks(2);
        if (touching)
        {
            _race.Host.Input.PressPointer(new Vector2(270, 480));
        }

        _race.LeaveGround();

        Assert.Equal(planksLeft, _race.Stack.PlanksCount);
        _race.Host.Step(2);
        Assert.Equal(planksLeft, _race.Stack.PlanksCount);
    }

    [Fact]
    public void A_touch_after_the_start_does_not_hold_back_the_bridge_step()
    {
        _race.GivePlanks(2);
        _race.Start();
        _race.Host.Input.PressPointer(new Vector2(270, 480));

        _race.LeaveGround();

        Assert.Equal(1, _race.Stack.PlanksCount);
    }

    [Fact]
    public void Leaving_ground_with_an_empty_stack_jumps_at_once_and_landing_in_time_runs_on()
    {
        _race.Start();
        _race.ForgetTriggers();

        _race.LeaveGround();

        Assert.True(Runner.isJumping);
        Assert.Equal(0f, Runner.lastPlankGenerated);
        Assert.True(_race.Fired("Jumping"));
        Assert.Equal(0f, _race.CarryingWeight);
        _race.Host.Step(5);
        _race.BackOnGround();
        _race.Host.Step();
        Assert.True(Runner.touchingGround);
        Assert.False(Runner.isJumping);
        Assert.False(_race.Fired("Running"));

        Assert.True(_race.Host.StepUntil(() => _race.Animator.GetBool("Running"), 30));

        Assert.True(_race.Fired("Running"));
        Assert.False(_race.Fired("Death"));
        _race.Host.StepSeconds(1f);
        Assert.True(Runner.startRunning);
        Assert.Equal(UIManager.UIs.HUD, _race.Screen);
        Assert.True(_race.Game._gameRunning);
    }

    [Fact]
    public void The_first_plank_after_a_jump_is_laid_at_once()
    {
        _race.GivePlanks(1);
        _race.Start();
        _race.LeaveGround(); // lays the only plank
        Assert.Equal(0, _race.Stack.PlanksCount);
        Assert.True(_race.Host.StepUntil(() => Runner.isJumping, 10));
        Assert.Equal(0f, Runner.lastPlankGenerated);

        // A plank picked up mid-jump: it arrives at the end of the frame and goes down in the next one.
        _race.Stack.AddToStack(1);
        _race.Host.Step();
        Assert.Equal(1, _race.Stack.PlanksCount);
        var plank = _race.Stack.planks[0];
        _race.Host.Step();

        Assert.Equal(0, _race.Stack.PlanksCount);
        Assert.Same(_race.Level.Owner, plank.Parent);
        Assert.Equal(_race.Scene.Clock.Time, Runner.lastPlankGenerated);
        // Still jumping: only ground ends a jump, so the empty stack asks for no second one.
        Assert.True(Runner.isJumping);
        _race.ForgetTriggers();
        _race.Host.Step(5);
        Assert.False(_race.Fired("Jumping"));
    }

    [Fact]
    public void Still_off_ground_when_the_jump_ends_the_runner_drowns_the_level_fails_and_the_camera_stays()
    {
        Runner.runningSpeed = 5f;
        Runner.runningSpeedOnWater = 5f;
        var camera = Runner.mainCamera!;
        var splash = Runner.waterSplash!;
        _race.Start();
        _race.ForgetTriggers();
        _race.LeaveGround();
        Assert.True(_race.Game._gameRunning);

        Assert.True(_race.Host.StepUntil(() => _race.Animator.GetBool("Death"), 30));

        Assert.True(_race.Fired("Death"));
        Assert.False(_race.Fired("Running"));
        // Counted as ground while the death plays: no more bridge step, and it runs on at its ground speed.
        Assert.True(Runner.touchingGround);
        Assert.True(Runner.startRunning);
        Assert.Equal(UIManager.UIs.HUD, _race.Screen);
        var z = Runner.Placement.Position.Z;
        _race.Host.Step(5);
        Assert.Equal(z + 5 * 0.02f * 5f, Runner.Placement.Position.Z, 3);

        Assert.True(_race.Host.StepUntil(() => !Runner.startRunning, 20));

        Assert.Equal(UIManager.UIs.Lose, _race.Screen);
        Assert.False(_race.Game._gameRunning);
        Assert.Same(_race.Level.Owner, camera.Parent!.Owner);
        Assert.Same(_race.Level.Owner, splash.Owner.Parent);
        Assert.True(Runner.rb!.UseGravity);
        Assert.False(Runner.rb.IsKinematic);
        Assert.Equal(0, splash.PlayCount);
        var cameraAtFall = camera.Position;
        var runnerAtFall = Runner.Placement.Position;
        var splashAtFall = splash.Placement.Position;

        _race.Host.StepSeconds(0.3f);
        Assert.Equal(1, splash.PlayCount);
        _race.Host.StepSeconds(1f);

        // The runner sinks; the camera and the splash stay where the fall began.
        Assert.True(Runner.Placement.Position.Y < runnerAtFall.Y - 1f);
        Assert.Equal(runnerAtFall.Z, Runner.Placement.Position.Z, 3);
        Assert.Equal(cameraAtFall, camera.Position);
        Assert.Equal(splashAtFall, splash.Placement.Position);
        Assert.Equal(1, splash.PlayCount);
    }
}
