namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// Tests that drive a real game window with OS input. They run on their own: the pointer and the
/// keyboard belong to one window at a time, and the headless layout they compare against registers
/// the game's class-wide managers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowEndToEndCollection
{
    public const string Name = "Window end to end";
}
