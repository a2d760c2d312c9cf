using Plankway.Simulation;
using RunOutcome = Plankway.Simulation.LevelOutcome;

namespace Plankway.Game.Tests;

/// <summary>
/// Every level of the shipped catalogue played whole at 60 frames a second, as the simulate command
/// plays it: the route planner's bot levels up on each (on a race, the progress bar's measure filling
/// up on the way), a player who does nothing wins the tutorial and nothing else, and the AI runners
/// get over every water on their own gates.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class LevelBalanceTests
{
    private const float Budget = 60f;

    public static TheoryData<int> EveryLevel() => ShippedContent.AllLevels();

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_route_planner_levels_up_on_every_level(int number)
    {
        using var race = new LevelRace(number);
        var progress = new List<float>();
        CustomEventManager.onUpdateDistance += progress.Add;

        var result = race.Play(seed: 1, withBot: true, Budget);

        Assert.True(result.Outcome == RunOutcome.LevelUp, $"level {number}: {result.Outcome} after {result.Seconds:0.0} s ({(race.IsRace ? $"the runner at {race.PlayerPosition}" : $"the avatar at {race.Avatar!.Placement.Position}")})");
        Assert.True(race.Errors.Count == 0, string.Join("\n", race.Errors));
        if (race.IsRace)
        {
            // The runner's own measure feeds the HUD's bar: from 0 at the start to nearly full at the line.
            Assert.InRange(progress[0], 0f, 0.01f);
            Assert.InRange(progress.Max(), 0.9f, 1f);
            // No race takes the bot more than 40 seconds, and those of the catalogue's later half take at least 20.
            Assert.InRange(result.Seconds, number > ShippedContent.LevelCount / 2 ? 20 : 0, 41);
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Left_alone_the_player_wins_only_the_tutorial_while_the_ai_runners_bridge_every_water_on_their_own_gates(int number)
    {
        using var race = new LevelRace(number);
        var enemies = new List<EnemyAI>(race.Enemies);

        var result = race.Play(seed: 1, withBot: false, Budget);

        // A runner runs straight on into the water of every race but the first; an avatar stands where it starts.
        var expected = number == 1 ? RunOutcome.LevelUp : race.IsRace ? RunOutcome.Failed : RunOutcome.Timeout;
        Assert.True(result.Outcome == expected, $"level {number}: {result.Outcome} after {result.Seconds:0.0} s, not {expected}");
        if (!race.IsRace)
        {
            Assert.Empty(enemies);
            return;
        }

        // The player's runner that takes no gate leaves the AI runners theirs: they race on to the end.
        var finishZ = race.Level.finishLine!.Position.Z;
        race.Host.StepUntil(() => enemies.TrueForAll(e => !e.startRunning || e.rb!.UseGravity), 60 * 60);
        Assert.InRange(enemies.Count, 2, 3);
        foreach (var enemy in enemies)
        {
            Assert.False(enemy.rb!.UseGravity, $"level {number}: {enemy.Owner.Parent!.Name} drowned at {enemy.Placement.Position}");
            // The runner that chases the player's own gates is left without planks when the player takes none.
            if (MathF.Abs(enemy.Placement.Position.X) > 4.5f)
            {
                Assert.True(enemy.Placement.Position.Z > finishZ, $"level {number}: {enemy.Owner.Parent!.Name} stopped at {enemy.Placement.Position}");
            }
        }
    }
}
