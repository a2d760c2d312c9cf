using System.Globalization;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.Tests.EndToEnd;

namespace Plankway.Desktop.Tests.Smoke;

/// <summary>
/// The one test that opens a real window: the built program draws a shipped scene and writes a PNG that
/// we decode ourselves. Without a display it skips, except under CI=true, where that is a failure.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotSmokeTests
{
    [SkippableTheory]
    [InlineData("lab", 540, 960)]
    [InlineData("lab", 960, 540)]
    [InlineData("Scenes/Main", 540, 960)]
    // Past the multisampled size: the world goes through the edge-smoothing pass on its way to the window.
    [InlineData("Scenes/Main", 1280, 800)]
    public void A_scene_fills_a_real_window_with_a_picture(string scene, int width, int height)
    {
        RequireDisplay();
        using var folder = new TempFolder();
        var png = folder.File("shots/scene.png");

        var result = PlankwayProcess.Run(
        [
            "screenshot", "--scene", scene, "--out", png, "--frames", "30", "--stats",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
        ]);

        Assert.False(result.TimedOut, $"no screenshot within {PlankwayProcess.Timeout.TotalSeconds} s\n{result}");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(png), $"{png} was not written\n{result}");
        var image = PngImage.Read(File.ReadAllBytes(png));
        Assert.Equal((width, height), (image.Width, image.Height));
        var stats = ImageStatistics.FromRgba(image.Rgba, image.Width, image.Height);
        Assert.True(stats.DistinctColors >= 50, $"only {stats.DistinctColors} colours: the window is blank\n{result}");
        Assert.True(stats.MostCommonShare < 0.9, $"{stats.MostCommonShare:P0} of the picture is one colour\n{result}");
        // The program's own count of what it wrote agrees with our decoding of the file.
        Assert.Contains($"distinct_colors: {stats.DistinctColors}", result.Output);
    }

    [Fact]
    public void Without_a_display_the_screenshot_fails_with_a_clear_message_and_writes_nothing()
    {
        using var folder = new TempFolder();
        var png = folder.File("never.png");

        var result = PlankwayProcess.Run(["screenshot", "--out", png, "--frames", "5"], environment =>
        {
            environment.Remove("DISPLAY");
            environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.False(result.TimedOut, result.ToString());
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("no display", result.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(png), result.ToString());
    }

    private static void RequireDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail("CI=true but DISPLAY is not set: the window test needs a display (run it under xvfb-run)");
        }
        Skip.If(true, "no display (DISPLAY is not set)");
    }
}
