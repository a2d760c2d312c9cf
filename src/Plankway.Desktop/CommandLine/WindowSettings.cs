namespace Plankway.Desktop.CommandLine;

/// <summary>The window's defaults: portrait, like the phone the game was made for.</summary>
internal static class WindowSettings
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFps = 60;
    public const string Title = "Plankway";
}
