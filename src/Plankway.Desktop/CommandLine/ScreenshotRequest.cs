namespace Plankway.Desktop.CommandLine;

/// <summary>What `plankway screenshot` was asked for, beside the common options.</summary>
/// <param name="OutPath">The PNG to write.</param>
/// <param name="Frames">Frames to run; the last one is the picture.</param>
/// <param name="PrintStats">Also print colour statistics, frame times and the UI's cost.</param>
/// <param name="ShowOverlay">Show the debug overlay in the picture.</param>
/// <param name="Screen">A game screen to show after the first frame (a <c>UIManager.UIs</c> name), or null.</param>
/// <param name="Level">A level to start as Play does (the frames count from its start), or null for the main menu.</param>
/// <param name="Bot">With a level: the bot plays it; without, nobody touches it.</param>
/// <param name="Hold">With a level: a key held down from the start (the joystick's keys walk the avatar).</param>
internal sealed record ScreenshotRequest(string OutPath, int Frames, bool PrintStats, bool ShowOverlay, string? Screen, int? Level = null, bool Bot = false, Platform.Input.Key? Hold = null);
