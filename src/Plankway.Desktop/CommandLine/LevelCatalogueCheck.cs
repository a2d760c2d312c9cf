using Plankway.Game;
using Plankway.Platform.Content;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// The levels the game scene's catalogue will ask for: every one of them must be in the content folder,
/// or Play opens on an empty course. Template validation alone cannot see a file that is not there.
/// </summary>
internal static class LevelCatalogueCheck
{
    public static List<ContentError> Run(ContentLibrary library, string sceneResource)
    {
        var errors = new List<ContentError>();
        var sceneFile = sceneResource + ".json";
        if (!File.Exists(Path.Combine(library.ContentRoot, sceneFile)))
        {
            return errors;
        }
        // A scene that does not load is already listed under its own file.
        if (!library.TryLoadTemplate(sceneResource, out var scene, out _))
        {
            return errors;
        }
        var catalogues = new List<LevelManager>();
        scene.GetAllInChildren(catalogues, includeInactive: true);
        foreach (var catalogue in catalogues)
        {
            if (catalogue.NumberOfLevels < 1)
            {
                errors.Add(new ContentError(sceneFile, "$", $"the level catalogue ({catalogue.Owner.Name}) holds {catalogue.NumberOfLevels} levels; it needs at least 1"));
                continue;
            }
            for (var level = 1; level <= catalogue.NumberOfLevels; level++)
            {
                var resource = LevelManager.ResourceOf(level);
                var file = resource + ".json";
                if (!File.Exists(Path.Combine(library.ContentRoot, file)))
                {
                    errors.Add(new ContentError(file, "$",
                        $"missing: the level catalogue in {sceneFile} holds {catalogue.NumberOfLevels} levels, so level {level} is played from this file"));
                }
            }
        }
        return errors;
    }
}
