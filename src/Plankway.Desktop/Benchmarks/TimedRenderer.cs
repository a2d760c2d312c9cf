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

    public void Draw(Scene scene)
    {
        var started = Stopwatch.GetTimestamp();
        _inner.Draw(scene);
        LastDrawMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
