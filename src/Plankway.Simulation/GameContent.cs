using System.Reflection;
using Plankway.Game;
using Plankway.Platform.Animation;
using Plankway.Platform.Audio;
using Plankway.Platform.Content;

namespace Plankway.Simulation;

/// <summary>A content folder opened for headless play: the components of the engine and the game, and the engine's asset readers.</summary>
public static class GameContent
{
    public static ContentLibrary Open(string contentDir) =>
        Open(contentDir, [typeof(ContentLibrary).Assembly, typeof(Plankway.Game.Level).Assembly]);

    /// <summary>The folder opened with the components of <paramref name="componentAssemblies"/> only.</summary>
    public static ContentLibrary Open(string contentDir, Assembly[] componentAssemblies)
    {
        var library = new ContentLibrary(contentDir, componentAssemblies);
        StandardAssets.Register(library);
        AudioAssets.Register(library, GameClips.Registry);
        AnimationAssets.Register(library);
        return library;
    }
}
