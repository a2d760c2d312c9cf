using Plankway.Platform.Content;
using Plankway.Simulation;

namespace Plankway.Game.Tests;

/// <summary>The repo's own content folder, opened the way the game opens it (meshes, materials, sounds, animation).</summary>
internal static class ShippedContent
{
    private static readonly Lazy<LevelCatalogue> Catalogue = new(() => LevelCatalogue.Read(Open()));

    /// <summary>The catalogue's size, as the main scene's LevelManager has it.</summary>
    public static int LevelCount => Catalogue.Value.Count;

    /// <summary>The levels played with the joystick avatar (their files have no player's runner); every other level is a race.</summary>
    public static IReadOnlyList<int> JoystickLevels => Catalogue.Value.JoystickLevels;

    public static bool IsRace(int number) => Catalogue.Value.IsRace(number);

    public static TheoryData<int> AllLevels() => Levels(_ => true);

    public static TheoryData<int> RaceLevels() => Levels(IsRace);

    public static TheoryData<int> JoystickLevelNumbers() => Levels(n => !IsRace(n));

    private static readonly Lazy<string> Folder = new(FindFolder);

    public static string Root => Folder.Value;

    public static ContentLibrary Open() => GameContent.Open(Root);

    public static string LevelName(int number) => LevelContent.LevelName(number);

    private static TheoryData<int> Levels(Func<int, bool> which)
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= LevelCount; n++)
        {
            if (which(n))
            {
                data.Add(n);
            }
        }
        return data;
    }

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Levels", "Level_1.json")))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException($"no content folder with Levels/Level_1.json above {AppContext.BaseDirectory}");
    }
}
