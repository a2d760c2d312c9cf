namespace Plankway.Game.Tests;

/// <summary>
/// The tests that build a game (or its managers, hub and level root) in this process. They run one at a
/// time, after the rest of this assembly's tests: each starts from a fresh launch (<see cref="FreshLaunch"/>).
/// </summary>
[CollectionDefinition(FreshLaunch.Collection, DisableParallelization = true)]
public sealed class ClassWideStateCollection
{
}
