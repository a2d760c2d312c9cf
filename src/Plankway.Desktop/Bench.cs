using Plankway.Desktop.Benchmarks;
using Plankway.Desktop.CommandLine;
using Plankway.Platform.Hosting;

namespace Plankway.Desktop;

/// <summary>
/// <c>plankway bench</c>: headless frame throughput and managed bytes allocated per frame in
/// steady state, for a scene shaped like a busy level (see <see cref="EngineBenchScene"/>).
/// </summary>
internal static class Bench
{
    public const int WarmupFrames = 600;
    public const int MeasuredFrames = 6000;

    public static int Run(HostOptions options)
    {
        var host = new HeadlessHost(options.Seed, 1f / 60f);
        EngineBenchScene.Build(host.Scene);
        var result = HeadlessBench.Run(host, WarmupFrames, MeasuredFrames);
        Console.WriteLine($"scene: {EngineBenchScene.ObjectCount} objects, {EngineBenchScene.BodyCount} moving bodies, {EngineBenchScene.TriggerCount} trigger volumes; {result.Frames} frames at 1/60 s");
        HeadlessBench.Print(result, Console.Out);
        return 0;
    }
}
