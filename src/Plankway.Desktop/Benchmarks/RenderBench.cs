using System.Diagnostics;
using System.Globalization;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.Simulation;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Raylib_cs;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// A level drawn in a real window with the bot playing, uncapped, timed against a plain raylib loop
/// (<see cref="BaselineDrawer"/>) that draws the same primitives. They take turns in the same run — a
/// block of game frames, a block of plain baseline frames and a block of lit baseline frames, each
/// baseline drawing what the game's last frame showed — round after round, so that all three see the
/// same load on the machine. Reports the medians of the frame times and their ratios, and how much of
/// the game's frame is game work rather than drawing. The bot's thinking before each frame is left out
/// of the game's frame (it stands in for a player's hand) and reported on its own.
/// </summary>
internal static class RenderBench
{
    public const int WarmupFrames = 60;
    public const int BlockFrames = 30;
    public const int Rounds = 12;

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
        using var plain = new BaselineDrawer(log, options.ContentDir);
        using var lit = new BaselineDrawer(log, options.ContentDir, lit: true);
        session.Start(withBot: true);
        for (var i = 0; i < WarmupFrames; i++)
        {
            session.Step();
        }
        // The baselines' own first frames upload their meshes and textures.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        foreach (var baseline in new[] { plain, lit })
        {
            baseline.Capture(scene.Rendering, width, height);
            for (var i = 0; i < BlockFrames; i++)
            {
                baseline.Draw();
            }
        }

        var game = new List<double>(Rounds * BlockFrames);
        var drawing = new List<double>(Rounds * BlockFrames);
        var plainMs = new List<double>(Rounds * BlockFrames);
        var litMs = new List<double>(Rounds * BlockFrames);
        var botMs = new List<double>(Rounds * BlockFrames);
        var stats = host.Renderer.Stats;
        long drawCalls = 0;
        long instances = 0;
        long triangles = 0;
        long baselineDrawCalls = 0;
        long baselineInstances = 0;
        for (var round = 0; round < Rounds && !host.ShouldClose && session.Outcome is null; round++)
        {
            for (var i = 0; i < BlockFrames; i++)
            {
                var started = Stopwatch.GetTimestamp();
                session.Step();
                // The bot stands in for a player's hand: its thinking is not the game's work.
                game.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds - session.LastBotMilliseconds);
                botMs.Add(session.LastBotMilliseconds);
                drawing.Add(timed.LastDrawMs);
                drawCalls += stats.DrawCalls;
                instances += stats.Instances;
                triangles += stats.Triangles;
            }
            plain.Capture(scene.Rendering, width, height);
            lit.Capture(scene.Rendering, width, height);
            baselineDrawCalls += plain.DrawCalls;
            baselineInstances += plain.Instances;
            Time(plain, plainMs);
            Time(lit, litMs);
        }
        if (game.Count == 0 || plainMs.Count == 0)
        {
            error.WriteLine("error: the window was closed or the level ended before anything was measured");
            return ExitCodes.Failed;
        }
        var frameMs = Median(game);
        var baselineMs = Median(plainMs);
        var litBaselineMs = Median(litMs);
        var frames = (double)game.Count;
        var rounds = (double)plainMs.Count / BlockFrames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: level {level} at {width}x{height}, {rounds:0} rounds of {BlockFrames} frames each of the game, the plain baseline and the lit baseline; the game drew {drawCalls / frames:0} draw calls, {instances / frames:0} meshes, {triangles / frames:0} triangles a frame, the baselines {baselineDrawCalls / rounds:0} draw calls, {baselineInstances / rounds:0} meshes"));
        Print(output, "frame_ms", frameMs);
        Print(output, "baseline_frame_ms", baselineMs);
        Print(output, "render_ratio", frameMs / baselineMs);
        Print(output, "lit_baseline_frame_ms", litBaselineMs);
        Print(output, "lit_render_ratio", frameMs / litBaselineMs);
        Print(output, "frame_draw_ms", Median(drawing));
        Print(output, "frame_game_ms", Median(Subtract(game, drawing)));
        Print(output, "bot_ms", Median(botMs));
        return ExitCodes.Ok;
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
