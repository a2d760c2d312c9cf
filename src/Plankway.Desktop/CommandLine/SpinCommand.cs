using Plankway.Simulation;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Storage;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// `plankway spin`: plays the mini-game headless on game time and prints one JSON line a spin on
/// standard output, then a count of prizes and rows on standard error; how a designer checks the odds.
/// </summary>
internal static class SpinCommand
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options, SpinRequest request, TextWriter output, TextWriter error)
    {
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to load the game from");
            return ExitCodes.Environment;
        }
        if (request.Count < 1)
        {
            error.WriteLine($"error: --count must be 1 or more (got {request.Count})");
            return ExitCodes.Environment;
        }
        if (request.Matching is { } m && (m < 0 || m > 100))
        {
            error.WriteLine($"error: --matching is a percentage from 0 to 100 (got {m})");
            return ExitCodes.Environment;
        }

        // Kept in memory only: standard output carries the JSON lines and nothing else.
        var log = new GameLog { Sink = null };
        var host = new HeadlessHost(options.Seed, FrameTime, log);
        var dataFolder = new DataFolder(options.DataDir);
        host.Scene.Content = Hosting.GameSession.OpenContent(options.ContentDir);
        host.Scene.DataFolder = dataFolder;
        host.Scene.Preferences = new PreferencesStore(dataFolder, _ => { });

        using var session = SpinSession.TryOpen(host.Scene, FrameTime, request.Matching, out var problem);
        if (session is null)
        {
            error.WriteLine($"error: {problem}");
            return ExitCodes.Failed;
        }
        int prizes = 0, animations = 0, rows = 0;
        for (var i = 0; i < request.Count; i++)
        {
            var result = session.Spin(out problem);
            if (result is null)
            {
                error.WriteLine($"error: spin {i + 1}: {problem}");
                return ExitCodes.Failed;
            }
            prizes += result.Drawn == Game.MiniGameSlotType.None ? 0 : 1;
            animations += result.Animation ? 1 : 0;
            rows += result.IsRowOfOne ? 1 : 0;
            output.WriteLine(result.ToJsonLine());
        }
        output.Flush();
        error.WriteLine($"{request.Count} spins: {prizes} prizes drawn, {animations} win animations, {rows} rows of one type");
        return ExitCodes.Ok;
    }
}
