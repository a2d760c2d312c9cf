/*
 * Drives the AI runner frame by frame through a small headless level and checks how it handles
 * ground contact, plank laying, jumping and dying. Each test builds its own EnemyRig, places the
 * runner by hand or by path distance, steps the host and then reads the runner's state, the
 * animator triggers, the log and the planks under the level root. Contacts change in a physics
 * step, so a move has to be followed by a step before it can be asserted. Gameplay is started only
 * in the sliding test; elsewhere the runner stays where MoveTo put it.
 */
using System.Numerics;
using Plankway.Platform.Diagnostics;

namespace Plankway.Game.Tests;

/// <summary>
/// CustomEventManager's events are static, and xUnit does not run tests of one collection in
/// parallel, so rigs in these classes cannot hear each other's events.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class EnemyAIBridgeTests : FreshLaunch
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the list starts empty and holds just what was
    /// raised during that test.
    /// </summary>
    private readonly List<string> _hub = new();

    public EnemyAIBridgeTests()
    {
        CustomEventManager.onLevelCompleted += () => _hub.Add("level completed");
        CustomEventManager.onLevelStarted += () => _hub.Add("level started");
        CustomEventManager.onPlanksCollected += n => _hub.Add("planks " + n);
    }

    /// <summary>Runs until game time has passed the bridge interval, so the first plank off ground can go at once.</summary>
    private static EnemyRig Settled(EnemyRig rig)
    {
        rig.Start();
        // The last plank time starts at 0, so game time has to exceed the interval before a plank
        // can go at once. At 0.02 s a frame, 0.5 s takes about 25 frames; 100 is only a ceiling.
        rig.Host.StepUntil(() => rig.Time > 0.5f, 100);
        // Discards the triggers set while starting up, so that later reads show only what the test
        // caused.
        rig.Fired();
        return rig;
    }

    [Fact]
    public void Ground_contact_is_logged_both_ways_and_only_ground_counts()
    {
        var rig = Settled(new EnemyRig());
        // "not touching ground" also contains "touching ground", so the negative lines are
        // subtracted to count the positive ones. In the last assertion three lines match and one
        // is negative, which leaves 2.
        Assert.Equal(1, rig.LinesContaining("touching ground", LogLevel.Info) - rig.LinesContaining("not touching ground", LogLevel.Info));
        // Spans z = 18 to 22, in the gap between the islands, so at z = 20 the runner is inside a
        // volume and must still count as off ground.
        rig.Volume("Shallows", "nonGround", new Vector3(0f, 0f, 20f), new Vector3(4f, 2f, 4f));

        rig.MoveTo(20f);
        rig.Host.Step();

        Assert.False(rig.Ai.touchingGround);
        Assert.Equal(1, rig.LinesContaining("not touching ground", LogLevel.Info));

        rig.MoveTo(45f);
        rig.Host.Step();

        Assert.True(rig.Ai.touchingGround);
        // Checked one step after landing: ground contact has to clear the jump flag without
        // waiting for the jump delay to run out.
        Assert.False(rig.Ai.isJumping);
        Assert.Equal(2, rig.LinesContaining("touching ground", LogLevel.Info) - rig.LinesContaining("not touching ground", LogLevel.Info));
    }

    [Fact]
    public void A_volume_tagged_nonGround_is_ignored_on_ground()
    {
        var rig = Settled(new EnemyRig());
        // Lies wholly on the first island, so the runner overlaps "ground" and "nonGround"
        // together, and entering the second must not cancel the first.
        rig.Volume("Puddle", "nonGround", new Vector3(3f, 0f, 0f), Vector3.One);

        rig.MoveTo(0f, x: 3f);
        rig.Host.Step(3);

        Assert.True(rig.Ai.touchingGround);
        Assert.Empty(rig.PlanksInLevel());
        Assert.Equal("", rig.Fired());
    }

    [Fact]
    public void Off_ground_it_lays_one_plank_per_interval_at_its_plank_spot_the_first_at_once()
    {
        var rig = Settled(new EnemyRig(pathGenOffset: 0.2f));
        rig.Carry(3);
        var laidAt = new List<float>();
        var firstFrameOffGround = -1f;

        rig.MoveTo(20f);
        // 40 frames are 0.8 s, while three planks need about 0.4 s after the first; the ceiling
        // stops the loop if laying stalls.
        for (var frame = 0; frame < 40 && laidAt.Count < 3; frame++)
        {
            var before = rig.PlanksInLevel().Count;
            rig.Host.Step();
            if (frame == 0)
            {
                firstFrameOffGround = rig.Time;
            }
            if (rig.PlanksInLevel().Count > before)
            {
                laidAt.Add(rig.Time);
                // A frame may add one plank at most, even when several are carried.
                Assert.Equal(before + 1, rig.PlanksInLevel().Count);
            }
        }

        Assert.Equal(3, laidAt.Count);
        // The first goes in the frame the runner leaves the island.
        Assert.Equal(firstFrameOffGround, laidAt[0]);
        for (var i = 1; i < laidAt.Count; i++)
        {
            // The interval can only be noticed on a frame, so a gap may overshoot by up to one
            // step: 0.2 to 0.22 s here, with 1e-4 for float rounding.
            Assert.InRange(laidAt[i] - laidAt[i - 1], 0.2f - 1e-4f, 0.2f + EnemyRig.Step + 1e-4f);
        }
        Assert.Equal(laidAt[2], rig.Ai.lastPlankGenerated);
        // The runner stands still in this test, so its plank spot is still where it was when the
        // first plank was laid.
        var plank = rig.PlanksInLevel()[0];
        var spot = rig.Runner.Find("PlankSpot")!.Placement;
        Assert.Equal(spot.Position, plank.Placement.Position);
        Assert.Equal(0, rig.Stack.PlanksCount);
    }

    [Fact]
    public void The_first_plank_off_ground_waits_out_the_interval_from_the_start_of_time()
    {
        // Settled is left out on purpose: time is still near 0, and with the last plank time also
        // 0 the runner has to wait until 0.3 s.
        var rig = new EnemyRig(pathGenOffset: 0.3f).Start();
        rig.Carry(1);

        rig.MoveTo(20f);
        rig.Host.StepUntil(() => rig.PlanksInLevel().Count == 1, 50);

        Assert.InRange(rig.Time, 0.3f - 1e-4f, 0.3f + EnemyRig.Step + 1e-4f);
    }

    [Fact]
    public void On_ground_no_plank_is_laid()
    {
        var rig = Settled(new EnemyRig());
        rig.Carry(2);

        // 30 frames are 0.6 s, three full intervals, so a plank wrongly allowed on ground would
        // have been laid by now.
        rig.Host.Step(30);

        Assert.Equal(2, rig.Stack.PlanksCount);
        Assert.Empty(rig.PlanksInLevel());
    }

    [Fact]
    public void With_an_empty_stack_off_ground_it_jumps_at_once_and_runs_on_if_ground_comes_in_time()
    {
        var rig = Settled(new EnemyRig(afterJumpDelay: 0.4f));

        rig.MoveTo(20f);
        rig.Host.Step();

        Assert.True(rig.Ai.isJumping);
        Assert.Equal(0f, rig.Ai.lastPlankGenerated);
        Assert.Equal("Jumping", rig.Fired());
        var jumpedAt = rig.Time;

        // Five frames are 0.1 s, well inside the 0.4 s jump: staying off ground with an empty
        // stack must not trigger the jump again each frame.
        rig.Host.Step(5);
        Assert.Equal("", rig.Fired());
        rig.MoveTo(45f);
        // Waits one step beyond the delay, so that the decision at the end of the jump has been
        // taken: ground below gives "Running", none gives "Death".
        rig.Host.StepUntil(() => rig.Time >= jumpedAt + 0.4f + EnemyRig.Step, 50);

        Assert.Equal("Running", rig.Fired());
        Assert.False(rig.Ai.isJumping);
        Assert.True(rig.Ai.touchingGround);
        // The body is still kinematic, so physics has not taken over the runner as it does in the
        // fall.
        Assert.True(rig.Body.IsKinematic);
    }

    [Fact]
    public void A_jump_forgets_the_last_plank_time_and_a_plank_gained_in_mid_air_is_laid_at_once()
    {
        var rig = Settled(new EnemyRig(pathGenOffset: 0.2f, afterJumpDelay: 0.4f));
        rig.Carry(1);
        rig.MoveTo(20f);
        rig.Host.Step();
        Assert.Single(rig.PlanksInLevel());
        Assert.Equal(rig.Time, rig.Ai.lastPlankGenerated);

        // Laying the only plank emptied the stack, so the runner jumps while still over water. The
        // 20 frames are a ceiling and do not fix the exact frame.
        Assert.True(rig.Host.StepUntil(() => rig.Ai.isJumping, 20));
        Assert.Equal(0f, rig.Ai.lastPlankGenerated);

        // With the last plank time back at 0, the interval counts as long past, so the new plank
        // need not wait for 0.2 s since the previous one.
        rig.Stack.AddToStack(1);
        // The plank lands on the stack at the end of the next frame and is laid in the one after.
        rig.Host.Step(2);

        Assert.Equal(2, rig.PlanksInLevel().Count);
        Assert.Equal(0, rig.Stack.PlanksCount);
        // Laying a plank in mid-air does not end the jump; the flag stays set.
        Assert.True(rig.Ai.isJumping);
    }

    [Fact]
    public void Still_off_ground_when_the_jump_ends_it_dies_without_reporting_anything()
    {
        var rig = Settled(new EnemyRig(afterJumpDelay: 0.4f, deathDelay: 0.5f));
        var game = rig.Scene.CreateObject("Game").Add<GameManager>();
        // Kept disabled with the flag set by hand, so the game manager serves as a witness: the
        // flag would change if the runner's death ended the game.
        game.IsEnabled = false;
        game._gameRunning = true;

        rig.MoveTo(20f);
        rig.Host.Step();
        var jumpedAt = rig.Time;
        rig.Fired();
        rig.Host.StepUntil(() => rig.Time >= jumpedAt + 0.4f + EnemyRig.Step, 50);

        Assert.Equal("Death", rig.Fired());
        // There is no ground at z = 20. A dying runner is marked as touching ground all the same,
        // and it neither jumps nor lays while it dies.
        Assert.True(rig.Ai.touchingGround);
        var diedAt = rig.Time;
        rig.Host.StepUntil(() => rig.Time >= diedAt + 0.5f + EnemyRig.Step, 50);

        Assert.False(rig.Ai.startRunning);
        Assert.False(rig.Body.IsKinematic);
        Assert.True(rig.Body.UseGravity);
        // The splash is moved from the runner to the level root, so it does not sink with the
        // falling body.
        Assert.Same(rig.Level.Owner, rig.Splash.Owner.Parent);
        Assert.True(game._gameRunning);
        // Both result fields keep the values that crossing the finish line would flip, so a
        // rival's death decides nothing.
        Assert.True(rig.Level.playerWins);
        Assert.False(rig.Level.finishLineCrossed);
        Assert.Empty(_hub);
    }

    [Fact]
    public void A_dying_runner_slides_on_at_ground_speed_until_the_fall_and_splashes_where_it_went_in()
    {
        var rig = Settled(new EnemyRig(moveSpeed: 10f, moveSpeedOnWater: 5f, afterJumpDelay: 0.2f, deathDelay: 0.5f));
        CustomEventManager.StartGamePlayPressed();
        // Puts the runner over water with an empty stack: it jumps, and 0.2 s later, with no
        // ground reached, it starts to die.
        rig.Ai.distanceTravelled = 20f;
        Assert.True(rig.Host.StepUntil(() => rig.Fired().Contains("Death", StringComparison.Ordinal), 30));

        // Dying: the stack is empty and the runner counts as on ground, so it moves at ground speed.
        var distance = rig.Ai.distanceTravelled;
        rig.Host.Step();
        // One step adds 10 * 0.02 = 0.2; at water speed it would add only 0.1.
        Assert.Equal(distance + 10f * EnemyRig.Step, rig.Ai.distanceTravelled, 4);
        // startRunning goes false when the death delay ends, which marks the start of the fall.
        Assert.True(rig.Host.StepUntil(() => !rig.Ai.startRunning, 30));
        var fellAt = rig.Time;
        var splashAt = rig.Splash.Owner.Placement.Position;
        Assert.Equal(rig.Runner.Placement.Position.Z, splashAt.Z, 3);
        Assert.Equal(0, rig.Splash.PlayCount);

        distance = rig.Ai.distanceTravelled;
        var height = rig.Runner.Placement.Position.Y;
        rig.Host.StepUntil(() => rig.Splash.PlayCount > 0, 30);

        // The splash plays 0.3 s after the fall begins, not at its start, and may come up to one
        // step late.
        Assert.InRange(rig.Time - fellAt, 0.3f - 1e-4f, 0.3f + EnemyRig.Step + 1e-4f);
        Assert.Equal(1, rig.Splash.PlayCount);
        // Path movement has stopped, so from here only physics moves the runner.
        Assert.Equal(distance, rig.Ai.distanceTravelled);
        Assert.True(rig.Runner.Placement.Position.Y < height - 0.1f, "the runner falls under gravity");
        Assert.Equal(splashAt, rig.Splash.Owner.Placement.Position);
    }
}
