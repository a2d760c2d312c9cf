using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// <c>plankway bench --startup</c>: launches the game as a player does, several times over, each launch a
/// fresh process that stops after its first main-menu frame is on the screen and reports how long that
/// took from the process's own start, part by part (<see cref="StartupTimings"/>). Prints the median of
/// each figure: one launch can land on a busy moment of the machine, and a start-up happens only once a
/// process, so it cannot be repeated inside one.
/// </summary>
internal static class StartupBench
{
    public const int Launches = 7;

    /// <summary>A launch that has not shown its first frame by then is stuck, not slow.</summary>
    public static readonly TimeSpan LaunchTimeLimit = TimeSpan.FromSeconds(60);

    public static int Run(HostOptions options, BenchRequest request, TextWriter output, TextWriter error)
    {
        if (request.Level is not null || request.Render || request.Spin)
        {
            error.WriteLine("error: --startup measures the game's start on its own; it takes no --level, --render or --spin");
            return ExitCodes.Environment;
        }
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to start the game from");
            return ExitCodes.Environment;
        }
        var figures = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var order = new List<string>();
        var report = Path.Combine(Path.GetTempPath(), $"plankway-startup-{Environment.ProcessId}.txt");
        try
        {
            for (var launch = 0; launch < Launches; launch++)
            {
                File.Delete(report);
                if (Launch(options, report, out var problem, out var exitCode) is not { } lines)
                {
                    error.WriteLine($"error: launch {launch + 1} of the game did not report its start: {problem}");
                    // A game that could not start (no display) leaves nothing to measure: so says the bench.
                    return exitCode == ExitCodes.Environment ? ExitCodes.Environment : ExitCodes.Failed;
                }
                foreach (var (name, ms) in lines)
                {
                    if (!figures.TryGetValue(name, out var list))
                    {
                        figures[name] = list = new List<double>();
                        order.Add(name);
                    }
                    list.Add(ms);
                }
            }
        }
        finally
        {
            File.Delete(report);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: {Launches} launches of the game to its first main-menu frame, {options.Width}x{options.Height}; medians, in ms from the process's start"));
        foreach (var name in order)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {Median(figures[name]):0.0}"));
        }
        var total = figures.TryGetValue("startup_ms", out var all) ? all : [];
        output.WriteLine("startup_ms_each: " + string.Join(" ", total.ConvertAll(ms => ms.ToString("0", CultureInfo.InvariantCulture))));
        return ExitCodes.Ok;
    }

    /// <summary>In the launched game, once its first frame is shown: the times go to the file the bench reads.</summary>
    public static void Report(StartupTimings startup, WindowHost host, string path)
    {
        startup.Mark(StartupTimings.FirstFrame);
        startup.Within["ui_atlases"] = host.UI.AtlasPrepareMilliseconds;
        File.WriteAllText(path, startup.Describe());
    }

    private static List<(string Name, double Ms)>? Launch(HostOptions options, string report, out string problem, out int exitCode)
    {
        exitCode = ExitCodes.Failed;
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as `dotnet plankway.dll`, the host is dotnet and the game is the entry assembly.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll)
        {
            start.ArgumentList.Add(dll);
        }
        foreach (var arg in Arguments(options, report))
        {
            start.ArgumentList.Add(arg);
        }
        using var game = Process.Start(start);
        if (game is null)
        {
            problem = $"{start.FileName} did not start";
            return null;
        }
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(LaunchTimeLimit))
        {
            game.Kill(entireProcessTree: true);
            problem = $"no first frame within {LaunchTimeLimit.TotalSeconds:0} s";
            return null;
        }
        exitCode = game.ExitCode;
        if (!File.Exists(report))
        {
            var said = errors.Result.Trim();
            problem = $"exit code {game.ExitCode}" + (said.Length > 0 ? $": {said}" : "");
            return null;
        }
        problem = "";
        var figures = new List<(string, double)>();
        foreach (var line in File.ReadAllLines(report))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && double.TryParse(line.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
            {
                figures.Add((line[..colon], ms));
            }
        }
        return figures;
    }

    /// <summary>The launched game's command line: the options this bench was given, and where to report.</summary>
    public static List<string> Arguments(HostOptions options, string report)
    {
        var args = new List<string>
        {
            "--content", options.ContentDir!,
            "--seed", options.Seed.ToString(CultureInfo.InvariantCulture),
            "--width", options.Width.ToString(CultureInfo.InvariantCulture),
            "--height", options.Height.ToString(CultureInfo.InvariantCulture),
            "--fps", options.TargetFps.ToString(CultureInfo.InvariantCulture),
            "--scene", options.SceneResource,
        };
        if (options.DataDir is not null)
        {
            args.Add("--data-dir");
            args.Add(options.DataDir);
        }
        if (options.TuningUri is not null)
        {
            args.Add("--tuning-uri");
            args.Add(options.TuningUri);
        }
        args.Add("--startup-report");
        args.Add(report);
        return args;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
