/*
 * Follows the bench command from its arguments to its printed figures. The parsing tests only
 * build the command line and inspect the result, while the later ones call BenchCommand.Run or
 * LevelLoadBench directly and read the exit code, the text written or the level found. Tests that
 * really load levels take their content and data folders from a RaceFixture, disposed when the
 * test ends.
 */
using Plankway.Desktop.Benchmarks;
using Plankway.Desktop.CommandLine;
using Plankway.Game.Tests;

namespace Plankway.Desktop.Tests.Simulation;

/// <summary>
/// xUnit runs the classes of one collection one after another, not side by side.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class BenchCommandTests : FreshLaunch
{
    [Theory]
    [InlineData(new[] { "bench" }, null, false)]
    [InlineData(new[] { "bench", "--level", "12" }, 12, false)]
    [InlineData(new[] { "bench", "--level", "3", "--render", "--seed", "2" }, 3, true)]
    public void Bench_takes_a_level_and_a_render_switch(string[] args, int? level, bool render)
    {
        var parsed = PlankwayCommandLine.Build().Parse(args);

        Assert.Empty(parsed.Errors);
        // Read as a nullable int, so a missing --level shows as null and not as level 0.
        Assert.Equal(level, parsed.GetValue<int?>("--level"));
        Assert.Equal(render, parsed.GetValue<bool>("--render"));
    }

    [Theory]
    [InlineData("bench", "--level", "twelve")]
    [InlineData("bench", "--level")]
    public void A_level_that_is_no_number_is_refused(params string[] args) =>
        Assert.NotEmpty(PlankwayCommandLine.Build().Parse(args).Errors);

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    public void Render_without_a_level_and_a_level_below_one_stop_before_anything_runs(int? level, bool render)
    {
        var error = new StringWriter();

        // Both requests must be turned away before content is read, so the folder name is never
        // meant to be looked up.
        var code = BenchCommand.Run(new HostOptions { ContentDir = "unused" }, new BenchRequest(level, render), TextWriter.Null, error);

        Assert.Equal(ExitCodes.Environment, code);
        Assert.StartsWith("error: ", error.ToString());
    }

    [Fact]
    public void A_level_bench_prints_its_figures_by_name()
    {
        using var fixture = new RaceFixture();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = BenchCommand.Run(new HostOptions { ContentDir = fixture.ContentDir, DataDir = fixture.DataDir }, new BenchRequest(1, false), output, error);

        // Assert.True takes a message, so a failing run shows what the command wrote to its error
        // writer.
        Assert.True(code == ExitCodes.Ok, error.ToString());
        // TrimEntries also drops the carriage return of Windows line ends, which would keep the
        // patterns' $ from matching.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^frames_per_second: [1-9][0-9]*$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^bytes_per_frame: [0-9]+(\.[0-9]+)?$"));
        // Needs a digit other than zero before the point, so at least 1.0; the bot's figure below
        // may be 0.0.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^sim_ms_per_60s: [0-9]*[1-9][0-9]*\.[0-9]$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^bot_ms_per_60s: [0-9]+\.[0-9]$"));
        // The pattern alone would accept 0.00, so that value is ruled out separately.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^level_load_ms: [0-9]+\.[0-9]{2}$") && !l.EndsWith(" 0.00", StringComparison.Ordinal));
    }

    [Fact]
    public void The_largest_level_is_the_catalogue_level_with_the_most_objects()
    {
        using var fixture = new RaceFixture();

        // Level 2 has a swinging ball (two objects) and one gate where level 1 has two gates.
        var (level, objects) = LevelLoadBench.FindLargest(fixture.ContentDir, fixture.DataDir, 1, out var problem);

        Assert.Null(problem);
        Assert.Equal(2, level);
        Assert.True(objects > 3, $"{objects} objects");
    }
}
