using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop.Tests.Simulation;

[Collection(SimulationCollection.Name)]
public sealed class BenchCommandTests
{
    [Theory]
    [InlineData(new[] { "bench" }, null, false)]
    [InlineData(new[] { "bench", "--level", "12" }, 12, false)]
    [InlineData(new[] { "bench", "--level", "3", "--render", "--seed", "2" }, 3, true)]
    public void Bench_takes_a_level_and_a_render_switch(string[] args, int? level, bool render)
    {
        var parsed = PlankwayCommandLine.Build().Parse(args);

        Assert.Empty(parsed.Errors);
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

        var code = BenchCommand.Run(new HostOptions { ContentDir = "unused" }, new BenchRequest(level, render), TextWriter.Null, error);

        Assert.Equal(ExitCodes.Environment, code);
        Assert.StartsWith("error: ", error.ToString());
    }

    [Fact]
    public void A_level_bench_prints_its_frame_rate_and_bytes_per_frame()
    {
        using var fixture = new RaceFixture();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = BenchCommand.Run(new HostOptions { ContentDir = fixture.ContentDir, DataDir = fixture.DataDir }, new BenchRequest(1, false), output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^frames_per_second: [1-9][0-9]*$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^bytes_per_frame: [0-9]+(\.[0-9]+)?$"));
    }
}
