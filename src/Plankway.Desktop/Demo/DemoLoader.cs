using Plankway.Platform.Content;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Demo;

/// <summary>Puts the demo scene (content/Demo/DemoScene.json) into a scene: the screenshot and smoke-test scene.</summary>
internal static class DemoLoader
{
    public const string ResourceName = "Demo/DemoScene";

    /// <summary>The live copy of the demo, or null with the content error (file, JSON path, reason).</summary>
    public static SceneObject? TryLoad(Scene scene, out string? problem)
    {
        problem = null;
        ContentLibrary library;
        try
        {
            library = scene.Content;
        }
        catch (InvalidOperationException)
        {
            problem = "the scene has no content folder to load the demo from";
            return null;
        }
        if (!library.TryLoadTemplate(ResourceName, out var prototype, out var error))
        {
            problem = error.ToString();
            return null;
        }
        return scene.Create(prototype);
    }
}
