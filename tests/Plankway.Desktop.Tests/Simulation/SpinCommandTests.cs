/*
 * Runs the spin command and the spin bench inside the test process and checks what they print.
 * Spin parses command-line words, runs the command against two string writers and turns each JSON
 * line into a Line, handing back the raw text as well. The tests then compare the prize drawn with
 * the symbols at rest and the win animation, repeat seeds, and try values out of range. The bench
 * test calls BenchCommand directly, without the parser.
 */
using System.Text.Json;
using Plankway.Desktop.CommandLine;
using Plankway.Game.Tests;

namespace Plankway.Desktop.Tests.Simulation;

[Collection(FreshLaunch.Collection)]
public sealed class SpinCommandTests : FreshLaunch
{
    /// <summary>
    /// In the order they are printed; Spin checks it on each line it reads, so every test that gets
    /// lines back depends on it.
    /// </summary>
    private static readonly string[] Fields = ["drawn", "middle", "animation", "seconds"];
    private static readonly string[] Types = ["Coin", "Gem", "Heart", "Costume", "Treasure"];

    private readonly TempFolder _data = new();

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    private sealed record Line(string Drawn, string[] Middle, bool Animation, double Seconds)
    {
        /// <summary>
        /// Three equal symbols leave one distinct value, while two equal and one different leave
        /// two. An empty array leaves none and is not a row.
        /// </summary>
        public bool RowOfOne => Middle.Distinct().Count() == 1;
    }

    /// <summary>
    /// The two ends of the accepted range: at 100 each spin must win, at 0 a win is still possible
    /// but rare.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void Every_spin_prints_its_draw_and_rest_and_a_row_of_one_type_comes_exactly_with_a_prize(int matching)
    {
        var (code, lines, error, _) = Spin("--count", "200", "--seed", "1", "--matching", matching.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Equal(200, lines.Length);
        foreach (var line in lines)
        {
            Assert.Equal(3, line.Middle.Length);
            Assert.All(line.Middle, t => Assert.Contains(t, Types));
            Assert.Equal(line.Drawn != "None", line.Animation);
            // Checked in both directions: a prize needs a row of one type, and a blank must not
            // come to rest on one by chance.
            Assert.Equal(line.Drawn != "None", line.RowOfOne);
            if (line.Animation)
            {
                // The first symbol is enough, since the row has just been shown to hold a single
                // type.
                Assert.Equal(line.Drawn, line.Middle[0]);
            }
            // The last reel may stop from 4 s on and finds its symbol within one turn of the loop at the slowest speed.
            Assert.InRange(line.Seconds, 4.0, 10.0);
        }
        var prizes = lines.Count(l => l.Animation);
        if (matching == 100)
        {
            Assert.Equal(200, prizes);
        }
        else
        {
            // One chance in 101 a spin: about 2 of 200; 8 or more would happen less than once in a million runs.
            Assert.InRange(prizes, 0, 7);
        }
        // One number serves for all three totals because the loop has shown that draw, animation
        // and row agree on each spin.
        Assert.Contains($"200 spins: {prizes} prizes drawn, {prizes} win animations, {prizes} rows of one type", error);
    }

    [Fact]
    public void The_same_seed_gives_the_same_spins_and_the_scenes_own_chance_is_used_without_matching()
    {
        var first = Spin("--count", "30", "--seed", "5");
        var second = Spin("--count", "30", "--seed", "5");
        var other = Spin("--count", "30", "--seed", "6");

        // The raw text is compared because Line is a record with an array in it, and record
        // equality compares arrays by reference, so equal spins would count as different.
        Assert.Equal(first.Raw, second.Raw);
        Assert.NotEqual(first.Raw, other.Raw);
        // 25 chances in 101: some prizes and some blanks in 30 spins.
        Assert.InRange(first.Lines.Count(l => l.Animation), 1, 29);
    }

    [Theory]
    [InlineData("--count", "0")]
    [InlineData("--matching", "101")]
    [InlineData("--matching", "-1")]
    public void Counts_and_chances_out_of_range_are_refused_before_anything_runs(params string[] args)
    {
        // Spin asserts that parsing gave no errors, so the refusal comes from the command. The
        // values lie just outside what it takes: 0 spins, and chances on either side of 0 to 100.
        var (code, lines, error, _) = Spin(args);

        Assert.Equal(ExitCodes.Environment, code);
        Assert.Empty(lines);
        Assert.StartsWith("error: --", error);
    }

    [Fact]
    public void The_spin_bench_prints_its_frame_rate_bytes_per_frame_and_bytes_per_press()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = BenchCommand.Run(new HostOptions { ContentDir = GameContent(), DataDir = _data.Path }, new BenchRequest(null, false, Spin: true), output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        var text = output.ToString();
        // The leading digit from 1 to 9 rejects a rate of 0, which the byte figures below may
        // have. The optional \r is there because $ in .NET matches only before \n.
        Assert.Matches(@"(?m)^frames_per_second: [1-9][0-9]*\r?$", text);
        Assert.Matches(@"(?m)^bytes_per_frame: [0-9]+(\.[0-9]+)?\r?$", text);
        Assert.Matches(@"(?m)^bytes_per_press: [0-9]+\r?$", text);
        // With Spin set, a first argument of 1 in place of null is refused with the Environment
        // code.
        Assert.Equal(ExitCodes.Environment, BenchCommand.Run(new HostOptions { ContentDir = GameContent() }, new BenchRequest(1, false, Spin: true), TextWriter.Null, TextWriter.Null));
    }

    private static string GameContent() =>
        ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>Runs the command as the command line would, with its own writers instead of the console.</summary>
    private (int Code, Line[] Lines, string Error, string Raw) Spin(params string[] args)
    {
        var parsed = PlankwayCommandLine.Build().Parse(["spin", .. args]);
        Assert.Empty(parsed.Errors);
        // Without --matching the value is null, not 0, which leaves the scene's own chance in
        // force.
        var request = new SpinRequest(parsed.GetValue<int>("--count"), parsed.GetValue<int?>("--matching"));
        var options = new HostOptions { ContentDir = GameContent(), DataDir = _data.Path, Seed = parsed.GetValue<int>("--seed") };
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SpinCommand.Run(options, request, output, error);
        var raw = output.ToString();
        var lines = new List<Line>();
        foreach (var text in raw.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var root = JsonDocument.Parse(text).RootElement;
            Assert.Equal(Fields, root.EnumerateObject().Select(p => p.Name));
            lines.Add(new Line(
                root.GetProperty("drawn").GetString()!,
                root.GetProperty("middle").EnumerateArray().Select(e => e.GetString()!).ToArray(),
                root.GetProperty("animation").GetBoolean(),
                root.GetProperty("seconds").GetDouble()));
        }
        return (code, lines.ToArray(), error.ToString(), raw);
    }
}
