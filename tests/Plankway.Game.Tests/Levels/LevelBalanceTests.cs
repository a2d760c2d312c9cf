namespace Plankway.Game.Tests;

/// <summary>
/// Whole levels of the shipped catalogue at 60 frames a second: the route planner's bot levels up on
/// each (on a race, the progress bar's measure filling up on the way), and running straight on without
/// steering wins the tutorial and no other race.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class LevelBalanceTests
{
    private const float Budget = 60f;

    public static TheoryData<int> Levels() => LevelContentTests.Levels();

    /// <summary>Every level of the catalogue in the main scene, race and joystick alike.</summary>
    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= ShippedContent.LevelCount; n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_route_planner_levels_up_on_every_level(int number)
    {
        using var race = new LevelRace(number);
        var progress = new List<float>();
        CustomEventManager.onUpdateDistance += progress.Add;
        race.Start(withBot: true);

        Assert.True(race.RunToOutcome(Budget), $"level {number}: no outcome after {Budget} s");
        Assert.True(race.Completed, $"level {number}: the bot lost ({(race.IsRace ? $"the runner drowned at {race.PlayerPosition}" : $"the avatar fell at {race.Avatar!.Placement.Position}")})");
        Assert.True(race.Errors.Count == 0, string.Join("\n", race.Errors));
        if (race.IsRace)
        {
            // The runner's own measure feeds the HUD's bar: from 0 at the start to nearly full at the line.
            Assert.InRange(progress[0], 0f, 0.01f);
            Assert.InRange(progress.Max(), 0.9f, 1f);
        }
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
