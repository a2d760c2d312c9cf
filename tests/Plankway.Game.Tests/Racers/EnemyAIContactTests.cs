/*
 * Checks how the AI runner reacts to what it touches and to its own stack: hits by the player or a
 * blade, the finish line, the carrying pose and its colour. Each test passes its rig through
 * Started, which switches the level on and clears the startup triggers, then brings about one
 * contact or stack change and steps the host. Only the finish test starts gameplay, so elsewhere
 * speed is read from moveSpeed and not from distance covered.
 */
using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class EnemyAIContactTests : FreshLaunch
{
    /// <summary>
    /// Does not wait out the plank interval, because none of these tests depends on when a plank is
    /// laid.
    /// </summary>
    private static EnemyRig Started(EnemyRig rig)
    {
        rig.Start();
        rig.Host.Step(5);
        rig.Fired();
        return rig;
    }

    // Hit volumes stand on the start island, so that the runner stays on ground and lays nothing.
    private static void WalkInto(EnemyRig rig, string tag)
    {
        // Covers x = 2.5 to 3.5, within the island's reach of 5, and the runner is set down at its
        // centre; the single step then registers the contact.
        rig.Volume("Hit", tag, new Vector3(3f, 0f, 0f), Vector3.One);
        rig.MoveTo(0f, x: 3f);
        rig.Host.Step();
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("blade")]
    public void A_hit_throws_the_planks_off_one_per_frame_and_slows_it_to_3_then_7(string tag)
    {
        var rig = Started(new EnemyRig(moveSpeed: 10f));
        rig.Carry(2);
        // Filling the stack sets "CarryRun"; clearing it here leaves only the trigger of the hit
        // to be read.
        rig.Fired();

        WalkInto(rig, tag);

        Assert.Equal("HitToBody", rig.Fired());
        Assert.Equal(3f, rig.Ai.moveSpeed);
        // The routine threw the first plank in the contact's own step.
        Assert.Equal(1, rig.Stack.PlanksCount);
        Assert.Single(rig.PlanksInLevel());
        rig.Host.Step();
        Assert.Equal(0, rig.Stack.PlanksCount);
        var thrown = rig.PlanksInLevel();
        Assert.Equal(2, thrown.Count);
        // The second plank was thrown in the last frame, so it gets one more step before its
        // velocity is read.
        rig.Host.Step();
        foreach (var plank in thrown)
        {
            var body = plank.Get<PhysicsBody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.Velocity.Y > 0f, "pushed upwards");
        }

        rig.Host.Step(10);
        // Twelve frames (0.24 s) after the contact the speed is still climbing; after 20 more it
        // has arrived.
        Assert.InRange(rig.Ai.moveSpeed, 3.1f, 6.9f);
        rig.Host.Step(20);
        // It settles at 7, not at the 10 it had before the hit.
        Assert.Equal(7f, rig.Ai.moveSpeed);
        Assert.True(rig.Ai.touchingGround);
    }

    [Fact]
    public void A_hit_throws_at_most_five_planks()
    {
        var rig = Started(new EnemyRig());
        rig.Carry(7);

        WalkInto(rig, "blade");
        // Five planks take five frames, the first of them in the contact's own step; the spare
        // frames show that throwing stops with 7 - 5 = 2 left.
        rig.Host.Step(10);

        Assert.Equal(2, rig.Stack.PlanksCount);
        Assert.Equal(5, rig.PlanksInLevel().Count);
    }

    [Fact]
    public void A_hit_with_an_empty_stack_throws_nothing_but_still_slows_it()
    {
        // Starting at 4 shows that 3 and 7 are fixed speeds: this runner ends up faster than
        // before it was hit.
        var rig = Started(new EnemyRig(moveSpeed: 4f));

        WalkInto(rig, "Player");
        Assert.Equal(3f, rig.Ai.moveSpeed);
        rig.Host.Step(40);

        Assert.Empty(rig.PlanksInLevel());
        Assert.Equal(7f, rig.Ai.moveSpeed);
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    [InlineData("nonGround")]
    public void Other_runners_and_other_volumes_do_not_knock_it(string tag)
    {
        var rig = Started(new EnemyRig(moveSpeed: 10f));
        // One carried plank makes a wrongly accepted hit visible as a loss from the stack.
        rig.Carry(1);
        rig.Fired();

        WalkInto(rig, tag);
        rig.Host.Step(3);

        Assert.Equal("", rig.Fired());
        Assert.Equal(10f, rig.Ai.moveSpeed);
        Assert.Equal(1, rig.Stack.PlanksCount);
        Assert.True(rig.Ai.touchingGround);
    }

    [Fact]
    public void At_the_finish_it_takes_the_win_at_once_and_stops_to_dance_half_a_second_later()
    {
        var rig = Started(new EnemyRig());
        // Ground from z = 70 to 90 around the line at z = 80, where the rig has none; without it
        // the runner would be over water and start laying planks.
        rig.Volume("FinishGround", "ground", new Vector3(0f, 0f, 80f), new Vector3(10f, 2f, 20f));
        rig.Carry(2);
        CustomEventManager.StartGamePlayPressed();
        rig.Fired();

        // The next step carries it 0.2 on to z = 79.7, where its box overlaps the finish volume,
        // which begins at 79.5.
        rig.Ai.distanceTravelled = 79.5f;
        rig.Host.Step();

        Assert.False(rig.Level.playerWins);
        Assert.True(rig.Level.finishLineCrossed);
        // The level's result changes in the contact's step, but the runner keeps running until the
        // half second is over.
        Assert.True(rig.Ai.startRunning);
        var crossedAt = rig.Time;
        rig.Host.StepUntil(() => !rig.Ai.startRunning, 40);

        Assert.InRange(rig.Time - crossedAt, 0.5f - 1e-4f, 0.5f + EnemyRig.Step + 1e-4f);
        Assert.Equal("WaveDance", rig.Fired());
        Assert.False(rig.Stack.Owner.ActiveSelf);
        // The model turns to face backwards by its local rotation, half a turn about y.
        Assert.Equal(new Vector3(0f, 180f, 0f), rig.Animator.Placement.LocalEulerAngles);
        // Still carrying: the finish leaves the carrying layer as it was.
        Assert.Equal(1f, rig.Animator.GetLayerWeight(1));
        var stoppedAt = rig.Runner.Placement.Position;
        rig.Host.Step(10);
        Assert.Equal(stoppedAt, rig.Runner.Placement.Position);
    }

    [Fact]
    public void The_carrying_pose_follows_the_stack_between_empty_and_not()
    {
        var rig = Started(new EnemyRig());

        // Planks arrive one per frame, so the counts 0, 1 and 2 can be seen separately; the pose
        // changes only on the step from 0 to 1.
        rig.Stack.AddToStack(2);
        rig.Host.Step();
        Assert.Equal(1, rig.Stack.PlanksCount);
        Assert.True(rig.Ai.isCarrying);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(1));
        Assert.Equal("CarryRun", rig.Fired());
        rig.Host.Step();
        Assert.Equal(2, rig.Stack.PlanksCount);
        Assert.Equal("", rig.Fired());

        rig.Stack.GetPlank();
        Assert.Equal("", rig.Fired());
        // Taking the last plank switches the pose inside the call itself, with no frame in
        // between. One more call on the empty stack must not set the trigger again.
        rig.Stack.GetPlank();
        Assert.False(rig.Ai.isCarrying);
        Assert.Equal(0f, rig.Animator.GetLayerWeight(1));
        Assert.Equal("Running", rig.Fired());
        rig.Stack.GetPlank();
        Assert.Equal("", rig.Fired());
    }

    [Fact]
    public void Its_dress_and_its_planks_take_its_colour()
    {
        var rig = new EnemyRig();
        var dress = rig.Ai.dressRenderer!;
        // Read before the runner starts, so it can be compared with the material the dress has
        // afterwards.
        var shared = dress.SharedMaterial!;
        Started(rig);

        rig.Carry(1);

        Assert.Equal(EnemyRig.Dress, dress.Material.Color);
        Assert.NotSame(shared, dress.Material);
        // The colour goes onto the renderer's own material, so anything else drawn with the shared
        // one stays white.
        Assert.Equal(Platform.Mathematics.Color.White, shared.Color);
        Assert.Equal(EnemyRig.Dress, rig.Stack.planks[0].Get<MeshRenderer>()!.Material.Color);
    }
}
