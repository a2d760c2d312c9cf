namespace Plankway.Desktop.CommandLine;

/// <summary>What `plankway bench` was asked for, beside the common options.</summary>
/// <param name="Level">A level of the game to measure with the bot playing, or null for the engine's own bench scene.</param>
/// <param name="Render">Also measure drawing that level in a window, beside a plain raylib loop drawing the same.</param>
/// <param name="Spin">Measure the mini-game spinning instead of a level.</param>
/// <param name="Startup">Measure start to the first main-menu frame in a window instead.</param>
internal sealed record BenchRequest(int? Level, bool Render, bool Spin = false, bool Startup = false);
