using System.Diagnostics;
using System.Globalization;
using Plankway.Desktop.Hosting;
using Plankway.Simulation;
using Plankway.Game;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Storage;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// <c>plankway bench --spin</c>: the mini-game of the main scene, spun back to back, every other spin a
/// prize so that the win animation (shine or coin burst) is measured too. The frames while the reels
/// turn and the animation plays are counted as frames; the press itself, which draws the outcome and
/// starts the sequence, is reported apart, since it happens once a spin and not once a frame.
/// </summary>
internal static class SpinBench
{
    public const float FrameTime = 1f / 60f;
    public const int MeasuredSpins = 24;

    public readonly record struct Result(HeadlessBench.Result Frames, double BytesPerPress, int Spins, string? Problem);

    public static Result Run(string contentDir, string? dataDir, int seed)
    {
        var host = new HeadlessHost(seed, FrameTime, new GameLog { Sink = null });
        var folder = new DataFolder(dataDir);
        host.Scene.Content = GameSession.OpenContent(contentDir);
        host.Scene.DataFolder = folder;
        host.Scene.Preferences = new PreferencesStore(folder, _ => { });
        using var session = SpinSession.TryOpen(host.Scene, FrameTime, matching: null, out var problem);
        if (session is null || MiniGameManager.Instance is not { } manager)
        {
            return new Result(default, 0, 0, problem ?? "the mini-game screen has no MiniGameManager");
        }
        // Warm up with one prize of every type and one blank, so that every picture, the coin burst and
        // the no-prize stop have run once before anything is counted.
        if (manager._reelObject is not { } drawReel)
        {
            return new Result(default, 0, 0, "the MiniGameManager has no _reelObject");
        }
        var slots = new List<Slot>();
        drawReel.Owner.GetAllInChildren(slots, includeInactive: true);
        var weights = new int[slots.Count];
        for (var i = 0; i < slots.Count; i++)
        {
            weights[i] = slots[i]._winProbability;
        }
        for (var warm = 0; warm <= slots.Count; warm++)
        {
            manager._matchingProbability = warm < slots.Count ? 100 : -1;
            for (var i = 0; i < slots.Count; i++)
            {
                slots[i]._winProbability = i == warm ? 100 : 0;
            }
            if (session.Spin(out problem) is null)
            {
                return new Result(default, 0, 0, problem);
            }
        }
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i]._winProbability = weights[i];
        }
        HeapSettle.Now();

        long frameBytes = 0, pressBytes = 0;
        var frames = 0;
        var elapsed = TimeSpan.Zero;
        for (var i = 0; i < MeasuredSpins; i++)
        {
            manager._matchingProbability = i % 2 == 0 ? 100 : 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (!session.Press())
            {
                return new Result(default, 0, 0, "the spin button was off between spins");
            }
            var pressed = GC.GetAllocatedBytesForCurrentThread();
            pressBytes += pressed - before;
            var started = Stopwatch.GetTimestamp();
            while (!session.Ready)
            {
                session.Step();
                frames++;
            }
            elapsed += Stopwatch.GetElapsedTime(started);
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - pressed;
        }
        var result = new HeadlessBench.Result(frames / Math.Max(elapsed.TotalSeconds, 1e-9), (double)frameBytes / frames, frames);
        return new Result(result, (double)pressBytes / MeasuredSpins, MeasuredSpins, null);
    }

    public static string Describe(in Result result) => string.Create(CultureInfo.InvariantCulture,
        $"scene: the mini-game of the main scene, {result.Spins} spins back to back (every other one a prize), {result.Frames.Frames} frames at 1/60 s\nbytes_per_press: {result.BytesPerPress:0}");
}
