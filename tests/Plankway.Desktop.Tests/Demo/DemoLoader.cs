using Plankway.Desktop.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Tests.Demo;

/// <summary>
/// Puts the demo scene (Demo/Content/Demo/DemoScene.json beside these tests) into a scene: a course
/// built from the host's primitives and procedural textures, with components of its own that live
/// here, since the game's content may name only the engine's and the game's.
/// </summary>
internal static class DemoLoader
{
    public const string ResourceName = "Demo/DemoScene";

    /// <summary>The demo's content folder, copied beside the test assembly.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Demo", "Content");

    /// <summary>Opens the demo's content for the scene and makes a live copy of the demo in it.</summary>
    public static SceneObject Load(Scene scene)
    {
        scene.Content = GameSession.OpenContent(ContentFolder, [.. GameSession.ComponentAssemblies(), typeof(DemoLoader).Assembly]);
        return scene.Create(scene.Content.LoadTemplate(ResourceName));
    }
}
