using Plankway.Platform.Content;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>A template of the scene's content brought to life in it, as a window run or a headless session opens one.</summary>
public static class SceneTemplate
{
    /// <summary>The game's main scene (content/Scenes/Main.json).</summary>
    public const string MainResource = Plankway.Game.ControlsLabLink.GameScene;

    /// <summary>The live copy of the template, or null with the content error (file, JSON path, reason).</summary>
    public static SceneObject? TryLoad(Scene scene, string resource, out string? problem)
    {
        problem = null;
        ContentLibrary library;
        try
        {
            library = scene.Content;
        }
        catch (InvalidOperationException)
        {
            problem = $"the scene has no content folder to load {resource} from";
            return null;
        }
        if (!library.TryLoadTemplate(resource, out var prototype, out var error))
        {
            problem = error.ToString();
            return null;
        }
        scene.Name ??= resource;
        return scene.Create(prototype);
    }
}
