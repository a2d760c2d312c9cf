using Plankway.Desktop.Demo;
using Plankway.Desktop.Hosting;
using Plankway.Platform.Diagnostics;

namespace Plankway.Desktop.CommandLine;

/// <summary>`plankway`: the game in a window until it is closed.</summary>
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
        if (DemoLoader.TryLoad(scene, out var loadProblem) is null)
        {
            Console.Error.WriteLine($"error: {loadProblem}");
            return ExitCodes.Failed;
        }
        while (!host.ShouldClose)
        {
            host.RunFrame(scene);
        }
        return ExitCodes.Ok;
    }
}
