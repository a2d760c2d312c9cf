using Plankway.Game;
using Plankway.Platform.Scene;
using Plankway.Simulation;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// What a window run opens (--scene): the game (content/Scenes/Main.json) by default, the controls
/// lab with "lab", or any template by resource name (a test's fixture).
/// </summary>
internal static class StartScene
{
    public const string GameChoice = "game";
    public const string LabChoice = "lab";
    public const string GameResource = ControlsLabLink.GameScene;
    public const string LabResource = ControlsLabLink.LabScene;

    /// <summary>The template resource to open for a --scene value (null: the default).</summary>
    public static string Resolve(string? choice)
    {
        if (string.IsNullOrWhiteSpace(choice) || string.Equals(choice, GameChoice, StringComparison.OrdinalIgnoreCase))
        {
            return GameResource;
        }
        if (string.Equals(choice, LabChoice, StringComparison.OrdinalIgnoreCase))
        {
            return LabResource;
        }
        return choice;
    }

    /// <summary>The live copy of the template, or null with the content error (file, JSON path, reason).</summary>
    public static SceneObject? TryLoad(Scene scene, string resource, out string? problem) => SceneTemplate.TryLoad(scene, resource, out problem);
}
