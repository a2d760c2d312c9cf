using Plankway.Desktop.Hosting;
using Plankway.Desktop.UI;
using Plankway.Game;
using Plankway.Platform.Diagnostics;

namespace Plankway.Desktop.CommandLine;

/// <summary>`plankway`: the game in a window until it is closed or the game asks to quit (the exit prompt).</summary>
internal static class PlayCommand
{
    public static int Run(HostOptions options)
    {
        var log = new GameLog();
        using var host = WindowHost.TryOpen(options, log, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine($"error: {problem}");
            return ExitCodes.Environment;
        }
        var scene = GameSession.CreateScene(options, log);
        host.Attach(scene);
        using var tuning = TuningEndpoint.TryAttach(scene, options, log);
        if (tuning is null)
        {
            return ExitCodes.Environment;
        }
        if (StartScene.TryLoad(scene, options.SceneResource, out var loadProblem) is null)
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
                host.RunFrame(scene);
                report?.AfterFrame(scene);
            }
        }
        finally
        {
            ApplicationQuit.Handler = null;
            // The frame loop saves after every frame; this catches a change made after the last one.
            scene.Preferences.Save();
            report?.Write(scene);
        }
        return ExitCodes.Ok;
    }
}
