using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop.Tests.CommandLine;

public sealed class ValidateCommandTests
{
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

    private static (int Code, string Output, string Error) Validate(string folder)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ValidateCommand.Run(new HostOptions { ContentDir = folder }, output, error);
        return (code, output.ToString().Replace("\r", ""), error.ToString());
    }
}
