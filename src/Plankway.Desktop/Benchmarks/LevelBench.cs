using System.Diagnostics;
using System.Globalization;
using Plankway.Simulation;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// A level of the game headless with the bot playing it: frames per second and managed bytes per frame
/// while the race is on. Each race is warmed up for two seconds first (the level's first gates, the first
/// plank copies, the routines' pools), then measured until the level ends; several races are added up so
/// that one level's worth of frames is not all there is to go on.
/// </summary>
internal static class LevelBench
{
    public const int WarmupFrames = 120;
    public const int Races = 3;

    /// <summary>A race that has not ended by then is measured this far and no further.</summary>
    public const int MostFramesPerRace = 7200;

    public readonly record struct Result(HeadlessBench.Result Bench, int Races, string? Problem);

    public static Result Run(string contentDir, string? dataDir, int level, int seed)
    {
        var simulator = new RaceSimulator(contentDir, dataDir);
        long bytes = 0;
        long ticks = 0;
        var frames = 0;
        using var sampler = AllocationSampler.StartIfAsked();
        // One whole race first, not counted: the process's one-off work (compiling code, looking up
        // methods called by name, the content's caches) belongs to no race.
        for (var race = -1; race < Races; race++)
        {
            var host = simulator.NewHost(seed);
            using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, level, out var problem);
            if (session is null)
            {
                return new Result(default, Math.Max(race, 0), problem);
            }
            session.Start(withBot: true);
            for (var i = 0; i < WarmupFrames && session.Outcome is null; i++)
            {
                session.Step();
            }
            // Settle the heap so that a collection during the run does not count against the frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            sampler?.Begin();
            var started = Stopwatch.GetTimestamp();
            var measured = 0;
            var allocated = 0L;
            while (session.Outcome is null && measured < MostFramesPerRace)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                session.Step();
                // The frame that ends the race shows the level-up screen, whose texts are laid out the first
                // time it comes up (once a game, but every race here, as each race is a new scene).
                if (session.Outcome is null)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                measured++;
            }
            var elapsed = Stopwatch.GetTimestamp() - started;
            sampler?.End();
            if (race < 0)
            {
                continue;
            }
            ticks += elapsed;
            bytes += allocated;
            frames += measured;
        }
        sampler?.Report(Console.Error);
        var seconds = Math.Max((double)ticks / Stopwatch.Frequency, 1e-9);
        return new Result(new HeadlessBench.Result(frames / seconds, frames == 0 ? 0 : (double)bytes / frames, frames), Races, null);
    }

    public static string Describe(int level, Result result) => string.Create(CultureInfo.InvariantCulture,
        $"scene: level {level} with the bot playing; {result.Races} races, {result.Bench.Frames} frames at 1/60 s measured after {WarmupFrames} warm-up frames each");
}
