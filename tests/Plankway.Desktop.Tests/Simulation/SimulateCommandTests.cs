/*
 * Runs the simulate command inside the test process and checks its exit code, the JSON lines on
 * its output, the table or message on its error writer, and its report. Most tests hand
 * command-line words to Simulate, which parses them, builds the request, runs the command against
 * two string writers and returns the output split into lines. Tests that depend on exact gates and
 * water play the two small levels of RaceFixture, while the others play the shipped content. The
 * tests of the bot option's spelling stop at ReadBot and play nothing.
 */
using System.Text.Json;
using Plankway.Desktop.CommandLine;
using Plankway.Simulation;
using Plankway.Game.Tests;

namespace Plankway.Desktop.Tests.Simulation;

/// <summary>
/// Sharing a collection with the other FreshLaunch tests keeps xUnit from running them at the same
/// time as these, which matters because the game's managers and events are class-wide.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class SimulateCommandTests : FreshLaunch
{
    /// <summary>
    /// In the order the command writes them, since the tests compare sequences and a reordered
    /// field fails. This is the line of a run without --seeds; with --seeds a line also holds a
    /// seed.
    /// </summary>
    private static readonly string[] Fields = ["level", "outcome", "playerWon", "seconds", "planksLaid"];
    private static readonly string[] Outcomes = ["levelup", "failed", "timeout"];

    // A level of the shipped game played with the joystick avatar: the first of them.
    private static int JoystickLevel => LevelCatalogue.Read(Plankway.Simulation.GameContent.Open(GameContent())).JoystickLevels[0];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own data folder, shared by all the Simulate calls it makes.
    /// </summary>
    private readonly TempFolder _data = new();

    /// <summary>
    /// The override has to end in the base call, or the clean-up of FreshLaunch would be skipped.
    /// </summary>
    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Each_level_gives_one_json_line_with_its_five_fields_then_a_table_on_standard_error()
    {
        var (code, lines, error) = Simulate(GameContent(), "--levels", "1-2", "--bot");

        // Assert.True rather than Assert.Equal, so that a failure shows what the command wrote to
        // its error writer.
        Assert.True(code == ExitCodes.Ok, error);
        Assert.Equal(2, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            using var line = JsonDocument.Parse(lines[i]);
            var root = line.RootElement;
            Assert.Equal(Fields, root.EnumerateObject().Select(p => p.Name));
            // Lines come in ascending level order: index 0 holds level 1 and index 1 holds level
            // 2.
            Assert.Equal(i + 1, root.GetProperty("level").GetInt32());
            Assert.Contains(root.GetProperty("outcome").GetString(), Outcomes);
            Assert.True(root.GetProperty("playerWon").ValueKind is JsonValueKind.True or JsonValueKind.False, lines[i]);
            // The lower bound rejects a race that ended without a frame being played. The upper
            // one is the default timeout because no --timeout is passed.
            Assert.InRange(root.GetProperty("seconds").GetDouble(), 0.01, SimulateCommand.DefaultTimeoutSeconds);
            Assert.True(root.GetProperty("planksLaid").GetInt32() >= 0, lines[i]);
        }
        // The table heading has to be on the error writer; on the output it would break the
        // parsing of each line as JSON.
        Assert.Contains("level |", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_seed_gives_the_same_lines(bool bot)
    {
        // One seed over three levels gives three lines. Both branches are needed because a run
        // with the bot and a run without it take their input differently.
        string[] args = bot ? ["--levels", "1-3", "--seed", "4", "--bot"] : ["--levels", "1-3", "--seed", "4"];

        var first = Simulate(GameContent(), args);
        var second = Simulate(GameContent(), args);

        Assert.Equal(3, first.Lines.Length);
        // Whole lines are compared as text, so a difference in seconds or planks fails as much as
        // a different outcome. Both runs use the same data folder, so whatever the first leaves
        // there must not change the second.
        Assert.Equal(first.Lines, second.Lines);
    }

    [Fact]
    public void The_bot_wins_level_1_within_the_timeout()
    {
        var (code, lines, error) = Simulate(GameContent(), "--levels", "1", "--bot");

        Assert.True(code == ExitCodes.Ok, error);
        var line = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("levelup", line.GetProperty("outcome").GetString());
        Assert.True(line.GetProperty("planksLaid").GetInt32() > 0, lines[0]);
    }

    [Fact]
    public void On_a_joystick_level_the_bot_walks_the_avatar_home_with_its_stick_and_without_it_the_avatar_stands()
    {
        // The text serves both as the --levels argument and as part of the expected JSON below, so
        // it must not vary with the machine's culture.
        var level = JoystickLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var walked = Simulate(GameContent(), "--levels", level, "--bot", "--seed", "2");
        var left = Simulate(GameContent(), "--levels", level, "--timeout", "5");

        Assert.True(walked.Code == ExitCodes.Ok, walked.Error);
        var line = JsonDocument.Parse(Assert.Single(walked.Lines)).RootElement;
        Assert.Equal(Fields, line.EnumerateObject().Select(p => p.Name));
        Assert.Equal("levelup", line.GetProperty("outcome").GetString());
        Assert.True(line.GetProperty("playerWon").GetBoolean());
        Assert.Equal(0, line.GetProperty("planksLaid").GetInt32());
        // A walk of some 60 units at 6 a second, round ponds and hazards.
        Assert.InRange(line.GetProperty("seconds").GetDouble(), 9, 30);
        // The exact text also fixes the number format: a timeout of 5 is reported as 5.0, with the
        // decimal kept.
        Assert.Equal($"{{\"level\":{level},\"outcome\":\"timeout\",\"playerWon\":false,\"seconds\":5.0,\"planksLaid\":0}}", Assert.Single(left.Lines));
    }

    [Fact]
    public void The_bot_steers_to_the_side_gate_where_the_plain_runner_drowns()
    {
        using var fixture = new RaceFixture();

        // No gate stands straight ahead on level 1 of the fixture, so the plain runner reaches the
        // water with no planks and lays 0.
        var plain = Simulate(fixture.ContentDir, "--levels", "1");
        var bot = Simulate(fixture.ContentDir, "--levels", "1", "--bot");

        Assert.Contains("\"outcome\":\"failed\"", Assert.Single(plain.Lines));
        Assert.Contains("\"planksLaid\":0", plain.Lines[0]);
        var won = JsonDocument.Parse(Assert.Single(bot.Lines)).RootElement;
        Assert.Equal("levelup", won.GetProperty("outcome").GetString());
        // Only the +14 gate carries a runner over the 8 units of water.
        Assert.InRange(won.GetProperty("planksLaid").GetInt32(), 10, 14);
    }

    [Fact]
    public void Several_seeds_give_a_line_for_each_level_and_seed_in_turn()
    {
        using var fixture = new RaceFixture();

        var (code, lines, error) = Simulate(fixture.ContentDir, "--levels", "1-2", "--seeds", "1-2", "--bot");

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Equal(4, lines.Length);
        // Pairs of level and seed. The seed is the outer loop: both levels run with seed 1, then
        // both with seed 2.
        int[][] expected = [[1, 1], [2, 1], [1, 2], [2, 2]];
        for (var i = 0; i < lines.Length; i++)
        {
            var root = JsonDocument.Parse(lines[i]).RootElement;
            Assert.Equal(expected[i], new[] { root.GetProperty("level").GetInt32(), root.GetProperty("seed").GetInt32() });
        }
    }

    [Fact]
    public void A_level_the_catalogue_does_not_hold_is_reported_and_the_others_still_run()
    {
        using var fixture = new RaceFixture();

        // The fixture's catalogue holds two levels. The missing one is asked for first, so the
        // line for level 1 shows that the run went on after the error.
        var (code, lines, error) = Simulate(fixture.ContentDir, "--levels", "3,1");

        Assert.Equal(ExitCodes.Failed, code);
        // The comma after the 1 keeps a level such as 10 from matching.
        Assert.Contains("\"level\":1,", Assert.Single(lines));
        Assert.Contains("level 3", error);
    }

    [Theory]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "3-1")]
    [InlineData("--levels", "one")]
    [InlineData("--levels", "1,,2")]
    [InlineData("--seeds", "2-x")]
    [InlineData("--timeout", "0")]
    public void Bad_numbers_are_refused_before_any_level_runs(string option, string value)
    {
        using var fixture = new RaceFixture();

        // Simulate asserts that parsing gave no errors, so these values get through the parser and
        // it is the command itself that refuses them. The cases are a level below 1, a range that
        // runs backwards, a word, an empty entry in a list, a seed range with no number at its end
        // and a timeout of zero.
        var (code, lines, error) = Simulate(fixture.ContentDir, option, value);

        Assert.Equal(ExitCodes.Environment, code);
        Assert.Empty(lines);
        Assert.Contains(option, error);
    }

    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--bot" }, true, false)]
    [InlineData(new[] { "--bot", "--levels", "1" }, true, false)]
    [InlineData(new[] { "--bot", "careless" }, true, true)]
    [InlineData(new[] { "--levels", "1", "--bot", "careless" }, true, true)]
    public void The_bot_option_alone_is_the_bot_and_with_careless_the_careless_bot(string[] args, bool bot, bool careless)
    {
        // In the case where --levels follows --bot directly, the parser must leave --levels as an
        // option of its own and not take it as the bot's name.
        var parsed = PlankwayCommandLine.Build().Parse(["simulate", .. args]);

        Assert.Empty(parsed.Errors);
        // The value is null both when --bot is absent and when it stands without a name, so its
        // presence is passed separately.
        var which = SimulateRequest.ReadBot(parsed.GetResult("--bot") is not null, parsed.GetValue<string?>("--bot"), out var problem);
        Assert.Equal((bot, careless), which);
        Assert.Null(problem);
    }

    [Fact]
    public void A_bot_name_it_does_not_know_is_refused_with_the_names_it_does()
    {
        // Called directly because Simulate asserts that the bot was understood and would fail
        // before returning the message.
        var which = SimulateRequest.ReadBot(true, "reckless", out var problem);

        Assert.Null(which);
        Assert.Contains("reckless", problem);
        Assert.Contains("careless", problem);
    }

    [Fact]
    public void The_careless_bot_plays_the_same_race_for_a_seed_and_another_for_another_seed()
    {
        using var fixture = new RaceFixture();

        var first = Simulate(fixture.ContentDir, "--levels", "1", "--bot", "careless", "--seeds", "1-3");
        var again = Simulate(fixture.ContentDir, "--levels", "1", "--bot", "careless", "--seeds", "1-3");
        var steady = Simulate(fixture.ContentDir, "--levels", "1", "--bot", "--seeds", "1-3");

        Assert.Equal(3, first.Lines.Length);
        Assert.Equal(first.Lines, again.Lines);
        // Slower off the mark than the steady bot, and not by the same for every seed: on each seed the
        // careless bot either falls in or gets over later.
        var careless = first.Lines.Select(Seconds).ToArray();
        // Fails if the three seeds all gave the same time, which would mean the seed has no effect
        // on the careless bot.
        Assert.True(careless.Distinct().Count() > 1, string.Join("\n", first.Lines));
        for (var i = 0; i < 3; i++)
        {
            var fell = first.Lines[i].Contains("\"outcome\":\"failed\"", StringComparison.Ordinal);
            // A fall ends the race early, so its time says nothing about speed and is let through.
            // With one level, line i of both runs belongs to seed i + 1, which makes the pairs
            // comparable.
            Assert.True(fell || careless[i] > Seconds(steady.Lines[i]), $"careless {first.Lines[i]} against {steady.Lines[i]}");
        }
    }

    [Fact]
    public void The_report_gives_a_row_a_level_with_planks_hazards_and_how_each_runner_fared_then_the_figures()
    {
        using var fixture = new RaceFixture();

        // --bot is left out, yet the rows still carry the bot's figures, as the report plays its
        // own runs.
        var (code, lines, error) = Simulate(fixture.ContentDir, "--levels", "1-2", "--seeds", "1-2", "--report");

        Assert.True(code == ExitCodes.Ok, error);
        Assert.StartsWith("level kind", lines[0]);
        // Row 0 is the heading. Splitting on spaces makes each percent sign an entry of its own,
        // so two percentages fill entries 5 to 8.
        var first = lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // 8 units of water less the runner's reach onto each island, at 0.6 a plank: 13 planks; the +14
        // gate is the best of its row. The untouched runner drowns, the bot takes the +14 gate.
        Assert.Equal(["1", "race"], first[..2]);
        Assert.Equal("14/13", first[3]);
        Assert.Equal("none", first[4]);
        Assert.Equal(["0", "%", "100", "%"], first[5..9]);
        var second = lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["2", "race"], second[..2]);
        // A hazard takes two entries, a count and a kind, where "none" takes one, so the columns
        // after it shift by one in this row.
        Assert.Equal(["1", "ball"], second[4..6]);
        Assert.Contains(lines, l => l.Contains("the bot levels up in at least 80 % of seeds on ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("levels 1-10: careless bot wins ", StringComparison.Ordinal));
    }

    private static double Seconds(string line) => JsonDocument.Parse(line).RootElement.GetProperty("seconds").GetDouble();

    private static string GameContent() =>
        ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>Runs the command as the command line would, with its own writers instead of the console.</summary>
    private (int Code, string[] Lines, string Error) Simulate(string content, params string[] args)
    {
        var parsed = PlankwayCommandLine.Build().Parse(["simulate", .. args]);
        Assert.Empty(parsed.Errors);
        var bot = SimulateRequest.ReadBot(parsed.GetResult("--bot") is not null, parsed.GetValue<string?>("--bot"), out var problem);
        Assert.True(bot is not null, problem);
        var request = new SimulateRequest(
            parsed.GetValue<string>("--levels")!,
            bot.Value.Bot,
            parsed.GetValue<string?>("--seeds"),
            parsed.GetValue<double>("--timeout"),
            Careless: bot.Value.Careless,
            Report: parsed.GetValue<bool>("--report"));
        // The single --seed travels in the host options, while the --seeds range travels in the
        // request.
        var options = new HostOptions { ContentDir = content, DataDir = _data.Path, Seed = parsed.GetValue<int>("--seed") };
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SimulateCommand.Run(options, request, output, error);
        // Trimming drops the carriage return that a Windows line end leaves behind, and empty
        // entries go, so the array length is the number of lines written.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, lines, error.ToString());
    }
}
