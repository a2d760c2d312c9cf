using System.Text.Json;
using Plankway.Platform.Animation;
using Plankway.Platform.Audio;
using Plankway.Platform.Content;

namespace Plankway.Game.Tests;

/// <summary>The repo's own content folder, opened the way the game opens it (meshes, materials, sounds, animation).</summary>
internal static class ShippedContent
{
    private static readonly Lazy<int> Count = new(ReadLevelCount);

    private static readonly Lazy<IReadOnlySet<int>> Joystick = new(FindJoystickLevels);

    /// <summary>The catalogue's size, as the main scene's LevelManager has it.</summary>
    public static int LevelCount => Count.Value;

    /// <summary>The levels played with the joystick avatar (their files bring in the avatar); every other level is a race.</summary>
    public static IReadOnlySet<int> JoystickLevels => Joystick.Value;

    public static bool IsRace(int number) => !JoystickLevels.Contains(number);

    public static TheoryData<int> RaceLevels() => Levels(IsRace);

    public static TheoryData<int> JoystickLevelNumbers() => Levels(n => !IsRace(n));

    private static readonly Lazy<string> Folder = new(FindFolder);

    public static string Root => Folder.Value;

    public static ContentLibrary Open()
    {
        var library = new ContentLibrary(Root, [typeof(Level).Assembly, typeof(ContentLibrary).Assembly]);
        StandardAssets.Register(library);
        AudioAssets.Register(library, GameClips.Registry);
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

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static int ReadLevelCount()
    {
        using var main = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "Scenes", "Main.json")), Lenient);
        foreach (var child in main.RootElement.GetProperty("children").EnumerateArray())
        {
            if (!child.TryGetProperty("components", out var components))
            {
                continue;
            }
            foreach (var component in components.EnumerateArray())
            {
                if (component.GetProperty("type").GetString() == "LevelManager")
                {
                    return component.GetProperty("_noOfLevels").GetInt32();
                }
            }
        }
        throw new InvalidOperationException("Scenes/Main.json has no LevelManager");
    }

    private static IReadOnlySet<int> FindJoystickLevels()
    {
        var found = new HashSet<int>();
        for (var n = 1; n <= LevelCount; n++)
        {
            using var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "Levels", $"Level_{n}.json")), Lenient);
            foreach (var child in level.RootElement.GetProperty("children").EnumerateArray())
            {
                if (child.TryGetProperty("template", out var template) && template.GetString() == "Racers/Avatar")
                {
                    found.Add(n);
                }
            }
        }
        return found;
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
