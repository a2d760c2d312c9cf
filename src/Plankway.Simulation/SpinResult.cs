using System.Globalization;
using System.Text;
using Plankway.Game;

namespace Plankway.Simulation;

/// <summary>One spin of the mini-game as a designer checks the odds: what was drawn, where the reels came to rest.</summary>
/// <param name="Drawn">The prize drawn before the reels turned; None for no prize.</param>
/// <param name="Middle">The type at rest on each reel's middle line, first reel to last.</param>
/// <param name="Animation">Whether the win animation played.</param>
/// <param name="Seconds">Game seconds from the press until the last reel rested.</param>
public sealed record SpinResult(MiniGameSlotType Drawn, MiniGameSlotType[] Middle, bool Animation, double Seconds)
{
    /// <summary>Every reel shows the same type on its middle line.</summary>
    public bool IsRowOfOne
    {
        get
        {
            for (var i = 1; i < Middle.Length; i++)
            {
                if (Middle[i] != Middle[0])
                {
                    return false;
                }
            }
            return Middle.Length > 0;
        }
    }

    public string ToJsonLine()
    {
        var line = new StringBuilder(112);
        line.Append("{\"drawn\":\"").Append(Drawn.ToString()).Append("\",\"middle\":[");
        for (var i = 0; i < Middle.Length; i++)
        {
            line.Append(i == 0 ? "\"" : ",\"").Append(Middle[i].ToString()).Append('"');
        }
        line.Append("],\"animation\":").Append(Animation ? "true" : "false")
            .Append(",\"seconds\":").Append(Math.Round(Seconds, 2).ToString("0.0#", CultureInfo.InvariantCulture))
            .Append('}');
        return line.ToString();
    }
}
