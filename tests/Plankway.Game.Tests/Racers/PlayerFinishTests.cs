using System.Numerics;

namespace Plankway.Game.Tests;

/// <summary>The three ways the player's runner ends a level at the finish line; all of them show the level-up screen.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class PlayerFinishTests : IDisposable
{
    private readonly PlayerRace _race = new();

    public void Dispose() => _race.Dispose();

    private PlayerController Runner => _race.Runner;

    // An empty stack dances even after an AI runner crossed first; planks after an AI runner end sad.
    [Theory]
    [InlineData(0, true, "WaveDance", "SadIdle")]
    [InlineData(0, false, "WaveDance", "SadIdle")]
    [InlineData(2, false, "SadIdle", "WaveDance")]
    public void Crossing_the_line_ends_the_level_half_a_second_later(int planks, bool playerWins, string pose, string notPose)
    {
        _race.GivePlanks(planks);
        _race.Level.playerWins = playerWins;
        _race.Start();
        _race.ForgetTriggers();

        _race.Touch("finishline");
        _race.Host.Step();

        Assert.True(Runner.finishLineReached);
        Assert.True(_race.Level.finishLineCrossed);
        _race.Host.StepSeconds(0.44f);
        Assert.Equal(UIManager.UIs.HUD, _race.Screen);
        Assert.True(Runner.startRunning);

        Assert.True(_race.Host.StepUntil(() => _race.Screen == UIManager.UIs.LevelUp, 5));

        Assert.True(_race.Fired(pose));
        Assert.False(_race.Fired(notPose));
        Assert.False(Runner.startRunning);
        Assert.False(_race.Game._gameRunning);
        Assert.False(_race.Stack.Owner.ActiveSelf);
        Assert.Equal(new Vector3(0, 180, 0), _race.Animator.Placement.LocalEulerAngles);
        Assert.Equal(0f, _race.CarryingWeight);
    }

    [Fact]
    public void Winning_with_planks_runs_on_bridges_them_and_is_carried_back_to_the_last_ground_to_dance()
    {
        Runner.runningSpeed = 5f;
        Runner.runningSpeedOnWater = 5f;
        _race.GivePlanks(2);
        var finish = _race.Volume("finishline", new Vector3(0, 0, 3), new Vector3(6, 4, 0.5f));
        _race.Start();
        _race.ForgetTriggers();

        Assert.True(_race.Host.StepUntil(() => Runner.finishLineReached, 60));
        // Once crossed the line plays no further part; the way back must not cross it again.
        _race.Scene.Destroy(finish);
        _race.Host.StepSeconds(1f);
        Assert.Equal(UIManager.UIs.HUD, _race.Screen);
        Assert.True(Runner.startRunning);
        Assert.Equal(2, _race.Stack.PlanksCount);

        // Off the end of the ground (20 m on) it lays both planks, then jumps with nothing left.
        Assert.True(_race.Host.StepUntil(() => Runner.isJumping, 400));
        Assert.Equal(0, _race.Stack.PlanksCount);
        Assert.True(_race.Host.StepUntil(() => !Runner.startRunning, 30));
        var returnFrom = Runner.Placement.Position;
        Assert.True(returnFrom.Z > 20f);
        Assert.Equal(UIManager.UIs.HUD, _race.Screen);
        Assert.False(_race.Fired("Death"));

        _race.Host.StepSeconds(0.25f);
        Assert.True(Runner.Placement.Position.Z < returnFrom.Z - 1f);
        Assert.Equal(UIManager.UIs.HUD, _race.Screen);
        Assert.True(_race.Host.StepUntil(() => _race.Screen == UIManager.UIs.LevelUp, 20));

        Assert.Equal(_race.Ground.Placement.Position, Runner.Placement.Position);
        Assert.True(_race.Fired("WaveDance"));
        Assert.False(_race.Fired("SadIdle"));
        Assert.False(_race.Fired("Death"));
        Assert.Equal(new Vector3(0, 180, 0), _race.Animator.Placement.LocalEulerAngles);
        Assert.Equal(0f, _race.CarryingWeight);
        Assert.False(_race.Game._gameRunning);
    }
}
