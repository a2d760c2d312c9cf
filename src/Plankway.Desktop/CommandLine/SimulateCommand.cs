/*
 * Plays each asked level with each asked seed through one RaceSimulator. Run settles levels, seeds
 * and timeout first, so a bad value ends the command before any level is played. It then leaves
 * the work to LevelReport or loops itself, sending results to output and problems, trace and the
 * closing summary to error, which keeps output to JSON lines.
 */
using Plankway.Simulation;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// `plankway simulate`: plays levels headless and prints one JSON line per level (and seed) on standard
/// output, then a table of the outcomes on standard error; with --report, the level report on standard
/// output instead (<see cref="LevelReport"/>).
/// </summary>
internal static class SimulateCommand
{
    public const double DefaultTimeoutSeconds = 120;

    public static int Run(HostOptions options, SimulateRequest request, TextWriter output, TextWriter error)
    {
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to load the levels from");
            return ExitCodes.Environment;
        }
        var levels = LevelSelection.TryParse(request.Levels, out var problem);
        if (levels is null)
        {
            error.WriteLine($"error: --levels {request.Levels}: {problem}");
            return ExitCodes.Environment;
        }
        List<int> seeds;
        if (request.Seeds is null)
        {
            seeds = [options.Seed];
        }
        else if (LevelSelection.TryParse(request.Seeds, out problem) is { } parsed)
        {
            seeds = parsed;
        }
        else
        {
            error.WriteLine($"error: --seeds {request.Seeds}: {problem}");
            return ExitCodes.Environment;
        }
        // Written as "not greater than zero" so that NaN, which fails every such comparison, is
        // refused too; infinity passes that test and needs its own.
        if (!(request.TimeoutSeconds > 0) || double.IsInfinity(request.TimeoutSeconds))
        {
            error.WriteLine($"error: --timeout must be a positive number of seconds (got {request.TimeoutSeconds})");
            return ExitCodes.Environment;
        }

        var simulator = new RaceSimulator(options.ContentDir, options.DataDir);
        if (request.Report)
        {
            return LevelReport.Write(output, error, simulator, levels, seeds, request.TimeoutSeconds) ? ExitCodes.Ok : ExitCodes.Failed;
        }
        // Holds successful runs only; the summary gets null for a pair that failed.
        var results = new Dictionary<(int Level, int Seed), LevelRunResult>();
        var code = ExitCodes.Ok;
        var withSeed = request.Seeds is not null;
        // Levels 1,3 with seeds 1,2 run as level 1 then 3 for seed 1, then both again for seed 2.
        foreach (var seed in seeds)
        {
            foreach (var level in levels)
            {
                var result = simulator.Run(level, seed, request.Bot, request.TimeoutSeconds, out problem, request.Trace ? error : null, request.Bot && request.Careless);
                if (result is null)
                {
                    // One failed run does not stop the rest, but the exit code stays Failed.
                    error.WriteLine($"error: {problem}");
                    code = ExitCodes.Failed;
                    continue;
                }
                results[(level, seed)] = result;
                output.WriteLine(result.ToJsonLine(withSeed));
                // Flushed per line so a reader sees each result while the next level plays.
                output.Flush();
            }
        }
        SimulationSummary.Write(error, levels, seeds, (level, seed) => results.GetValueOrDefault((level, seed)), request.Bot);
        return code;
    }
}
