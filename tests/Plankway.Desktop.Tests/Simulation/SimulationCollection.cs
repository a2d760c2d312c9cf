namespace Plankway.Desktop.Tests.Simulation;

/// <summary>
/// Tests that play the game headless. They run on their own: the game's managers, hub events and level
/// root are class-wide, and a race in one test would hear another test's Play.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SimulationCollection
{
    public const string Name = "Simulation";
}
