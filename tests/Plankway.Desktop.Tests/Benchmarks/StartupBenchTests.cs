/*
 * Checks the start-up bench from both ends. In process, it looks at the arguments built for a
 * launch and at the requests the bench refuses; in child processes, at what the program says
 * without a display and at the report it writes after a real start. That report is plain text with
 * one name and one number of milliseconds per line, which the last test parses and adds up.
 */
using System.Globalization;
using Plankway.Desktop.Benchmarks;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Tests.Smoke;

namespace Plankway.Desktop.Tests.Benchmarks;

/// <summary>
/// xUnit does not run tests of one collection at the same time, so these launches do not overlap
/// with others in the window collection.
/// </summary>
[Collection(EndToEnd.WindowCollection.Name)]
public sealed class StartupBenchTests
{
    [Fact]
    public void A_launch_is_given_the_same_options_as_the_bench_and_where_to_report()
    {
        using var folder = new TempFolder();
        var options = new HostOptions
        {
            ContentDir = folder.Path, DataDir = folder.File("data"), Seed = 7, Width = 720, Height = 1280, TargetFps = 30,
            SceneResource = StartScene.GameResource, TuningUri = "http://127.0.0.1:9/store/",
        };
        // The arguments go through the real command-line parser, so an option renamed or dropped
        // on one side shows up as a parse error or a wrong value.
        var root = PlankwayCommandLine.Build();
        var result = root.Parse(StartupBench.Arguments(options, folder.File("report.txt")));
        Assert.Empty(result.Errors);

        Assert.Equal(folder.Path, result.GetValue<string?>("--content"));
        Assert.Equal(options.DataDir, result.GetValue<string?>("--data-dir"));
        Assert.Equal((7, 720, 1280, 30), (result.GetValue<int>("--seed"), result.GetValue<int>("--width"), result.GetValue<int>("--height"), result.GetValue<int>("--fps")));
        Assert.Equal(StartScene.GameResource, StartScene.Resolve(result.GetValue<string?>("--scene")));
        Assert.Equal(options.TuningUri, result.GetValue<string?>("--tuning-uri"));
        Assert.Equal(folder.File("report.txt"), result.GetValue<string?>("--startup-report"));
    }

    /// <summary>
    /// Each row pairs Startup with one other measurement: level 3, render or spin. The error must
    /// open with --startup, so a complaint about the unused content folder would not pass.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(null, true, false)]
    [InlineData(null, false, true)]
    public void The_start_up_bench_takes_no_other_measurement_with_it(int? level, bool render, bool spin)
    {
        var error = new StringWriter();

        var code = BenchCommand.Run(new HostOptions { ContentDir = "unused" }, new BenchRequest(level, render, spin, Startup: true), TextWriter.Null, error);

        Assert.Equal(ExitCodes.Environment, code);
        Assert.StartsWith("error: --startup", error.ToString());
    }

    [Fact]
    public void Without_a_display_the_start_up_bench_says_the_game_could_not_start()
    {
        // Both display variables are taken from the child's environment, for X11 and for Wayland.
        // The reason, "no display", must still reach the bench's error text.
        var result = PlankwayProcess.Run(["bench", "--startup"], environment =>
        {
            environment.Remove("DISPLAY");
            environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.False(result.TimedOut, result.ToString());
        Assert.True(result.ExitCode == ExitCodes.Environment, result.ToString());
        Assert.Contains("did not report its start", result.Error, StringComparison.Ordinal);
        Assert.Contains("no display", result.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_game_reports_its_start_part_by_part_after_its_first_frame_and_stops()
    {
        // On CI a missing DISPLAY does not skip the test, so a build machine without one goes on
        // to the launch and its checks.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !EndToEnd.DesktopRequirements.IsCi, "no display (DISPLAY is not set)");
        using var folder = new TempFolder();
        var report = folder.File("startup.txt");

        var result = PlankwayProcess.Run(["--scene", "game", "--data-dir", folder.File("data"), "--startup-report", report]);

        Assert.False(result.TimedOut, result.ToString());
        Assert.True(result.ExitCode == 0, result.ToString());
        // A line such as "audio_ms: 12.5" becomes a name and a number. A line without the
        // separator or a repeated name throws, which fails the test.
        var figures = File.ReadAllLines(report)
            .Select(line => line.Split(": "))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        var parts = new[] { "runtime_ms", "window_ms", "renderer_ms", "audio_ms", "ui_painters_ms", "wait_for_scene_ahead_ms", "content_ms", "first_frame_ms" };
        foreach (var part in parts)
        {
            Assert.True(figures.TryGetValue(part, out var ms) && ms >= 0, $"{part} missing or negative:\n{File.ReadAllText(report)}");
        }
        // The parts follow one another: together they are the whole start.
        Assert.Equal(figures["startup_ms"], parts.Sum(p => figures[p]), 0.5);
        Assert.InRange(figures["startup_ms"], 1, PlankwayProcess.Timeout.TotalMilliseconds);
        // This figure only has to be present: it is not among the parts, so it has no share in the
        // sum above.
        Assert.True(figures.ContainsKey("ui_atlases_ms"), File.ReadAllText(report));
    }
}
