using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop.Tests.CommandLine;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("screenshot", "--out", "a.png")]
    [InlineData("screenshot", "--out", "a.png", "--frames", "5", "--width", "800", "--height", "600", "--stats", "--seed", "7")]
    [InlineData("validate", "--content", "somewhere", "--data-dir", "d", "--tuning-uri", "http://127.0.0.1:5000/tuning")]
    [InlineData("--seed", "3", "bench")]
    [InlineData("--fps", "0")]
    public void The_common_options_are_taken_by_every_command(params string[] args) =>
        Assert.Empty(PlankwayCommandLine.Build().Parse(args).Errors);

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
}
