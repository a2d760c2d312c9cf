using System.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Benchmarks;

/// <summary>Passes the draw on to the real renderer and keeps how long it took, so a frame splits into game work and drawing.</summary>
internal sealed class TimedRenderer : ISceneRenderer
{
    private readonly ISceneRenderer _inner;

    public TimedRenderer(ISceneRenderer inner) => _inner = inner;

    /// <summary>Milliseconds the last draw took, the picture's swap to the screen included.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>Managed bytes the last draw allocated on this thread, to tell drawing's from the game's.</summary>
    public long LastDrawBytes { get; private set; }

    public void Draw(Scene scene)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        _inner.Draw(scene);
        LastDrawMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        LastDrawBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
}
