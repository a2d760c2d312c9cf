namespace Plankway.Game.Tests;

/// <summary>
/// Whole races through the shipped race levels at 60 frames a second: the good line wins each hand-routed level and
/// gets to the line first (the progress bar's measure filling up on the way), running straight on
/// without steering wins the tutorial and nothing after it, and the AI runners in the side lanes bridge
/// every stretch of water on their own gates.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class LevelBalanceTests
{
    private const float Budget = 60f;

    public static TheoryData<int> Levels() => LevelContentTests.Levels();

    /// <summary>The race levels with a hand-written line; the planner-driven bot proves the others (simulate).</summary>
    public static TheoryData<int> RoutedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var number in LevelRoutes.Good.Keys.Order())
        {
            data.Add(number);
        }
        return data;
    }

    [Fact]
    public void Every_hand_written_line_belongs_to_a_race_level()
    {
        foreach (var number in LevelRoutes.Good.Keys)
        {
            Assert.InRange(number, 1, ShippedContent.LevelCount);
            Assert.True(ShippedContent.IsRace(number), $"level {number} has a line but is a joystick level");
        }
    }

    [Theory]
    [MemberData(nameof(RoutedLevels))]
    public void The_good_line_wins_the_level_and_the_side_lane_runners_finish(int number)
    {
        using var race = new LevelRace(number, LevelRoutes.Good[number]);
        var progress = new List<float>();
        CustomEventManager.onUpdateDistance += progress.Add;
        race.Start();

        Assert.True(race.RunToOutcome(Budget), $"level {number}: no outcome after {Budget} s, the runner is at {race.PlayerPosition}");
        // The runner's own measure feeds the HUD's bar: from 0 at the start to nearly full at the line.
        Assert.InRange(progress[0], 0f, 0.01f);
        Assert.InRange(progress.Max(), 0.9f, 1f);

        Assert.True(race.Completed, $"level {number}: the runner drowned at {race.PlayerPosition}");
        Assert.True(race.FirstOverTheLine, $"level {number}: an AI runner got to the line first along the good line");
        Assert.True(race.Errors.Count == 0, string.Join("\n", race.Errors));
        var finishZ = race.Level.finishLine!.Position.Z;
        // The rival that chases the player's own gates is left without planks when the player is first;
        // the two in the side lanes ride their own gates and must make it over the line.
        var lanes = new List<EnemyAI>();
        foreach (var enemy in race.Enemies)
        {
            if (MathF.Abs(enemy.Placement.Position.X) > 4.5f)
            {
                lanes.Add(enemy);
            }
        }
        race.Host.StepUntil(() => lanes.TrueForAll(e => !e.startRunning), 15 * 60);
        foreach (var enemy in lanes)
        {
            Assert.False(enemy.rb!.UseGravity, $"level {number}: the AI runner {enemy.Owner.Parent!.Name} drowned at {enemy.Placement.Position}");
            Assert.True(enemy.Placement.Position.Z > finishZ, $"level {number}: {enemy.Owner.Parent!.Name} stopped at {enemy.Placement.Position}");
        }
        Assert.Equal(2, lanes.Count);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Running_straight_on_wins_only_the_tutorial(int number)
    {
        using var race = new LevelRace(number);
        race.Start();

        Assert.True(race.RunToOutcome(Budget), $"level {number}: no outcome after {Budget} s");

        if (number == 1)
        {
            Assert.True(race.Completed);
        }
        else
        {
            Assert.True(race.Failed, $"level {number}: won without a single choice");
        }
    }
}
