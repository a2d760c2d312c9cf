/*
 * Turns run results into a fixed-width text table with totals beneath. Write asks the caller's
 * delegate for a result per level and seed, has Cell turn it into a letter and Percent turn the
 * row's counts into shares, then adds the row to the totals. The text gathers in a StringBuilder
 * and reaches the writer in one call at the end, so an exception from the delegate leaves nothing
 * written.
 */
using System.Globalization;
using System.Text;

namespace Plankway.Simulation;

/// <summary>
/// The table printed after a run: a row per level, a column per seed, each cell how the level ended
/// (W won, A level-up after an AI runner crossed first, F fell in, T timeout, - could not run), then the
/// share of level-ups in the row.
/// </summary>
public static class SimulationSummary
{
    /// <summary>
    /// An outcome other than LevelUp or Failed shows as T, so a new one would pass for a timeout
    /// until it gets its own arm.
    /// </summary>
    public static string Cell(LevelRunResult? result) => result is null
        ? "-"
        : result.Outcome switch
        {
            LevelOutcome.LevelUp => result.PlayerWon ? "W" : "A",
            LevelOutcome.Failed => "F",
            _ => "T",
        };

    public static void Write(TextWriter output, IReadOnlyList<int> levels, IReadOnlyList<int> seeds, Func<int, int, LevelRunResult?> result, bool withBot)
    {
        var text = new StringBuilder();
        text.Append(withBot ? "bot" : "plain runner").Append(": W won, A level-up behind an AI runner, F fell in, T timeout\n");
        text.Append("level |");
        foreach (var seed in seeds)
        {
            text.Append(' ').Append(seed.ToString(CultureInfo.InvariantCulture).PadLeft(3));
        }
        text.Append(" | level-up  fell\n");
        // A level listed twice gets one row, in first-seen order; a repeated seed still fills
        // another column and counts again.
        var distinct = new List<int>();
        foreach (var level in levels)
        {
            if (!distinct.Contains(level))
            {
                distinct.Add(level);
            }
        }
        var levelsAllFell = 0;
        var levelsMostlyFell = 0;
        var levelsAtGoal = 0;
        var aiWins = 0;
        foreach (var level in distinct)
        {
            text.Append(level.ToString(CultureInfo.InvariantCulture).PadLeft(5)).Append(" |");
            var ups = 0;
            var fell = 0;
            var runs = 0;
            foreach (var seed in seeds)
            {
                var r = result(level, seed);
                text.Append(' ').Append(Cell(r).PadLeft(3));
                if (r is null)
                {
                    // A run without a result stays out of the divisor: W, W, - gives 100 %, not 67
                    // %.
                    continue;
                }
                runs++;
                if (r.Outcome == LevelOutcome.LevelUp)
                {
                    ups++;
                    if (!r.PlayerWon)
                    {
                        aiWins++;
                    }
                }
                else if (r.Outcome == LevelOutcome.Failed)
                {
                    fell++;
                }
            }
            text.Append(" | ").Append(Percent(ups, runs).PadLeft(8)).Append(' ').Append(Percent(fell, runs).PadLeft(5)).Append('\n');
            // Tested in whole numbers, before rounding: 4 of 5 counts (20 >= 20), but 39 of 49
            // prints as 80 % and does not (195 < 196). Without runs > 0, a row of dashes would
            // pass as 0 >= 0.
            if (runs > 0 && ups * 5 >= runs * 4)
            {
                levelsAtGoal++;
            }
            // Exactly half, 2 of 4, does not count; a level that fell every time counts here and
            // below.
            if (runs > 0 && fell * 2 > runs)
            {
                levelsMostlyFell++;
            }
            if (runs > 0 && fell == runs)
            {
                levelsAllFell++;
            }
        }
        text.Append(CultureInfo.InvariantCulture, $"levels with at least 80 % level-ups: {levelsAtGoal} of {distinct.Count}; ");
        text.Append(CultureInfo.InvariantCulture, $"levels where the runner fell in more often than not: {levelsMostlyFell} (every time: {levelsAllFell}); ");
        text.Append(CultureInfo.InvariantCulture, $"level-ups behind an AI runner: {aiWins}\n");
        output.Write(text.ToString());
    }

    /// <summary>
    /// 100.0 keeps the division from truncating: 2 of 3 gives 67, not 66.
    /// </summary>
    private static string Percent(int part, int whole) =>
        whole == 0 ? "-" : (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + " %";
}
