using Plankway.Platform.Animation;
using Plankway.Platform.Audio;
using Plankway.Platform.Content;

namespace Plankway.Game.Tests;

/// <summary>The repo's own content folder, opened the way the game opens it (meshes, materials, sounds, animation).</summary>
internal static class ShippedContent
{
    public const int LevelCount = 15;

    /// <summary>The levels played with the joystick avatar; every other level is a race.</summary>
    public static readonly IReadOnlySet<int> JoystickLevels = new HashSet<int> { 4, 9, 14 };

    public static bool IsRace(int number) => !JoystickLevels.Contains(number);

    public static TheoryData<int> RaceLevels() => Levels(IsRace);

    public static TheoryData<int> JoystickLevelNumbers() => Levels(n => !IsRace(n));

    private static readonly Lazy<string> Folder = new(FindFolder);

    public static string Root => Folder.Value;

    public static ContentLibrary Open()
    {
        var library = new ContentLibrary(Root, [typeof(Level).Assembly, typeof(ContentLibrary).Assembly]);
        StandardAssets.Register(library);
        AudioAssets.Register(library);
        AnimationAssets.Register(library);
        return library;
    }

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
