/*
 * Covers how start options are read, from single names up to the whole program. StartScene and
 * GameScreens are called directly, the command line is parsed without being run, and one test
 * starts the real process to see a bad screen name refused.
 */
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Tests.Smoke;
using Plankway.Desktop.UI;
using Plankway.Game;

namespace Plankway.Desktop.Tests.UI;

/// <summary>What a window run opens (--scene) and which screen it shows first (--screen).</summary>
public sealed class StartChoicesTests
{
    /// <summary>
    /// Null, empty and game in any case give the default scene, and lab is a short name for
    /// Scenes/Lab. Other names pass through unchanged, so demo stays demo.
    /// </summary>
    [Theory]
    [InlineData(null, StartScene.GameResource)]
    [InlineData("", StartScene.GameResource)]
    [InlineData("game", StartScene.GameResource)]
    [InlineData("GAME", StartScene.GameResource)]
    [InlineData("lab", "Scenes/Lab")]
    [InlineData("LAB", "Scenes/Lab")]
    [InlineData("demo", "demo")]
    [InlineData("Fixtures/Paint", "Fixtures/Paint")]
    public void The_game_opens_by_default_and_any_other_name_is_a_template(string? choice, string expected) =>
        Assert.Equal(expected, StartScene.Resolve(choice));

    /// <summary>
    /// Case is ignored and surrounding spaces are trimmed, as the padded Config shows.
    /// </summary>
    [Theory]
    [InlineData("HUD", UIManager.UIs.HUD)]
    [InlineData("MainMenu", UIManager.UIs.MainMenu)]
    [InlineData("setting", UIManager.UIs.Setting)]
    [InlineData(" Config ", UIManager.UIs.Config)]
    [InlineData("LEVELUP", UIManager.UIs.LevelUp)]
    public void Screens_are_named_as_the_game_names_them_in_any_case(string name, UIManager.UIs expected)
    {
        Assert.True(GameScreens.TryParse(name, out var screen));
        Assert.Equal(expected, screen);
    }

    /// <summary>
    /// Enum.TryParse by itself would accept numbers such as 5 or -1 and lists such as HUD,Win, so
    /// parsing has to be stricter than that call.
    /// </summary>
    [Theory]
    [InlineData("Settings")]
    [InlineData("5")]
    [InlineData("-1")]
    [InlineData("11")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("HUD,Win")]
    public void Anything_else_is_not_a_screen(string? name) => Assert.False(GameScreens.TryParse(name, out _));

    [Theory]
    [InlineData("--scene", "lab")]
    [InlineData("--report-ui", "ui.json", "--data-dir", "d")]
    [InlineData("screenshot", "--out", "a.png", "--screen", "Setting", "--scene", "game")]
    public void The_scene_screen_and_report_options_are_taken(params string[] args) =>
        Assert.Empty(PlankwayCommandLine.Build().Parse(args).Errors);

    [Fact]
    public void The_report_option_is_left_out_of_the_help()
    {
        var root = PlankwayCommandLine.Build();
        // Hidden affects the help alone; the parsing test above still accepts --report-ui.
        Assert.Contains(root.Options, o => o.Name == "--report-ui" && o.Hidden);
        Assert.Contains(root.Options, o => o.Name == "--scene" && !o.Hidden);
    }

    [Fact]
    public void An_unknown_screen_stops_the_screenshot_before_a_window_opens_and_lists_the_screens()
    {
        using var folder = new TempFolder();
        var png = folder.File("never.png");
        // Without DISPLAY, an attempt to open a window would fail with its own message. The
        // absence of "no display" in the error therefore shows that the name was checked first.
        var result = PlankwayProcess.Run(["screenshot", "--out", png, "--screen", "Settings"], environment => environment.Remove("DISPLAY"));

        Assert.True(result.ExitCode == ExitCodes.Environment, result.ToString());
        Assert.Contains("HUD, MainMenu, Win, Lose, Exit, Setting, Back, Shop, LevelUp, MiniGame, Config", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("no display", result.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(png));
    }
}
