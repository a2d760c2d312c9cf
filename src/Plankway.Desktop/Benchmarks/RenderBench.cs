using System.Diagnostics;
using System.Globalization;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;
using Plankway.Simulation;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Raylib_cs;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// A whole race drawn in a real window as a player sees it: from Play, with the bot playing, through the
/// first gates to the result screen's first showing, uncapped, after one such race uncounted. Every game frame is timed and its managed
/// bytes counted (on every thread, so work pushed onto the thread pool counts too); the slowest frame
/// over the median says whether the player met a stall. The frames are also timed against a plain raylib
/// loop (<see cref="BaselineDrawer"/>) that draws the same primitives: a block of game frames, a block of
/// plain baseline frames and a block of lit baseline frames, each baseline drawing what the game's last
/// frame showed, round after round, so that all three see the same load on the machine. The bot's
/// thinking before each frame is left out of the game's frame (it stands in for a player's hand) and
/// reported on its own.
/// </summary>
internal static class RenderBench
{
    public const int BaselineWarmupFrames = 30;
    public const int BlockFrames = 30;

    /// <summary>Frames drawn after the result screen came up: its delayed start and first animations.</summary>
    public const int ResultFrames = 150;

    /// <summary>A race that has not ended by then is measured this far and no further.</summary>
    public const int MostFrames = 7200;

    public static int Run(HostOptions options, int level, TextWriter output, TextWriter error)
    {
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to load the level from");
            return ExitCodes.Environment;
        }
        var log = new GameLog { Sink = null };
        using var host = WindowHost.TryOpen(options, log, out var problem);
        if (host is null)
        {
            error.WriteLine($"error: {problem}");
            return ExitCodes.Environment;
        }
        // Uncapped: the point is how long a frame takes, not how often the screen wants one.
        Raylib.SetTargetFPS(0);
        using var plain = new BaselineDrawer(host.Renderer, lit: false);
        using var lit = new BaselineDrawer(host.Renderer, lit: true);

        // The window's first race is drawn whole but not counted: while it runs, the runtime compiles the
        // drawing code again, optimised, on a thread of its own, and the frames it shares the machine with
        // are slower. That race's own figures are printed apart, so a stall only a first race meets (an
        // atlas made mid-race) still shows.
        var first = PlayRace(host, options, log, level, null, out problem);
        if (first is null)
        {
            error.WriteLine($"error: {problem}");
            return ExitCodes.Failed;
        }
        var race = PlayRace(host, options, log, level, (plain, lit), out problem);
        if (race is null)
        {
            error.WriteLine($"error: {problem}");
            return ExitCodes.Failed;
        }
        if (race.Game.Count == 0 || race.PlainMs.Count == 0)
        {
            error.WriteLine("error: the window was closed before anything was measured");
            return ExitCodes.Failed;
        }
        race.Sampler?.Report(error);
        race.Sampler?.Dispose();

        var game = race.Game;
        var frameMs = Median(game);
        var baselineMs = Median(race.PlainMs);
        var litBaselineMs = Median(race.LitMs);
        var frames = (double)game.Count;
        var rounds = (double)race.PlainMs.Count / BlockFrames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: level {level} at {race.Width}x{race.Height}, the whole race from Play after one uncounted race: {game.Count} frames ({race.Ended}), in {rounds:0} rounds of up to {BlockFrames} frames each of the game, the plain baseline and the lit baseline; the game drew {race.DrawCalls / frames:0} draw calls, {race.Instances / frames:0} meshes, {race.Triangles / frames:0} triangles a frame, the baselines {race.BaselineDrawCalls / rounds:0} draw calls, {race.BaselineInstances / rounds:0} meshes"));
        Print(output, "frame_ms", frameMs);
        Print(output, "baseline_frame_ms", baselineMs);
        Print(output, "render_ratio", frameMs / baselineMs);
        Print(output, "lit_baseline_frame_ms", litBaselineMs);
        Print(output, "lit_render_ratio", frameMs / litBaselineMs);
        Print(output, "frame_draw_ms", Median(race.Drawing));
        Print(output, "frame_game_ms", Median(Subtract(game, race.Drawing)));
        Print(output, "bot_ms", Median(race.BotMs));
        Print(output, "bytes_per_frame", Sum(race.Bytes) / frames);
        // The frame thread's own share: what another thread (the runtime's, a pool thread) allocated
        // while a frame ran counts above but is not the frame's work.
        Print(output, "frame_thread_bytes_per_frame", Sum(race.ThreadBytes) / frames);
        var worst = Slowest(game);
        Print(output, "worst_frame_ms", game[worst]);
        Print(output, "worst_frame_ratio", game[worst] / frameMs);
        output.WriteLine(Describe(race));
        if (first.Game.Count > 0)
        {
            // Against the counted race's median: the first race is timed alone, without baseline rounds.
            Print(output, "first_race_bytes_per_frame", Sum(first.Bytes) / (double)first.Game.Count);
            Print(output, "first_race_frame_thread_bytes_per_frame", Sum(first.ThreadBytes) / (double)first.Game.Count);
            Print(output, "first_race_worst_frame_ratio", first.Game[Slowest(first.Game)] / frameMs);
            output.WriteLine("first race: " + Describe(first));
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Brings the level up behind the main menu in a scene of its own and plays it from Play to the result
    /// screen, each game frame timed and its bytes counted; with baselines, a block of each baseline's
    /// frames after every block of the game's. Null with the reason when the level could not be brought up.
    /// </summary>
    private static RaceFrames? PlayRace(WindowHost host, HostOptions options, GameLog log, int level, (BaselineDrawer Plain, BaselineDrawer Lit)? baselines, out string? problem)
    {
        var scene = GameSession.CreateScene(options, log);
        host.Attach(scene);
        var timed = new TimedRenderer(host.Renderer);
        scene.Renderer = timed;
        var input = new ScriptedInput { ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() };
        scene.InputSource = input;
        using var session = RaceSession.TryOpen(scene, input, RaceSimulator.FrameTime, level, out problem);
        if (session is null)
        {
            return null;
        }
        var race = new RaceFrames(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), MostFrames + ResultFrames);
        if (baselines is var (plain, lit))
        {
            // The baselines' own first frames bind their shaders and fill their tables: done on the level as
            // it stands behind the main menu, before Play.
            foreach (var baseline in new[] { plain, lit })
            {
                baseline.Capture(scene.Rendering, race.Width, race.Height);
                for (var i = 0; i < BaselineWarmupFrames; i++)
                {
                    baseline.Draw();
                }
            }
        }
        var stats = host.Renderer.Stats;
        // Settle the heap so that a collection left over from loading does not land in the race.
        HeapSettle.Now();
        race.Sampler = baselines is null ? null : AllocationSampler.StartIfAsked();
        race.Sampler?.Begin();
        session.Start(withBot: true);
        var game = race.Game;
        while (!host.ShouldClose && game.Count < MostFrames && (race.OutcomeFrame < 0 || game.Count < race.OutcomeFrame + ResultFrames))
        {
            for (var i = 0; i < BlockFrames && !host.ShouldClose; i++)
            {
                var allocated = GC.GetTotalAllocatedBytes(precise: true);
                var allocatedHere = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                session.Step();
                // The bot stands in for a player's hand: its thinking is not the game's work.
                game.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds - session.LastBotMilliseconds);
                race.Bytes.Add(GC.GetTotalAllocatedBytes(precise: true) - allocated);
                race.ThreadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedHere);
                race.DrawBytes.Add(timed.LastDrawBytes);
                race.BotMs.Add(session.LastBotMilliseconds);
                race.Drawing.Add(timed.LastDrawMs);
                race.DrawCalls += stats.DrawCalls;
                race.Instances += stats.Instances;
                race.Triangles += stats.Triangles;
                if (race.OutcomeFrame < 0 && session.Outcome is not null)
                {
                    race.OutcomeFrame = game.Count;
                }
            }
            if (baselines is var (p, l))
            {
                p.Capture(scene.Rendering, race.Width, race.Height);
                l.Capture(scene.Rendering, race.Width, race.Height);
                race.BaselineDrawCalls += p.DrawCalls;
                race.BaselineInstances += p.Instances;
                Time(p, race.PlainMs);
                Time(l, race.LitMs);
            }
        }
        race.Sampler?.End();
        race.Ended = session.Outcome is { } outcome
            ? string.Create(CultureInfo.InvariantCulture, $"{outcome} at frame {race.OutcomeFrame}, then {game.Count - race.OutcomeFrame} frames of the result screen")
            : "no end within the frames measured";
        return race;
    }

    /// <summary>What one race in the window measured, frame by frame.</summary>
    private sealed class RaceFrames(int width, int height, int capacity)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public List<double> Game { get; } = new(capacity);
        public List<double> Drawing { get; } = new(capacity);
        public List<long> Bytes { get; } = new(capacity);
        public List<long> DrawBytes { get; } = new(capacity);
        public List<long> ThreadBytes { get; } = new(capacity);
        public List<double> BotMs { get; } = new(capacity);
        public List<double> PlainMs { get; } = new(capacity);
        public List<double> LitMs { get; } = new(capacity);
        public long DrawCalls { get; set; }
        public long Instances { get; set; }
        public long Triangles { get; set; }
        public long BaselineDrawCalls { get; set; }
        public long BaselineInstances { get; set; }
        public int OutcomeFrame { get; set; } = -1;
        public string Ended { get; set; } = "";
        public AllocationSampler? Sampler { get; set; }
    }

    private static long Sum(List<long> values)
    {
        long total = 0;
        foreach (var value in values)
        {
            total += value;
        }
        return total;
    }

    /// <summary>The five slowest frames and the frames that allocated, for finding what a stall was.</summary>
    private static string Describe(RaceFrames race)
    {
        var (game, bytes, threadBytes, drawBytes, outcomeFrame) = (race.Game, race.Bytes, race.ThreadBytes, race.DrawBytes, race.OutcomeFrame);
        var order = new List<int>(game.Count);
        for (var i = 0; i < game.Count; i++)
        {
            order.Add(i);
        }
        order.Sort((a, b) => game[b].CompareTo(game[a]));
        var text = new System.Text.StringBuilder("slowest frames (index: ms, bytes):");
        for (var i = 0; i < Math.Min(5, order.Count); i++)
        {
            var f = order[i];
            text.Append(CultureInfo.InvariantCulture, $" {f}: {game[f]:0.0}, {bytes[f]}");
        }
        var allocating = 0;
        var first = -1;
        for (var i = 0; i < bytes.Count; i++)
        {
            if (bytes[i] > 0)
            {
                allocating++;
                first = first < 0 ? i : first;
            }
        }
        text.Append(CultureInfo.InvariantCulture, $"; {allocating} frames allocated");
        // A few are worth naming; with the allocation sampler on, every one.
        if (allocating <= 20 || Environment.GetEnvironmentVariable("PLANKWAY_ALLOC_SAMPLE") == "1")
        {
            for (var i = 0; i < bytes.Count; i++)
            {
                if (bytes[i] > 0)
                {
                    text.Append(CultureInfo.InvariantCulture, $" [{i}: {bytes[i]}, {threadBytes[i]} on the frame thread, {drawBytes[i]} drawing]");
                }
            }
        }
        if (first >= 0)
        {
            text.Append(CultureInfo.InvariantCulture, $", the first at {first}");
        }
        if (outcomeFrame >= 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"; the result screen came up at {outcomeFrame}");
        }
        return text.ToString();
    }

    private static int Slowest(List<double> values)
    {
        var worst = 0;
        for (var i = 1; i < values.Count; i++)
        {
            if (values[i] > values[worst])
            {
                worst = i;
            }
        }
        return worst;
    }

    private static void Time(BaselineDrawer baseline, List<double> into)
    {
        for (var i = 0; i < BlockFrames; i++)
        {
            var started = Stopwatch.GetTimestamp();
            baseline.Draw();
            into.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private static void Print(TextWriter output, string name, double value) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.00}"));

    private static List<double> Subtract(List<double> a, List<double> b)
    {
        var result = new List<double>(a.Count);
        for (var i = 0; i < a.Count; i++)
        {
            result.Add(a[i] - b[i]);
        }
        return result;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }
}
