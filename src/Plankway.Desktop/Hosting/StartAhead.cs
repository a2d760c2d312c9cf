using System.Diagnostics;
using Plankway.Desktop.CommandLine;
using Plankway.Game;
using Plankway.Platform.Audio;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// What a window run's first frame needs but the window does not, begun on the thread pool before the
/// window opens (which keeps the main thread waiting on the display and the GPU driver for a third of a
/// second): the synthesised clips the game's template names, and the first scene with its tuning store
/// (a web server and a database to open). Nothing here touches raylib, and the scene is handed to the
/// main thread only once it is complete, before anything draws or attaches it.
/// </summary>
internal sealed class StartAhead
{
    private readonly Task<double> _clips;
    private readonly Task<(Scene Scene, TuningEndpoint? Tuning, double Ms)> _scene;

    private StartAhead(Task<double> clips, Task<(Scene, TuningEndpoint?, double)> scene)
    {
        _clips = clips;
        _scene = scene;
    }

    public static StartAhead Begin(HostOptions options, GameLog log)
    {
        // The background music alone takes more than a quarter of a second to make: each clip is made on
        // a worker of its own, and the template loading that names them waits only for what is not made yet.
        var began = Stopwatch.GetTimestamp();
        var clips = Task.WhenAll(GameClips.Registry.Names.Select(name => Task.Run(() => GameClips.Registry.TryGet(name, out _))))
            .ContinueWith(made => made.IsCompletedSuccessfully ? Stopwatch.GetElapsedTime(began).TotalMilliseconds : -1, TaskScheduler.Default);
        var scene = Task.Run(() =>
        {
            var began = Stopwatch.GetTimestamp();
            var scene = GameSession.CreateScene(options, log);
            var tuning = TuningEndpoint.TryAttach(scene, options, log);
            return (scene, tuning, Stopwatch.GetElapsedTime(began).TotalMilliseconds);
        });
        return new StartAhead(clips, scene);
    }

    /// <summary>
    /// The first scene, its data folder, preferences and content in place, and its tuning store: null
    /// when --tuning-uri could not be used (the reason is printed). Waits for them if need be.
    /// </summary>
    public (Scene Scene, TuningEndpoint? Tuning) TakeScene(StartupTimings? startup)
    {
        var (scene, tuning, ms) = _scene.GetAwaiter().GetResult();
        if (startup is not null)
        {
            startup.Within["scene_and_store_ahead"] = ms;
        }
        return (scene, tuning);
    }

    /// <summary>Tells the start-up measurement how long the clips took, once they are made.</summary>
    public void Report(StartupTimings startup)
    {
        if (_clips.IsCompletedSuccessfully && _clips.Result >= 0)
        {
            startup.Within["clip_synthesis_ahead"] = _clips.Result;
        }
    }
}
