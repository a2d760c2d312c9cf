namespace Plankway.Desktop.CommandLine;

/// <summary>What `plankway simulate` was asked for, beside the common options.</summary>
/// <param name="Levels">The levels, like "1-15" or "1,3,5"; race levels and joystick-avatar levels alike.</param>
/// <param name="Bot">Whether the bot steers the player's runner; otherwise it runs straight ahead untouched.</param>
/// <param name="Seeds">Several seeds to run every level with (like "1-5"), or null for the one --seed.</param>
/// <param name="TimeoutSeconds">Game seconds a level may take before it counts as a timeout.</param>
/// <param name="Trace">Also write the runner's state every ten frames to standard error (for tuning the bot).</param>
internal sealed record SimulateRequest(string Levels, bool Bot, string? Seeds, double TimeoutSeconds, bool Trace = false);
