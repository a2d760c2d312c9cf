/*
 * Checks how the AI runner travels along its path: when it sets off, how far a step takes it,
 * which way it faces, and what happens at the path's end or when the path is replaced. The tests
 * start a rig, raise the gameplay event and step the host, then compare the runner with what the
 * path returns for distanceTravelled. That distance is the runner's progress; tests also write it
 * directly to skip ahead, and the next step moves the runner there.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Paths;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class EnemyAIMovementTests : FreshLaunch
{
    [Fact]
    public void It_waits_until_gameplay_starts_and_then_sets_off_running()
    {
        var rig = new EnemyRig().Start();
        rig.Fired();

        // Ten frames with the rig running show that starting the level is not enough; only the
        // gameplay event sets it off.
        rig.Host.Step(10);
        Assert.Equal(Vector3.Zero, rig.Runner.Placement.Position);
        Assert.Equal(0f, rig.Ai.distanceTravelled);

        CustomEventManager.StartGamePlayPressed();

        // The event sets the flag and the trigger within the call; the position follows in the
        // next step.
        Assert.True(rig.Ai.startRunning);
        Assert.Equal("Running", rig.Fired());
        rig.Host.Step();
        Assert.True(rig.Runner.Placement.Position.Z > 0f);
    }

    [Fact]
    public void A_disabled_runner_does_not_hear_the_start()
    {
        var rig = new EnemyRig().Start();
        // Disabled after it has started, so it must stop listening and not merely be late to
        // begin.
        rig.Ai.IsEnabled = false;

        CustomEventManager.StartGamePlayPressed();

        Assert.False(rig.Ai.startRunning);
    }

    [Fact]
    public void Each_physics_step_it_advances_at_ground_speed_on_ground_and_water_speed_off_it()
    {
        var rig = new EnemyRig(moveSpeed: 10f, moveSpeedOnWater: 5f).Start();
        CustomEventManager.StartGamePlayPressed();

        // Each step adds 10 * 0.02 = 0.2, so ten steps reach z = 2, still on the island that ends
        // at z = 5.
        for (var i = 1; i <= 10; i++)
        {
            rig.Host.Step();
            Assert.Equal(i * 10f * EnemyRig.Step, rig.Ai.distanceTravelled, 4);
            Assert.Equal(rig.Path.GetPointAtDistance(rig.Ai.distanceTravelled, EndOfPathInstruction.Stop), rig.Runner.Placement.Position);
        }

        // Out over the water: the step that carries it off the island still runs at ground speed.
        rig.Ai.distanceTravelled = 20f;
        rig.Host.Step();
        Assert.False(rig.Ai.touchingGround);
        Assert.Equal(20.2f, rig.Ai.distanceTravelled, 4);
        // Four steps add 4 * 5 * 0.02 = 0.4, giving 20.6. They stay within the 0.4 s jump; once
        // dying, the runner would count as on ground and move at ground speed.
        rig.Host.Step(4);
        Assert.Equal(20.2f + 4 * 5f * EnemyRig.Step, rig.Ai.distanceTravelled, 4);
    }

    // Path object orientations (pitch, yaw, roll): the runner faces along the path and stays upright.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 30f, 0f)]
    [InlineData(10f, 30f, 20f)]
    public void It_faces_along_the_path_with_its_roll_dropped(float pitch, float yaw, float roll)
    {
        var rig = new EnemyRig();
        // Turned before the start, so the waypoints, which are its children, turn with it and the
        // route is laid at this angle.
        rig.Path.Owner.Placement.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        rig.Start();
        CustomEventManager.StartGamePlayPressed();

        rig.Host.Step(3);

        var along = rig.Path.GetRotationAtDistance(rig.Ai.distanceTravelled, EndOfPathInstruction.Stop);
        var expected = Rotations.ToEuler(along);
        var actual = rig.Runner.Placement.EulerAngles;
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(0f, actual.Z, 3);
        // Allows less than one degree between the runner's forward axis and the path's direction.
        Assert.True(Vector3.Dot(rig.Runner.Placement.Forward, rig.Path.GetDirectionAtDistance(rig.Ai.distanceTravelled, EndOfPathInstruction.Stop)) > 0.9999f);
    }

    // Five units past the end of the path, after one more step at ground speed (0.2).
    [Theory]
    [InlineData(EndOfPathInstruction.Stop)]
    [InlineData(EndOfPathInstruction.Loop)]
    [InlineData(EndOfPathInstruction.Reverse)]
    public void Past_the_end_the_path_rule_decides_where_it_is(EndOfPathInstruction rule)
    {
        var rig = new EnemyRig().Start();
        // The rig sets Stop, so the rule under test has to replace it before the runner passes the
        // end.
        rig.Ai.endOfPathInstruction = rule;
        CustomEventManager.StartGamePlayPressed();
        var length = rig.Path.Length;

        rig.Ai.distanceTravelled = length + 5f;
        rig.Host.Step();

        // For a length of 100 the runner asks for 105.2: Stop holds it at 100, Loop puts it at
        // 5.2, and Reverse sends it back to 94.8.
        var expectedZ = rule switch
        {
            EndOfPathInstruction.Stop => length,
            EndOfPathInstruction.Loop => 5.2f,
            _ => length - 5.2f,
        };
        Assert.Equal(expectedZ, rig.Runner.Placement.Position.Z, 1);
    }

    [Fact]
    public void A_path_rebuilt_mid_race_keeps_the_runner_at_its_nearest_point_on_the_new_one()
    {
        var rig = new EnemyRig().Start();
        CustomEventManager.StartGamePlayPressed();
        // Fifteen steps of 0.2 bring it to about z = 3, still on the first island.
        rig.Host.Step(15);
        var before = rig.Runner.Placement.Position;

        // The new route starts 10 units further back and runs 0.5 to the side.
        rig.Path.BuildPath([new Vector3(0.5f, 0f, -10f), new Vector3(0.5f, 0f, 100f)]);

        // No step has run since the rebuild, so the distance is corrected by the rebuild itself.
        // At z = 3 on a route starting at z = -10 it becomes 13; left at 3, it would throw the
        // runner back to z = -7.
        Assert.Equal(before.Z + 10f, rig.Ai.distanceTravelled, 1);
        rig.Host.Step();
        var after = rig.Runner.Placement.Position;
        Assert.Equal(before.Z + 10f * EnemyRig.Step, after.Z, 1);
        Assert.Equal(0.5f, after.X, 3);
    }
}
