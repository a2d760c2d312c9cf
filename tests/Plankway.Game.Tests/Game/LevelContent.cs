using System.Globalization;
using System.Reflection;
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;

namespace Plankway.Game.Tests;

/// <summary>
/// A throwaway content folder for level tests: small level files ("Levels/Level_N", root named
/// "Level_N", with a target object and a finish line), a catalogue template, and a headless host whose
/// scene loads from the folder. Everything is deleted on dispose.
/// </summary>
internal sealed class LevelContent : IDisposable
{
    public LevelContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "plankway-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file by resource name (".json" is added).</summary>
    public LevelContent Write(string name, string json)
    {
        var file = Path.Combine(Root, (name + ".json").Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>
    /// Levels 1 to <paramref name="count"/>. Each root is placed off the origin and turned in the file,
    /// so that a test sees the catalogue put it at the origin; its colour shade index is its number.
    /// </summary>
    public LevelContent WriteLevels(int count)
    {
        for (var i = 1; i <= count; i++)
        {
            Write(LevelName(i), Level(i));
        }
        return this;
    }

    public static string LevelName(int number) => "Levels/Level_" + number.ToString(CultureInfo.InvariantCulture);

    public static string Level(int number) => $$"""
        { "position": [3, 1, 2], "rotation": [0, 90, 0],
          "components": [ { "type": "Level", "colorShadeIndex": {{number}}, "_targetWinObject": "@target", "finishLine": "@finish" } ],
          "children": [
            { "id": "target", "name": "Target", "position": [0, 0, 80] },
            { "id": "finish", "name": "Finish", "position": [0, 0, 100] } ] }
        """;

    /// <summary>A catalogue of <paramref name="levels"/> levels on its own object, as the scene data sets it.</summary>
    public LevelContent WriteCatalogue(string name, int levels) => Write(name, $$"""
        { "components": [ { "type": "LevelManager", "_noOfLevels": {{levels}} } ] }
        """);

    public ContentLibrary Library() => new(Root, new Assembly[] { typeof(Level).Assembly, typeof(ContentLibrary).Assembly });

    /// <summary>A headless host whose scene loads from this folder; its log keeps lines in memory only.</summary>
    public HeadlessHost Host(int seed = 1)
    {
        var host = new HeadlessHost(seed, log: new GameLog(sink: null));
        host.Scene.Content = Library();
        // A component failing inside a test call should fail the test, not only leave a log line.
        host.Scene.RethrowComponentErrors = true;
        return host;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
