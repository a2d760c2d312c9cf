using Plankway.Desktop.Demo;
using Plankway.Game;
using Plankway.Platform.Scene;
using Plankway.Simulation;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// What a window run opens (--scene): the game (content/Scenes/Main.json) by default once it is
/// there, the controls lab with "lab", the old demo with "demo", or any template by resource name (a test's fixture).
/// </summary>
internal static class StartScene
{
    public const string GameChoice = "game";
    public const string DemoChoice = "demo";
    public const string LabChoice = "lab";
    public const string GameResource = ControlsLabLink.GameScene;
    public const string LabResource = ControlsLabLink.LabScene;

    /// <summary>The template resource to open for a --scene value (null: the default).</summary>
    public static string Resolve(string? choice, string? contentDir)
    {
        if (string.IsNullOrWhiteSpace(choice))
        {
            var game = contentDir is null ? null : Path.Combine(contentDir, "Scenes", "Main.json");
            return game is not null && File.Exists(game) ? GameResource : DemoLoader.ResourceName;
        }
        if (string.Equals(choice, GameChoice, StringComparison.OrdinalIgnoreCase))
        {
            return GameResource;
        }
        if (string.Equals(choice, LabChoice, StringComparison.OrdinalIgnoreCase))
        {
            return LabResource;
        }
        return string.Equals(choice, DemoChoice, StringComparison.OrdinalIgnoreCase) ? DemoLoader.ResourceName : choice;
    }

    /// <summary>The live copy of the template, or null with the content error (file, JSON path, reason).</summary>
    public static SceneObject? TryLoad(Scene scene, string resource, out string? problem) => SceneTemplate.TryLoad(scene, resource, out problem);
}
