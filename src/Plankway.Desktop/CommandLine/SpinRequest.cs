namespace Plankway.Desktop.CommandLine;

/// <summary>What `plankway spin` was asked for, beside the common options.</summary>
/// <param name="Count">How many spins to play.</param>
/// <param name="Matching">The prize chance in percent to play with, or null for the scene's own.</param>
internal sealed record SpinRequest(int Count, int? Matching);
