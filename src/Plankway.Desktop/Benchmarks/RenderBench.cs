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
/// first gates to the result screen's first showing, uncapped. Every game frame is timed and its managed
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
        var scene = GameSession.CreateScene(options, log);
        host.Attach(scene);
        var timed = new TimedRenderer(host.Renderer);
        scene.Renderer = timed;
        var input = new ScriptedInput { ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() };
        scene.InputSource = input;
        using var session = RaceSession.TryOpen(scene, input, RaceSimulator.FrameTime, level, out problem);
        if (session is null)
        {
            error.WriteLine($"error: {problem}");
            return ExitCodes.Failed;
        }
        using var plain = new BaselineDrawer(host.Renderer, lit: false);
        using var lit = new BaselineDrawer(host.Renderer, lit: true);
        // The baselines' own first frames bind their shaders and fill their tables: done on the level as it
        // stands behind the main menu, before Play.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        foreach (var baseline in new[] { plain, lit })
        {
            baseline.Capture(scene.Rendering, width, height);
            for (var i = 0; i < BaselineWarmupFrames; i++)
            {
                baseline.Draw();
            }
        }

        var game = new List<double>(MostFrames + ResultFrames);
        var drawing = new List<double>(MostFrames + ResultFrames);
        var bytes = new List<long>(MostFrames + ResultFrames);
        var drawBytes = new List<long>(MostFrames + ResultFrames);
        var threadBytes = new List<long>(MostFrames + ResultFrames);
        var plainMs = new List<double>(MostFrames);
        var litMs = new List<double>(MostFrames);
        var botMs = new List<double>(MostFrames + ResultFrames);
        var stats = host.Renderer.Stats;
        long drawCalls = 0;
        long instances = 0;
        long triangles = 0;
        long baselineDrawCalls = 0;
        long baselineInstances = 0;
        var outcomeFrame = -1;
        // Settle the heap so that a collection left over from loading does not land in the race.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var sampler = AllocationSampler.StartIfAsked();
        sampler?.Begin();
        session.Start(withBot: true);
        while (!host.ShouldClose && game.Count < MostFrames && (outcomeFrame < 0 || game.Count < outcomeFrame + ResultFrames))
        {
            for (var i = 0; i < BlockFrames && !host.ShouldClose; i++)
            {
                var allocated = GC.GetTotalAllocatedBytes(precise: true);
                var allocatedHere = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                session.Step();
                // The bot stands in for a player's hand: its thinking is not the game's work.
                game.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds - session.LastBotMilliseconds);
                bytes.Add(GC.GetTotalAllocatedBytes(precise: true) - allocated);
                threadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedHere);
                drawBytes.Add(timed.LastDrawBytes);
                botMs.Add(session.LastBotMilliseconds);
                drawing.Add(timed.LastDrawMs);
                drawCalls += stats.DrawCalls;
                instances += stats.Instances;
                triangles += stats.Triangles;
                if (outcomeFrame < 0 && session.Outcome is not null)
                {
                    outcomeFrame = game.Count;
                }
            }
            plain.Capture(scene.Rendering, width, height);
            lit.Capture(scene.Rendering, width, height);
            baselineDrawCalls += plain.DrawCalls;
            baselineInstances += plain.Instances;
            Time(plain, plainMs);
            Time(lit, litMs);
        }
        sampler?.End();
        sampler?.Report(error);
        if (game.Count == 0 || plainMs.Count == 0)
        {
            error.WriteLine("error: the window was closed before anything was measured");
            return ExitCodes.Failed;
        }
        var frameMs = Median(game);
        var baselineMs = Median(plainMs);
        var litBaselineMs = Median(litMs);
        var frames = (double)game.Count;
        var rounds = (double)plainMs.Count / BlockFrames;
        long totalBytes = 0;
        foreach (var b in bytes)
        {
            totalBytes += b;
        }
        long frameThreadBytes = 0;
        foreach (var b in threadBytes)
        {
            frameThreadBytes += b;
        }
        var ended = session.Outcome is { } outcome
            ? string.Create(CultureInfo.InvariantCulture, $"{outcome} at frame {outcomeFrame}, then {game.Count - outcomeFrame} frames of the result screen")
            : "no end within the frames measured";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: level {level} at {width}x{height}, the whole race from Play: {game.Count} frames ({ended}), in {rounds:0} rounds of up to {BlockFrames} frames each of the game, the plain baseline and the lit baseline; the game drew {drawCalls / frames:0} draw calls, {instances / frames:0} meshes, {triangles / frames:0} triangles a frame, the baselines {baselineDrawCalls / rounds:0} draw calls, {baselineInstances / rounds:0} meshes"));
        Print(output, "frame_ms", frameMs);
        Print(output, "baseline_frame_ms", baselineMs);
        Print(output, "render_ratio", frameMs / baselineMs);
        Print(output, "lit_baseline_frame_ms", litBaselineMs);
        Print(output, "lit_render_ratio", frameMs / litBaselineMs);
        Print(output, "frame_draw_ms", Median(drawing));
        Print(output, "frame_game_ms", Median(Subtract(game, drawing)));
        Print(output, "bot_ms", Median(botMs));
        Print(output, "bytes_per_frame", totalBytes / frames);
        // The frame thread's own share: what another thread (the runtime's, a pool thread) allocated
        // while a frame ran counts above but is not the frame's work.
        Print(output, "frame_thread_bytes_per_frame", frameThreadBytes / frames);
        var worst = Slowest(game);
        Print(output, "worst_frame_ms", game[worst]);
        Print(output, "worst_frame_ratio", game[worst] / frameMs);
        output.WriteLine(Describe(game, bytes, threadBytes, drawBytes, outcomeFrame));
        return ExitCodes.Ok;
    }

    /// <summary>The five slowest frames and the frames that allocated, for finding what a stall was.</summary>
    private static string Describe(List<double> game, List<long> bytes, List<long> threadBytes, List<long> drawBytes, int outcomeFrame)
    {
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
