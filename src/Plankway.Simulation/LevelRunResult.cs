using System.Globalization;
using System.Text;

namespace Plankway.Simulation;

/// <summary>
/// What one simulated level came to, written as one JSON line:
/// <c>{"level":3,"outcome":"levelup","playerWon":true,"seconds":41.52,"planksLaid":57}</c>. With more
/// than one seed in a run the line also names its seed, after the five fields.
/// </summary>
/// <param name="Level">The level number.</param>
/// <param name="Seed">The seed of the scene's random source.</param>
/// <param name="Outcome">Level-up, failed or timeout.</param>
/// <param name="PlayerWon">The level's <c>playerWins</c> flag at the end: false once an AI runner crossed the line first.</param>
/// <param name="Seconds">Game seconds from the start of play to the outcome.</param>
/// <param name="PlanksLaid">Planks the player's runner laid as bridge (knocked-off planks do not count).</param>
public sealed record LevelRunResult(int Level, int Seed, LevelOutcome Outcome, bool PlayerWon, double Seconds, int PlanksLaid)
{
    public static string OutcomeName(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.LevelUp => "levelup",
        LevelOutcome.Failed => "failed",
        _ => "timeout",
    };

    public string ToJsonLine(bool withSeed = false)
    {
        var line = new StringBuilder(112);
        line.Append("{\"level\":").Append(Level.ToString(CultureInfo.InvariantCulture))
            .Append(",\"outcome\":\"").Append(OutcomeName(Outcome)).Append('"')
            .Append(",\"playerWon\":").Append(PlayerWon ? "true" : "false")
            .Append(",\"seconds\":").Append(Math.Round(Seconds, 2).ToString("0.0#", CultureInfo.InvariantCulture))
            .Append(",\"planksLaid\":").Append(PlanksLaid.ToString(CultureInfo.InvariantCulture));
        if (withSeed)
        {
            line.Append(",\"seed\":").Append(Seed.ToString(CultureInfo.InvariantCulture));
        }
        return line.Append('}').ToString();
    }
}
