namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// Tests that open a real window, one at a time: the pointer and the keyboard belong to one window at a
/// time, and several virtual X servers starting at once have been seen to refuse a connection ("Failed
/// to open display"). The collection runs beside the others; what a window test does in this process
/// with the game's class-wide state (a headless layout) waits for its turn through <c>FreshLaunch</c>.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
