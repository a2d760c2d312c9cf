using System.Text.Json;
using Plankway.Desktop.CommandLine;
using Plankway.Simulation;
using EnemyAI = Plankway.Game.EnemyAI;

namespace Plankway.Desktop.Tests.Simulation;

/// <summary>
/// Every level of the shipped catalogue played headless by the planner-driven bot, through the touch
/// input a player has: it levels up on each, so no level is beyond a good player, and on each race
/// level the runner left alone drowns, so no level plays itself (the tutorial excepted), while the AI
/// runners get over every water on their own gates.
/// </summary>
[Collection(SimulationCollection.Name)]
public sealed class ShippedLevelsBotTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly RaceSimulator _simulator;

    public ShippedLevelsBotTests() => _simulator = new RaceSimulator(GameContent(), _data.Path);

    public void Dispose() => _data.Dispose();

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= LevelCount(); n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_levels_up_and_the_untouched_runner_does_not(int level)
    {
        var bot = _simulator.Run(level, 1, true, SimulateCommand.DefaultTimeoutSeconds, out var problem);
        var plain = _simulator.Run(level, 1, false, 60, out _);
        var facts = _simulator.Survey(level, out _);

        Assert.True(bot is not null, problem);
        Assert.Equal(LevelOutcome.LevelUp, bot.Outcome);
        Assert.NotNull(facts);
        Assert.NotNull(plain);
        if (facts.IsRace && level > 1)
        {
            Assert.Equal(LevelOutcome.Failed, plain.Outcome);
        }
        else if (!facts.IsRace)
        {
            Assert.Equal(LevelOutcome.Timeout, plain.Outcome);
        }
        // The levels after the first fifteen are races of 20 to 40 seconds for the bot, or walks.
        if (level > 15 && facts.IsRace)
        {
            Assert.InRange(bot.Seconds, 20, 41);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ai_runners_bridge_every_water_on_their_own_gates_and_cross_the_line(int level)
    {
        var host = _simulator.NewHost(1);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, level, out var problem);
        Assert.True(session is not null, problem);
        var enemies = new List<EnemyAI>();
        session.Level.Owner.GetAllInChildren(enemies);
        if (session.Runner is null)
        {
            Assert.Empty(enemies);
            return;
        }
        var finishZ = session.Level.finishLine!.Position.Z;

        // The player's runner left alone keeps off their gates.
        session.Start(withBot: false);
        host.StepUntil(() => enemies.TrueForAll(e => !e.startRunning || e.rb!.UseGravity), 60 * 60);

        Assert.InRange(enemies.Count, 2, 3);
        foreach (var enemy in enemies)
        {
            Assert.False(enemy.rb!.UseGravity, $"level {level}: {enemy.Owner.Parent!.Name} drowned at {enemy.Placement.Position}");
            // The runner that chases the player's own gates is left without planks when the player takes none.
            if (MathF.Abs(enemy.Placement.Position.X) > 4.5f)
            {
                Assert.True(enemy.Placement.Position.Z > finishZ, $"level {level}: {enemy.Owner.Parent!.Name} stopped at {enemy.Placement.Position}");
            }
        }
    }

    private static string GameContent() =>
        ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var problem) ?? throw new InvalidOperationException(problem);

    private static int LevelCount()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var main = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent(), "Scenes", "Main.json")), options);
        foreach (var child in main.RootElement.GetProperty("children").EnumerateArray())
        {
            if (child.TryGetProperty("components", out var components))
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.GetProperty("type").GetString() == "LevelManager")
                    {
                        return component.GetProperty("_noOfLevels").GetInt32();
                    }
                }
            }
        }
        throw new InvalidOperationException("the main scene has no LevelManager");
    }
}
