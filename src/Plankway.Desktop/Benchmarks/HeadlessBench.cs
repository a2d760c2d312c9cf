using System.Diagnostics;
using System.Globalization;
using Plankway.Platform.Hosting;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// Runs a headless scene at a fixed frame time and reports frames per second and the managed
/// bytes allocated per frame once the scene has settled (the goal is zero).
/// </summary>
internal static class HeadlessBench
{
    public readonly record struct Result(double FramesPerSecond, double BytesPerFrame, int Frames);

    public static Result Run(HeadlessHost host, int warmupFrames, int measuredFrames)
    {
        host.Step(warmupFrames);
        // Settle the heap so that a collection during the run does not count against the frames.
        HeapSettle.Now();

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.Step(measuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        return new Result(
            measuredFrames / Math.Max(elapsed.TotalSeconds, 1e-9),
            (double)bytes / measuredFrames,
            measuredFrames);
    }

    public static void Print(Result result, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames_per_second: {result.FramesPerSecond:0}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes_per_frame: {result.BytesPerFrame:0.##}"));
    }
}
