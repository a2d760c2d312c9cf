using System.Reflection;
using Plankway.Desktop.CommandLine;
using Plankway.Game;
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Haptics;
using Plankway.Platform.Scene;
using Plankway.Platform.Storage;
using Plankway.Simulation;

namespace Plankway.Desktop.Hosting;

/// <summary>A scene wired to the services a run needs: seeded random, data folder, preferences, content, haptics.</summary>
internal static class GameSession
{
    /// <summary>The assemblies whose components templates may name: the engine's and the game's, nothing of the host.</summary>
    public static Assembly[] ComponentAssemblies() =>
    [
        typeof(Scene).Assembly,
        typeof(GameManager).Assembly,
    ];

    /// <summary>The content library with the engine's asset readers (meshes, materials, sound clips) registered.</summary>
    public static ContentLibrary OpenContent(string contentDir) => OpenContent(contentDir, ComponentAssemblies());

    /// <summary>The same over other component assemblies (a test's fixtures beside the engine's and the game's).</summary>
    public static ContentLibrary OpenContent(string contentDir, IEnumerable<Assembly> componentAssemblies) =>
        GameContent.Open(contentDir, [.. componentAssemblies]);

    public static Scene CreateScene(HostOptions options, GameLog log) => CreateScene(options, log, null);

    /// <summary>
    /// A scene for the run; with <paramref name="sibling"/>, one that shares its data folder, preferences
    /// store and content, so two scenes of one run never hold two copies of the stored values.
    /// </summary>
    public static Scene CreateScene(HostOptions options, GameLog log, Scene? sibling)
    {
        var scene = new Scene(options.Seed, log);
        // The desktop has no vibration motor: each haptic becomes a line in the log (one recorder for the run's scenes).
        scene.Haptics.Backend = sibling?.Haptics.Backend ?? new RecordingHapticsBackend(scene.Log.Info);
        if (sibling is not null && sibling.HasPreferences)
        {
            scene.DataFolder = sibling.DataFolder;
            scene.Preferences = sibling.Preferences;
        }
        else
        {
            var folder = new DataFolder(options.DataDir);
            scene.DataFolder = folder;
            scene.Preferences = new PreferencesStore(folder, log.Warning);
        }
        if (sibling is not null && TryContent(sibling) is { } shared)
        {
            scene.Content = shared;
        }
        else if (options.ContentDir is not null)
        {
            scene.Content = OpenContent(options.ContentDir);
        }
        return scene;
    }

    private static ContentLibrary? TryContent(Scene scene)
    {
        try
        {
            return scene.Content;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
