using Plankway.Desktop.Benchmarks;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.UI;
using Plankway.Game;
using Plankway.Platform.Diagnostics;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// `plankway`: the game in a window until it is closed or the game asks to quit (the exit prompt). The
/// window moves between the game and the controls lab when either asks for the other.
/// </summary>
internal static class PlayCommand
{
    public static int Run(HostOptions options)
    {
        var startup = options.StartupReportPath is null ? null : new StartupTimings();
        var log = new GameLog();
        var ahead = StartAhead.Begin(options, log);
        using var host = WindowHost.TryOpen(options, log, out var problem, startup);
        var (first, tuning) = ahead.TakeScene(startup);
        using var endpoint = tuning;
        startup?.Mark(StartupTimings.WaitAhead);
        if (host is null)
        {
            Console.Error.WriteLine($"error: {problem}");
            return ExitCodes.Environment;
        }
        if (tuning is null)
        {
            return ExitCodes.Environment;
        }
        var scenes = SceneSwitcher.TryStart(scene =>
        {
            host.Attach(scene);
            // Before the scene's template loads: its tuning panel resolves its document against the store.
            tuning.Connect(scene);
        }, first, options, log, out var loadProblem);
        startup?.Mark(StartupTimings.Content);
        if (scenes is null)
        {
            Console.Error.WriteLine($"error: {loadProblem}");
            return ExitCodes.Failed;
        }
        var report = options.ReportUiPath is null ? null : new UIStateReport(options.ReportUiPath, log);
        var quit = false;
        ApplicationQuit.Handler = () => quit = true;
        try
        {
            while (!quit && !host.ShouldClose)
            {
                host.RunFrame(scenes.Current);
                report?.AfterFrame(scenes.Current);
                scenes.AfterFrame();
                if (startup is not null)
                {
                    // The first picture is on the screen: that is all a start-up measurement waits for.
                    ahead.Report(startup);
                    StartupBench.Report(startup, host, options.StartupReportPath!);
                    quit = true;
                }
            }
        }
        finally
        {
            ApplicationQuit.Handler = null;
            // The frame loop saves after every frame; this catches a change made after the last one.
            scenes.Save();
            report?.Write(scenes.Current);
        }
        return ExitCodes.Ok;
    }
}
