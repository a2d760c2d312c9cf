namespace Plankway.Desktop.CommandLine;

/// <summary>What `plankway simulate` was asked for, beside the common options.</summary>
/// <param name="Levels">The levels, like "1-15" or "1,3,5"; race levels and joystick-avatar levels alike.</param>
/// <param name="Bot">Whether the bot steers the player's runner; otherwise it runs straight ahead untouched.</param>
/// <param name="Seeds">Several seeds to run every level with (like "1-5"), or null for the one --seed.</param>
/// <param name="TimeoutSeconds">Game seconds a level may take before it counts as a timeout.</param>
/// <param name="Trace">Also write the runner's state every ten frames to standard error (for tuning the bot).</param>
/// <param name="Careless">With <paramref name="Bot"/>: the careless bot plays (a wandering hand that looks away now and then).</param>
/// <param name="Report">Instead of the lines: the level report, each level played untouched, by the bot and by the careless bot.</param>
internal sealed record SimulateRequest(string Levels, bool Bot, string? Seeds, double TimeoutSeconds, bool Trace = false, bool Careless = false, bool Report = false)
{
    /// <summary>The one bot `--bot` may name; `--bot` alone is the steady bot.</summary>
    public const string CarelessBot = "careless";

    /// <summary>Reads `--bot`: absent, given alone, or naming a bot; null with the problem for a name it does not know.</summary>
    public static (bool Bot, bool Careless)? ReadBot(bool given, string? name, out string? problem)
    {
        problem = null;
        if (!given)
        {
            return (false, false);
        }
        if (string.IsNullOrEmpty(name))
        {
            return (true, false);
        }
        if (string.Equals(name, CarelessBot, StringComparison.Ordinal))
        {
            return (true, true);
        }
        problem = $"--bot {name}: no such bot (--bot alone is the bot, --bot {CarelessBot} the careless one)";
        return null;
    }
}
