/*
 * Runs the validate command in process on small made-up folders, on the shipped content and on
 * damaged copies of it. The Validate helper captures the exit code and both text streams: findings
 * and the ok line go to the output, the error total to the error stream. The shipped folder is
 * only read; damage is done to a copy in a temp folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Plankway.Desktop.CommandLine;
using Plankway.Simulation;

namespace Plankway.Desktop.Tests.CommandLine;

public sealed class ValidateCommandTests
{
    /// <summary>
    /// Four files are written but two are counted: the one under _data and the one ending in
    /// .data.json are left out, and their contents, which are no templates, raise no error.
    /// </summary>
    [Fact]
    public void Good_content_is_counted_without_its_data_files()
    {
        using var content = new TempFolder();
        content.Write("Course/Plank.json", """{ "name": "Plank", "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "SharedMaterial": { "color": "#E8B04A" } } ] }""");
        content.Write("Course/Gate.json", """{ "name": "Gate", "children": [ { "template": "Course/Plank", "position": [0, 1, 0] } ] }""");
        content.Write("Tuning/_data/speeds.json", """{ "this is": "not a template" }""");
        content.Write("Tuning/defaults.data.json", """[1, 2, 3]""");

        var (code, output, error) = Validate(content.Path);

        Assert.True(code == ExitCodes.Ok, output + error);
        Assert.Equal("content ok: 2 files", output.Trim());
    }

    [Fact]
    public void Each_error_is_printed_as_file_path_and_reason_and_the_exit_code_says_so()
    {
        using var content = new TempFolder();
        content.Write("Good.json", """{ "name": "Good" }""");
        content.Write("Levels/Typo.json", """{ "name": "Typo", "positon": [0, 0, 0] }""");
        content.Write("Levels/Broken.json", """{ "name": "Broken", """);

        var (code, output, error) = Validate(content.Path);

        Assert.Equal(ExitCodes.ContentErrors, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One line per faulty file, with Good.json unmentioned. Broken is expected before Typo
        // although it was written later, so the order is part of what is tested.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Levels/Broken.json: $", lines[0]);
        Assert.StartsWith("Levels/Typo.json: $", lines[1]);
        Assert.Contains("positon", lines[1]);
        Assert.Contains("2 errors", error);
    }

    [Fact]
    public void The_shipped_content_validates()
    {
        var folder = ContentFolder.Resolve(null, out var problem);
        Assert.True(folder is not null, problem);

        var (code, output, error) = Validate(folder);

        Assert.True(code == ExitCodes.Ok, output + error);
        Assert.StartsWith("content ok: ", output);
    }

    /// <summary>
    /// Each row names a kind of damage and the start of the one line it must cause. Other content
    /// may depend on the damaged file, yet the fault must be reported once, under the path given
    /// here.
    /// </summary>
    [Theory]
    [InlineData("missing level", "Levels/Level_7.json: $: missing: the level catalogue in Scenes/Main.json holds {count} levels")]
    [InlineData("broken clip", "Animation/Running.clip: $.bones.Hips.position[0][0]: expected a number")]
    [InlineData("catalogue of none", "Scenes/Main.json: $: the level catalogue (GameManager) holds 0 levels")]
    public void A_fault_in_a_copy_of_the_shipped_content_is_blamed_on_its_own_file_once(string damage, string expected)
    {
        var shipped = ContentFolder.Resolve(null, out var problem);
        Assert.True(shipped is not null, problem);
        using var copy = new TempFolder();
        CopyFolder(shipped, copy.Path);
        switch (damage)
        {
            case "missing level":
                File.Delete(System.IO.Path.Combine(copy.Path, "Levels", "Level_7.json"));
                break;
            case "broken clip":
                var clip = System.IO.Path.Combine(copy.Path, "Animation", "Running.clip");
                var text = File.ReadAllText(clip);
                // Finds the first "[0," after the Hips bone and swaps its number for a string, so
                // "[0, 1, 2]" becomes "["x", 1, 2]". This relies on how the clip is written: if
                // either text is not found, the index of -1 makes a later call throw, and the test
                // fails instead of checking an undamaged clip.
                var first = text.IndexOf("[0,", text.IndexOf("\"Hips\"", StringComparison.Ordinal), StringComparison.Ordinal);
                File.WriteAllText(clip, text[..first] + "[\"x\"," + text[(first + 3)..]);
                break;
            case "catalogue of none":
                var main = System.IO.Path.Combine(copy.Path, "Scenes", "Main.json");
                // If the pattern matches nothing, the copy stays valid and the exit code check
                // below fails.
                File.WriteAllText(main, Regex.Replace(File.ReadAllText(main), "\"_noOfLevels\": *[0-9]+", "\"_noOfLevels\": 0"));
                break;
        }

        var (code, output, _) = Validate(copy.Path);

        Assert.Equal(ExitCodes.ContentErrors, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The count is read from the shipped folder, so the expected text follows the catalogue
        // when levels are added.
        var count = LevelCatalogue.Read(GameContent.Open(shipped)).Count;
        Assert.StartsWith(expected.Replace("{count}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies files at all depths under their relative paths, making each parent folder first
    /// because File.Copy does not. Empty folders are not carried over, and a file already at the
    /// target makes the copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static (int Code, string Output, string Error) Validate(string folder)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ValidateCommand.Run(new HostOptions { ContentDir = folder }, output, error);
        // Carriage returns are removed so that comparisons on the output hold on Windows too; the
        // error text is returned as written.
        return (code, output.ToString().Replace("\r", ""), error.ToString());
    }
}
