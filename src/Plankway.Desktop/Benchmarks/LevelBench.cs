using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Plankway.Simulation;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// A level of the game headless with the bot playing it: frames per second and managed bytes per frame
/// while the race is on, and the game's own time for a minute of play (<c>sim_ms_per_60s</c>: wall
/// milliseconds for 3,600 frames at 1/60 s with the bot's thinking taken out, as the bot stands in for a
/// player's hand; the bot's own share is reported beside it). Each race is warmed up for two seconds
/// first (the level's first gates, the first plank copies, the routines' pools), then measured until the
/// level ends. Several races are measured and the minute is the median race's: on a shared machine one
/// race now and then runs while another process has the core, and a total would carry that race's
/// wait into the figure.
/// </summary>
internal static class LevelBench
{
    public const int WarmupFrames = 120;
    public const int Races = 5;

    /// <summary>The frames of a minute of play at 1/60 s: what sim_ms_per_60s is the time of.</summary>
    public const int MinuteFrames = 3600;

    /// <summary>
    /// Frames of whole races run first and not counted. The runtime compiles a hot method again,
    /// optimised, some time after it first ran, and keeps doing so for several races: a race measured
    /// before that is a measure of the compiler (level 1 takes twice as long a frame in its first eight
    /// races as from then on).
    /// </summary>
    public const int WarmupRaceFrames = 6000;

    public const int LeastWarmupRaces = 2;

    /// <summary>
    /// Warm-up goes on until the runtime has compiled nothing for this long. It compiles the hot methods
    /// again, optimised, on a thread of its own and only once it has seen a tenth of a second or so
    /// without new methods; headless, a whole race takes less than that, so a count of frames alone can
    /// end the warm-up with much of the frame still unoptimised (the same build gave 108 or 183 ms a
    /// minute, depending on how far the compiler had got). A player's minute is played at 60 frames a
    /// second, long after the compiler is done.
    /// </summary>
    public static readonly TimeSpan QuietCompiler = TimeSpan.FromSeconds(1);

    /// <summary>
    /// ...and for this many whole races. Before the runtime first compiles anything again, the races run
    /// unoptimised, five times slower, and a second can pass in two or three of them with no new method
    /// (a warm-up that ended there measured 372 ms a minute where the settled figure was 70).
    /// </summary>
    public const int QuietCompilerRaces = 10;

    /// <summary>Warm-up ends by then, settled or not.</summary>
    public static readonly TimeSpan MostWarmup = TimeSpan.FromSeconds(30);

    /// <summary>A race that has not ended by then is measured this far and no further.</summary>
    public const int MostFramesPerRace = 7200;

    public readonly record struct Result(HeadlessBench.Result Bench, int Races, int WarmupRaces, double SimMsPer60s, double BotMsPer60s, string? Problem)
    {
        /// <summary>The bot's part of the whole frame time.</summary>
        public double BotShare => SimMsPer60s + BotMsPer60s > 0 ? BotMsPer60s / (SimMsPer60s + BotMsPer60s) : 0;
    }

    public static Result Run(string contentDir, string? dataDir, int level, int seed)
    {
        var simulator = new RaceSimulator(contentDir, dataDir);
        long bytes = 0;
        long ticks = 0;
        double botMs = 0;
        var frames = 0;
        // The process's one-off work (compiling, methods looked up by name, the content's caches) belongs
        // to no race: whole races are run uncounted first, as many as it takes to play a while and for
        // the compiler to have nothing left to do.
        var warmups = 0;
        var played = 0;
        var warmupStarted = Stopwatch.GetTimestamp();
        var compiled = JitInfo.GetCompiledMethodCount();
        var lastCompiled = warmupStarted;
        var quietRaces = 0;
        while (warmups < LeastWarmupRaces || played < WarmupRaceFrames ||
            ((Stopwatch.GetElapsedTime(lastCompiled) < QuietCompiler || quietRaces < QuietCompilerRaces)
             && Stopwatch.GetElapsedTime(warmupStarted) < MostWarmup))
        {
            played += RunRace(simulator, level, seed, null, out var problem).Frames;
            warmups++;
            if (problem is not null)
            {
                return new Result(default, 0, warmups, 0, 0, problem);
            }
            var now = JitInfo.GetCompiledMethodCount();
            quietRaces++;
            if (now != compiled)
            {
                compiled = now;
                lastCompiled = Stopwatch.GetTimestamp();
                quietRaces = 0;
            }
        }
        using var sampler = AllocationSampler.StartIfAsked();
        var gameMinutes = new List<double>(Races);
        var botMinutes = new List<double>(Races);
        for (var race = 0; race < Races; race++)
        {
            var run = RunRace(simulator, level, seed, sampler, out var problem);
            if (problem is not null)
            {
                return new Result(default, race, warmups, 0, 0, problem);
            }
            ticks += run.Ticks;
            bytes += run.Bytes;
            botMs += run.BotMilliseconds;
            frames += run.Frames;
            if (run.Frames > 0)
            {
                var perMinute = (double)MinuteFrames / run.Frames;
                var ms = (double)run.Ticks / Stopwatch.Frequency * 1000;
                gameMinutes.Add(Math.Max(0, ms - run.BotMilliseconds) * perMinute);
                botMinutes.Add(run.BotMilliseconds * perMinute);
            }
        }
        sampler?.Report(Console.Error);
        var seconds = Math.Max((double)ticks / Stopwatch.Frequency, 1e-9);
        return new Result(new HeadlessBench.Result(frames / seconds, frames == 0 ? 0 : (double)bytes / frames, frames), Races, warmups, Median(gameMinutes), Median(botMinutes), null);
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) * 0.5;
    }

    private readonly record struct Race(long Ticks, long Bytes, double BotMilliseconds, int Frames);

    private static Race RunRace(RaceSimulator simulator, int level, int seed, AllocationSampler? sampler, out string? problem)
    {
        var host = simulator.NewHost(seed);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, level, out problem);
        if (session is null)
        {
            return default;
        }
        session.Start(withBot: true);
        for (var i = 0; i < WarmupFrames && session.Outcome is null; i++)
        {
            session.Step();
        }
        // Settle the heap so that a collection during the run does not count against the frames.
        HeapSettle.Now();
        sampler?.Begin();
        var started = Stopwatch.GetTimestamp();
        var measured = 0;
        var allocated = 0L;
        var bot = 0.0;
        while (session.Outcome is null && measured < MostFramesPerRace)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Step();
            bot += session.LastBotMilliseconds;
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
        return new Race(elapsed, allocated, bot, measured);
    }

    public static string Describe(int level, Result result) => string.Create(CultureInfo.InvariantCulture,
        $"scene: level {level} with the bot playing; {result.Races} races after {result.WarmupRaces} uncounted, {result.Bench.Frames} frames at 1/60 s measured after {WarmupFrames} warm-up frames each");

    /// <summary>The game's minute and the bot's, by name, so that they can be followed from run to run.</summary>
    public static void Print(Result result, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sim_ms_per_60s: {result.SimMsPer60s:0.0}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_ms_per_60s: {result.BotMsPer60s:0.0}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_share: {result.BotShare * 100:0.0} %"));
    }
}
