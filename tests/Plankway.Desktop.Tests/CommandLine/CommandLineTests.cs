/*
 * Tests the command line at three depths: parsing alone, parsing and then invoking, and the full
 * Run with its exit code and error text. The first two use the parser that Build returns, while
 * Run also takes the writer that receives the messages. Content folders are made afresh in a temp
 * folder for each case that needs them.
 */
using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop.Tests.CommandLine;

public sealed class CommandLineTests
{
    /// <summary>
    /// Only parsing is tested, so nothing is opened or run. The last two rows show a common option
    /// placed before the command, and one given with no command at all; a frame rate of 0 parses
    /// too.
    /// </summary>
    [Theory]
    [InlineData("screenshot", "--out", "a.png")]
    [InlineData("screenshot", "--out", "a.png", "--frames", "5", "--width", "800", "--height", "600", "--stats", "--seed", "7")]
    [InlineData("validate", "--content", "somewhere", "--data-dir", "d", "--tuning-uri", "http://127.0.0.1:5000/tuning")]
    [InlineData("--seed", "3", "bench")]
    [InlineData("--fps", "0")]
    public void The_common_options_are_taken_by_every_command(params string[] args) =>
        Assert.Empty(PlankwayCommandLine.Build().Parse(args).Errors);

    /// <summary>
    /// The rows are a missing required --out, a frame count that is not a number, and an unknown
    /// command.
    /// </summary>
    [Theory]
    [InlineData("screenshot")]
    [InlineData("screenshot", "--out", "a.png", "--frames", "many")]
    [InlineData("screenshots", "--out", "a.png")]
    public void Bad_command_lines_are_refused_before_anything_runs(params string[] args) =>
        Assert.NotEmpty(PlankwayCommandLine.Build().Parse(args).Errors);

    [Fact]
    public void A_content_folder_that_is_not_there_stops_the_run_with_its_own_exit_code()
    {
        using var folder = new TempFolder();
        var code = PlankwayCommandLine.Build().Parse(["validate", "--content", folder.File("missing")]).Invoke();
        Assert.Equal(ExitCodes.Environment, code);
    }

    /// <summary>
    /// The validate rows with an empty expected text check the exit code only, since every string
    /// contains the empty one.
    /// </summary>
    [Theory]
    [InlineData(ExitCodes.Ok, "", "validate --content {good}")]
    [InlineData(ExitCodes.ContentErrors, "", "validate --content {bad}")]
    [InlineData(ExitCodes.Environment, "", "validate --content {missing}")]
    [InlineData(ExitCodes.BadOptions, "--level takes a whole number, like 13; 'abc' is not one", "bench --level abc --content {good}")]
    [InlineData(ExitCodes.BadOptions, "--timeout takes a number", "simulate --timeout soon --content {good}")]
    [InlineData(ExitCodes.BadOptions, "--seed takes a whole number", "--seed 1.5 validate --content {good}")]
    [InlineData(ExitCodes.BadOptions, "--hold takes a key name", "screenshot --out a.png --hold Zed --content {good}")]
    // Two spaces: an empty value.
    [InlineData(ExitCodes.BadOptions, "--hold takes a key name", "screenshot --out a.png --hold  --content {good}")]
    [InlineData(ExitCodes.BadOptions, "--hold takes a key name", "screenshot --out a.png --hold 23 --content {good}")]
    [InlineData(ExitCodes.BadOptions, "'--out' is required", "screenshot --content {good}")]
    [InlineData(ExitCodes.BadOptions, "'--bogus'", "validate --bogus --content {good}")]
    [InlineData(ExitCodes.BadOptions, "'screenshots'", "screenshots --out a.png")]
    public void Each_kind_of_failure_has_its_own_exit_code_and_says_what_is_wrong_in_plain_words(int expected, string says, string line)
    {
        using var folder = new TempFolder();
        var good = folder.Write("good/Thing.json", """{ "name": "Thing" }""");
        // The misspelt key is what makes this folder fail validation, so keep it as it is.
        var bad = folder.Write("bad/Thing.json", """{ "name": "Thing", "positon": [0, 0, 0] }""");
        // Splitting comes after the paths are filled in and keeps empty entries, so the two spaces
        // after --hold give "--hold", "", "--content".
        var args = line
            .Replace("{good}", Path.GetDirectoryName(good))
            .Replace("{bad}", Path.GetDirectoryName(bad))
            .Replace("{missing}", folder.File("missing"))
            .Split(' ');
        var error = new StringWriter();

        var code = PlankwayCommandLine.Run(args, error);

        Assert.True(expected == code, $"exit {code}, expected {expected}: {error}");
        Assert.Contains(says, error.ToString(), StringComparison.Ordinal);
        // A type name such as System.FormatException in the text would mean that a raw exception
        // reached the user.
        Assert.DoesNotContain("System.", error.ToString(), StringComparison.Ordinal);
    }
}
