/*
 * Runs the built program's screenshot command as a separate process on a test display and judges
 * it from outside, by exit code, error text and the files it leaves. The picture only has to
 * exist; which screen was in front is read from the JSON that --report-ui writes.
 */
using Plankway.Desktop.Tests.EndToEnd;
using Plankway.Desktop.Tests.Smoke;

namespace Plankway.Desktop.Tests.UI;

/// <summary>`screenshot --screen NAME` shows that game screen in the picture it takes.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotScreenWindowTests
{
    /// <summary>
    /// The id in the report differs from the name typed: Config is reported as UI Configuration,
    /// and the lower-case setting still finds UI Setting.
    /// </summary>
    [SkippableTheory]
    [InlineData("HUD", "UI HUD")]
    [InlineData("setting", "UI Setting")]
    [InlineData("Config", "UI Configuration")]
    public void The_named_screen_is_the_one_in_front_when_the_picture_is_taken(string name, string screenId)
    {
        using var display = WindowTest.OpenDisplay();
        using var folder = new TempFolder();
        var png = folder.File("shot.png");
        var report = folder.File("ui.json");

        var result = PlankwayProcess.Run(
            ["screenshot", "--screen", name, "--out", png, "--frames", "5", "--report-ui", report, "--data-dir", folder.File("data")],
            environment => environment["DISPLAY"] = display.Name);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(png), result.ToString());
        // The whole list is compared, so a second screen left visible fails the test too.
        Assert.Equal([screenId], UIReport.Parse(File.ReadAllText(report)).VisibleScreens);
    }

    [SkippableFact]
    public void A_scene_without_the_game_screens_cannot_show_one_and_says_so()
    {
        using var display = WindowTest.OpenDisplay();
        using var folder = new TempFolder();

        var result = PlankwayProcess.Run(
            ["screenshot", "--scene", "lab", "--screen", "Setting", "--out", folder.File("shot.png"), "--frames", "3"],
            environment => environment["DISPLAY"] = display.Name);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("no screen manager", result.Error, StringComparison.Ordinal);
    }
}
