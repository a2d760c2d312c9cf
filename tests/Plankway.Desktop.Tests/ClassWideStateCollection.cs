using Plankway.Game.Tests;

namespace Plankway.Desktop.Tests;

/// <summary>
/// The tests that play the game in this process (headless races, spins, benches, scene switches). They
/// run one at a time, each from a fresh launch (<see cref="FreshLaunch"/>): the game's managers, hub
/// events and level root are class-wide, and a race in one test would hear another test's Play. The
/// collection itself runs beside the window tests and the rest.
/// </summary>
[CollectionDefinition(FreshLaunch.Collection)]
public sealed class ClassWideStateCollection
{
}
