namespace Plankway.Game.Tests;

/// <summary>
/// Tests that read or write the game's class-wide state (hub events, manager <c>Instance</c> slots and
/// other static flags) run one at a time in this collection; each resets what it touches in its constructor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "class-wide state";
}
