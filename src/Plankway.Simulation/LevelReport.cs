using System.Globalization;
using System.Text;

namespace Plankway.Simulation;

/// <summary>
/// The level report of `plankway simulate --report`: every level played over every seed three ways (the
/// runner left alone, the bot, the careless bot), one row a level with what the level offers and asks
/// (<see cref="CourseFacts"/>) and how each of the three fared, then the figures a level designer checks
/// the catalogue against. A "win" here is a level-up, the player going on to the next level, whoever
/// crossed the line first; "AI first" is the share of the bot's level-ups where an AI runner was over
/// the line before it.
/// </summary>
public static class LevelReport
{
    /// <summary>Plays and writes the report; returns false when a level could not be run.</summary>
    public static bool Write(TextWriter output, TextWriter error, RaceSimulator simulator, IReadOnlyList<int> levels, IReadOnlyList<int> seeds, double timeoutSeconds)
    {
        var rows = new List<Row>();
        var ok = true;
        output.WriteLine(Header);
        foreach (var level in Distinct(levels))
        {
            if (simulator.Survey(level, out var problem) is not { } facts)
            {
                error.WriteLine($"error: {problem}");
                ok = false;
                continue;
            }
            var row = new Row(level, facts);
            foreach (var seed in seeds)
            {
                var plain = simulator.Run(level, seed, false, timeoutSeconds, out problem);
                var bot = simulator.Run(level, seed, true, timeoutSeconds, out problem);
                var careless = simulator.Run(level, seed, true, timeoutSeconds, out problem, careless: true);
                if (plain is null || bot is null || careless is null)
                {
                    error.WriteLine($"error: {problem}");
                    ok = false;
                    break;
                }
                row.Add(plain, bot, careless);
            }
            rows.Add(row);
            output.WriteLine(row.Line());
            output.Flush();
        }
        output.Write(Summary(rows, seeds.Count));
        return ok;
    }

    public const string Header =
        "level kind      secs  planks   hazards                   plain   bot  careless  AI first";

    internal sealed class Row(int level, CourseFacts facts)
    {
        public int Level { get; } = level;

        public CourseFacts Facts { get; } = facts;

        public int Runs { get; private set; }

        public int PlainUps { get; private set; }

        public int BotUps { get; private set; }

        public int CarelessUps { get; private set; }

        public int AiFirst { get; private set; }

        public double BotSeconds { get; private set; }

        public void Add(LevelRunResult plain, LevelRunResult bot, LevelRunResult careless)
        {
            Runs++;
            PlainUps += plain.Outcome == LevelOutcome.LevelUp ? 1 : 0;
            CarelessUps += careless.Outcome == LevelOutcome.LevelUp ? 1 : 0;
            if (bot.Outcome == LevelOutcome.LevelUp)
            {
                BotUps++;
                BotSeconds += bot.Seconds;
                AiFirst += bot.PlayerWon ? 0 : 1;
            }
        }

        public double BotRate => Rate(BotUps, Runs);

        public double CarelessRate => Rate(CarelessUps, Runs);

        public double PlainRate => Rate(PlainUps, Runs);

        public string Line()
        {
            var planks = Facts.IsRace
                ? string.Create(CultureInfo.InvariantCulture, $"{Facts.PlanksOffered}/{Facts.PlanksNeeded}")
                : "-";
            var seconds = BotUps == 0 ? "-" : (BotSeconds / BotUps).ToString("0.0", CultureInfo.InvariantCulture);
            return string.Create(CultureInfo.InvariantCulture,
                $"{Level,5} {(Facts.IsRace ? "race" : "joystick"),-8} {seconds,5}  {planks,-7}  {Facts.Hazards,-24} {Percent(PlainRate),5} {Percent(BotRate),5} {Percent(CarelessRate),9} {(Facts.IsRace ? Percent(Rate(AiFirst, BotUps)) : "-"),9}");
        }
    }

    internal static string Summary(IReadOnlyList<Row> rows, int seeds)
    {
        var text = new StringBuilder();
        var races = 0;
        var racesLost = 0;
        var atGoal = 0;
        var aiFirst = 0;
        foreach (var row in rows)
        {
            if (row.Facts.IsRace)
            {
                races++;
                // Lost: the untouched runner fails it more often than not.
                racesLost += row.PlainUps * 2 < row.Runs ? 1 : 0;
                aiFirst += row.AiFirst;
            }
            atGoal += row.Runs > 0 && row.BotUps * 5 >= row.Runs * 4 ? 1 : 0;
        }
        text.Append(CultureInfo.InvariantCulture, $"over {seeds} seed{(seeds == 1 ? "" : "s")}: the bot levels up in at least 80 % of seeds on {atGoal} of {rows.Count} levels; ");
        text.Append(CultureInfo.InvariantCulture, $"the untouched runner loses {racesLost} of {races} race levels; the bot's races an AI runner won: {aiFirst}\n");
        foreach (var (first, last) in new[] { (1, 10), (11, 20), (21, 30), (31, 40) })
        {
            var inRange = new List<Row>();
            foreach (var row in rows)
            {
                if (row.Level >= first && row.Level <= last && row.Runs > 0)
                {
                    inRange.Add(row);
                }
            }
            if (inRange.Count == 0)
            {
                continue;
            }
            var careless = 0.0;
            var bot = 0.0;
            foreach (var row in inRange)
            {
                careless += row.CarelessRate;
                bot += row.BotRate;
            }
            text.Append(CultureInfo.InvariantCulture,
                $"levels {first}-{last}: careless bot wins {Percent(careless / inRange.Count)}, bot {Percent(bot / inRange.Count)} (mean over {inRange.Count} levels)\n");
        }
        return text.ToString();
    }

    private static double Rate(int part, int whole) => whole == 0 ? double.NaN : (double)part / whole;

    private static string Percent(double rate) =>
        double.IsNaN(rate) ? "-" : (100.0 * rate).ToString("0", CultureInfo.InvariantCulture) + " %";

    private static List<int> Distinct(IReadOnlyList<int> levels)
    {
        var distinct = new List<int>();
        foreach (var level in levels)
        {
            if (!distinct.Contains(level))
            {
                distinct.Add(level);
            }
        }
        return distinct;
    }
}
