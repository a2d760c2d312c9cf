using Plankway.Desktop.Benchmarks;
using Plankway.Platform.Hosting;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// <c>plankway bench</c>: headless frame throughput and managed bytes allocated per frame in
/// steady state, for a scene shaped like a busy level (see <see cref="EngineBenchScene"/>); with
/// <c>--level N</c> for that level of the game with the bot playing (<see cref="LevelBench"/>), and with
/// <c>--render</c> also the frame time in a window beside a plain raylib loop drawing the same
/// (<see cref="RenderBench"/>); with <c>--spin</c> the mini-game spinning (<see cref="SpinBench"/>).
/// </summary>
internal static class BenchCommand
{
    public const int WarmupFrames = 600;
    public const int MeasuredFrames = 6000;

    public static int Run(HostOptions options, BenchRequest request, TextWriter output, TextWriter error)
    {
        if (request.Startup)
        {
            return StartupBench.Run(options, request, output, error);
        }
        if (request.Spin)
        {
            return RunSpin(options, request, output, error);
        }
        if (request.Level is not { } level)
        {
            if (request.Render)
            {
                error.WriteLine("error: --render measures a level of the game; give it one with --level N");
                return ExitCodes.Environment;
            }
            return RunEngineScene(options, output, error);
        }
        if (level < 1)
        {
            error.WriteLine($"error: --level must be a level number from 1 up (got {level})");
            return ExitCodes.Environment;
        }
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to load the level from");
            return ExitCodes.Environment;
        }
        var result = LevelBench.Run(options.ContentDir, options.DataDir, level, options.Seed);
        if (result.Problem is not null)
        {
            error.WriteLine($"error: {result.Problem}");
            return ExitCodes.Failed;
        }
        var load = LevelLoadBench.Run(options.ContentDir, options.DataDir, level, options.Seed);
        if (load.Problem is not null)
        {
            error.WriteLine($"error: {load.Problem}");
            return ExitCodes.Failed;
        }
        output.WriteLine(LevelBench.Describe(level, result));
        HeadlessBench.Print(result.Bench, output);
        LevelBench.Print(result, output);
        LevelLoadBench.Print(load, output);
        return request.Render ? RenderBench.Run(options, level, output, error) : ExitCodes.Ok;
    }

    private static int RunSpin(HostOptions options, BenchRequest request, TextWriter output, TextWriter error)
    {
        if (request.Level is not null || request.Render)
        {
            error.WriteLine("error: --spin measures the mini-game headless; it takes neither --level nor --render");
            return ExitCodes.Environment;
        }
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to load the game from");
            return ExitCodes.Environment;
        }
        var result = SpinBench.Run(options.ContentDir, options.DataDir, options.Seed);
        if (result.Problem is not null)
        {
            error.WriteLine($"error: {result.Problem}");
            return ExitCodes.Failed;
        }
        output.WriteLine(SpinBench.Describe(result));
        HeadlessBench.Print(result.Frames, output);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The engine's own bench scene, then the game's figures that are followed from run to run: a minute
    /// of the largest level's play and the time it takes to come up.
    /// </summary>
    private static int RunEngineScene(HostOptions options, TextWriter output, TextWriter error)
    {
        var host = new HeadlessHost(options.Seed, 1f / 60f);
        EngineBenchScene.Build(host.Scene);
        var result = HeadlessBench.Run(host, WarmupFrames, MeasuredFrames);
        output.WriteLine($"scene: {EngineBenchScene.ObjectCount} objects, {EngineBenchScene.BodyCount} moving bodies, {EngineBenchScene.TriggerCount} trigger volumes; {result.Frames} frames at 1/60 s");
        HeadlessBench.Print(result, output);
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder, so no level of the game to measure");
            return ExitCodes.Environment;
        }
        var (level, objects) = LevelLoadBench.FindLargest(options.ContentDir, options.DataDir, options.Seed, out var problem);
        if (problem is not null)
        {
            error.WriteLine($"error: {problem}");
            return ExitCodes.Failed;
        }
        var race = LevelBench.Run(options.ContentDir, options.DataDir, level, options.Seed);
        var load = race.Problem is null ? LevelLoadBench.Run(options.ContentDir, options.DataDir, level, options.Seed) : default;
        if ((race.Problem ?? load.Problem) is { } failed)
        {
            error.WriteLine($"error: {failed}");
            return ExitCodes.Failed;
        }
        output.WriteLine($"largest level: {level} ({objects} objects); {LevelBench.Describe(level, race)}");
        LevelBench.Print(race, output);
        LevelLoadBench.Print(load, output);
        return ExitCodes.Ok;
    }
}
