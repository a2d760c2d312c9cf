using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>A blade slows the runner and knocks up to five planks off its stack, one per frame.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class PlayerHitTests : IDisposable
{
    private readonly PlayerRace _race = new();

    public void Dispose() => _race.Dispose();

    private PlayerController Runner => _race.Runner;

    // The ground speed drops to 3 and climbs linearly back over 0.5 s to 7.5, whatever it was configured to.
    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(7.5f)]
    public void A_hit_drops_the_speed_to_3_and_brings_it_to_exactly_7_5_in_half_a_second(float configured)
    {
        Runner.runningSpeed = configured;
        _race.ForgetTriggers();

        _race.Touch("blade");
        _race.Host.Step();

        Assert.True(_race.Fired("HitToBody"));
        Assert.Equal(3f, Runner.runningSpeed);
        var speeds = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            _race.Host.Step();
            speeds.Add(Runner.runningSpeed);
        }
        // 0.02 s a frame: 0.9 of the way up each frame, 25 frames to the top.
        Assert.Equal(3f + 4.5f / 25f, speeds[0], 3);
        Assert.Equal(3f + 4.5f * 12f / 25f, speeds[11], 3);
        for (var i = 1; i < 25; i++)
        {
            Assert.True(speeds[i] > speeds[i - 1], $"frame {i}: {speeds[i]} after {speeds[i - 1]}");
        }
        Assert.All(speeds.GetRange(25, 5), s => Assert.Equal(7.5f, s));
    }

    // Up to five planks leave, the first in the frame of the hit and one more each frame after.
    [Theory]
    [InlineData(3, new[] { 2, 1, 0, 0, 0, 0 })]
    [InlineData(7, new[] { 6, 5, 4, 3, 2, 2, 2 })]
    public void A_hit_knocks_planks_off_the_top_one_per_frame_up_to_five(int planks, int[] countsPerFrame)
    {
        _race.GivePlanks(planks);
        var carried = new List<SceneObject>(_race.Stack.planks);

        _race.Touch("blade");
        var counts = new List<int>();
        for (var i = 0; i < countsPerFrame.Length; i++)
        {
            _race.Host.Step();
            counts.Add(_race.Stack.PlanksCount);
        }

        Assert.Equal(countsPerFrame, counts);
        var dropped = Math.Min(planks, 5);
        for (var i = 0; i < planks; i++)
        {
            var plank = carried[i];
            var body = plank.Get<PhysicsBody>()!;
            if (i >= planks - dropped)
            {
                Assert.Same(_race.Level.Owner, plank.Parent);
                Assert.False(body.IsKinematic);
                // The push of 200 straight up, for one physics step, sends it upwards.
                Assert.True(body.Velocity.Y > 0f, $"plank {i} moves at {body.Velocity}");
            }
            else
            {
                Assert.Same(_race.Stack.Owner, plank.Parent);
                Assert.True(body.IsKinematic);
            }
        }
    }

    [Fact]
    public void A_dropped_plank_leaves_the_stack_where_it_was()
    {
        _race.GivePlanks(1);
        var plank = _race.Stack.planks[0];
        var where = plank.Placement.Position;
        plank.Get<PhysicsBody>()!.UseGravity = false;
        _race.Touch("blade");

        // Reparented during the hit's physics step, then pushed up in the next step.
        _race.Host.Step();

        Assert.Same(_race.Level.Owner, plank.Parent);
        Assert.Equal(where.X, plank.Placement.Position.X, 4);
        Assert.Equal(where.Z, plank.Placement.Position.Z, 4);
        Assert.True(plank.Placement.Position.Y >= where.Y);
    }

    [Fact]
    public void A_hit_with_an_empty_stack_drops_nothing_but_still_slows_the_runner()
    {
        Runner.runningSpeed = 9f;
        var told = new List<int>();
        _race.Stack.onStackUpdate += told.Add;

        _race.Touch("blade");
        _race.Host.Step();

        Assert.Equal(3f, Runner.runningSpeed);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, told);
        _race.Host.StepSeconds(0.6f);
        Assert.Equal(7.5f, Runner.runningSpeed);
        Assert.Equal(5, told.Count);
    }
}
