using System.Diagnostics;
using System.Globalization;
using Plankway.Simulation;
using Plankway.Game;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// How long a level takes to come up headless, as the player waits for it: from the catalogue's request
/// to the end of the new level's first frame (the old level going, the new one read from its file,
/// copied, started and given its paths, colours and gates' shards). Each round is a fresh game (the main
/// scene up and level 1 behind the menu, the content folder not read beyond that), so the level's own
/// file is read as it is the first time a player gets there; the rounds before the counted ones let the
/// runtime compile the code first. The median round is reported.
/// </summary>
internal static class LevelLoadBench
{
    public const int WarmupRounds = 12;
    public const int MeasuredRounds = 9;

    public readonly record struct Result(double MedianMilliseconds, double FastestMilliseconds, int Rounds, string? Problem);

    public static Result Run(string contentDir, string? dataDir, int level, int seed)
    {
        var times = new List<double>(MeasuredRounds);
        for (var round = 0; round < WarmupRounds + MeasuredRounds; round++)
        {
            var milliseconds = LoadOnce(contentDir, dataDir, level, seed, out var problem);
            if (problem is not null)
            {
                return new Result(0, 0, 0, problem);
            }
            if (round >= WarmupRounds)
            {
                times.Add(milliseconds);
            }
        }
        times.Sort();
        return new Result(times[times.Count / 2], times[0], times.Count, null);
    }

    private static double LoadOnce(string contentDir, string? dataDir, int level, int seed, out string? problem)
    {
        var simulator = new RaceSimulator(contentDir, dataDir);
        var host = simulator.NewHost(seed);
        var scene = host.Scene;
        using var session = RaceSession.TryOpen(scene, host.Input, RaceSimulator.FrameTime, 1, out problem);
        if (session is null)
        {
            return 0;
        }
        var chooser = scene.CreateObject("Level chooser").Add<LevelChooser>();
        chooser.level = level;
        chooser.game = GameManager.Instance;
        // The garbage of the rounds before is theirs, not this load's.
        HeapSettle.Now();
        var started = Stopwatch.GetTimestamp();
        // The request, with the old level going at the end of its frame; then the new level's first frame.
        scene.RunFrame(RaceSimulator.FrameTime);
        scene.RunFrame(RaceSimulator.FrameTime);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (!chooser.Done || Level.Instance is not { IsAlive: true } root || root.Owner.Name != ExpectedName(scene, level))
        {
            problem = $"level {level} did not come up";
            return 0;
        }
        return elapsed;
    }

    private static string? ExpectedName(Scene scene, int level) =>
        scene.Content.TryLoadTemplate(LevelManager.ResourceOf(level), out var prototype, out _) ? prototype.Name : null;

    /// <summary>
    /// The catalogue's level that makes the most scene objects, read from the content as it stands, with
    /// its object count; level 1 when the catalogue cannot be read.
    /// </summary>
    public static (int Level, int Objects) FindLargest(string contentDir, string? dataDir, int seed, out string? problem)
    {
        var simulator = new RaceSimulator(contentDir, dataDir);
        var host = simulator.NewHost(seed);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, 1, out problem);
        if (session is null || GameManager.Instance?._levelManager is not { } catalogue)
        {
            problem ??= "the main scene has no level catalogue";
            return (1, 0);
        }
        var largest = (Level: 1, Objects: 0);
        for (var level = 1; level <= catalogue.NumberOfLevels; level++)
        {
            if (host.Scene.Content.TryLoadTemplate(LevelManager.ResourceOf(level), out var prototype, out _))
            {
                var objects = CountObjects(prototype);
                if (objects > largest.Objects)
                {
                    largest = (level, objects);
                }
            }
        }
        return largest;
    }

    private static int CountObjects(SceneObject root)
    {
        var count = 1;
        for (var i = 0; i < root.ChildCount; i++)
        {
            count += CountObjects(root.GetChild(i));
        }
        return count;
    }

    public static void Print(Result result, TextWriter output) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level_load_ms: {result.MedianMilliseconds:0.00}"));
}
