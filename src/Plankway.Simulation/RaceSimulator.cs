using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Storage;

namespace Plankway.Simulation;

/// <summary>
/// Runs levels headless at a fixed 1/60 s a frame, each in a scene of its own seeded with the run's
/// seed, so a level's line depends only on the level, the seed and whether the bot plays. The content
/// is read once and shared by the scenes.
/// </summary>
public sealed class RaceSimulator
{
    public const float FrameTime = 1f / 60f;

    private readonly ContentLibrary _content;
    private readonly DataFolder _dataFolder;

    public RaceSimulator(string contentDir, string? dataDir)
        : this(GameContent.Open(contentDir), dataDir)
    {
    }

    /// <summary>A simulator on content already open, so that many runs read the folder once.</summary>
    public RaceSimulator(ContentLibrary content, string? dataDir)
    {
        _content = content;
        _dataFolder = new DataFolder(dataDir);
    }

    /// <summary>A fresh headless scene wired like a game session's, with the scripted input the bot drives.</summary>
    public HeadlessHost NewHost(int seed)
    {
        // Kept in memory only: standard output carries the JSON lines and nothing else.
        var host = new HeadlessHost(seed, FrameTime, new GameLog { Sink = null });
        var scene = host.Scene;
        scene.Content = _content;
        scene.DataFolder = _dataFolder;
        scene.Preferences = new PreferencesStore(_dataFolder, _ => { });
        // Played to see how the level ends, never looked at.
        scene.IsDrawn = false;
        return host;
    }

    /// <summary>Plays one level to its end or the timeout; null with the reason when it could not be brought up.</summary>
    public LevelRunResult? Run(int level, int seed, bool withBot, double timeoutSeconds, out string? problem, TextWriter? trace = null, bool careless = false)
    {
        var host = NewHost(seed);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, FrameTime, level, out problem);
        if (session is null)
        {
            return null;
        }
        session.Trace = trace;
        return session.Play(seed, withBot, timeoutSeconds, careless);
    }

    /// <summary>What level <paramref name="level"/> offers and asks, read as it stands loaded before Play; null with the reason when it could not be brought up.</summary>
    public CourseFacts? Survey(int level, out string? problem)
    {
        var host = NewHost(1);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, FrameTime, level, out problem);
        return session is null ? null : CourseFacts.Read(session, FrameTime);
    }
}
