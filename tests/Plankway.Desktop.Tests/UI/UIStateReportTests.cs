using System.Numerics;
using Plankway.Desktop.Tests.EndToEnd;
using Plankway.Desktop.UI;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.UI;

/// <summary>The hidden --report-ui file that window tests wait on and read.</summary>
public sealed class UIStateReportTests
{
    [Fact]
    public void The_report_is_rewritten_when_the_screen_in_front_changes_and_shows_its_widgets()
    {
        using var folder = new TempFolder();
        var (host, first, second) = TwoScreens();
        var path = folder.File("out/report.json");
        var report = new UIStateReport(path, host.Scene.Log);

        report.AfterFrame(host.Scene);
        var shown = UIReport.Parse(File.ReadAllText(path));
        Assert.Equal(["First"], shown.VisibleScreens);
        var slider = shown.Find("slider", "SetVolume");
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal("First/Volume", slider.Path);
        // 800 x 50 units at 0.5 pixels a unit, centred on a 540 x 960 screen.
        Assert.Equal(new UIRectangle(70f, 467.5f, 400f, 25f), slider.Rect);
        Assert.Equal("First/Go", shown.Find("button", "Go").Path);

        File.Delete(path);
        host.Step(3);
        report.AfterFrame(host.Scene);
        Assert.False(File.Exists(path), "nothing changed, yet the report was written again");

        first.SetActive(false);
        second.SetActive(true);
        host.Step(1);
        report.AfterFrame(host.Scene);
        var next = UIReport.Parse(File.ReadAllText(path));
        Assert.Equal(["Second"], next.VisibleScreens);
        Assert.Empty(next.Widgets);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_one_warning_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("taken"));
        var (host, _, _) = TwoScreens();
        var report = new UIStateReport(folder.File("taken"), host.Scene.Log);

        report.Write(host.Scene);
        report.Write(host.Scene);

        var warnings = 0;
        for (var i = 0; i < host.Scene.Log.Count; i++)
        {
            warnings += host.Scene.Log[i].Text.StartsWith("UI report: could not write", StringComparison.Ordinal) ? 1 : 0;
        }
        Assert.Equal(1, warnings);
    }

    private static (HeadlessHost Host, SceneObject First, SceneObject Second) TwoScreens()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var canvas = scene.CreateObject("UI");
        canvas.Add<Canvas>();
        var first = Screen(scene, canvas, "First");
        var volume = scene.CreateObject("Volume", first);
        volume.Add<UIRect>().Size = new Vector2(800f, 50f);
        volume.Add<UIImage>();
        var slider = volume.Add<UISlider>();
        slider.Value = 0.25f;
        slider.OnValueChanged.Calls.Add(new UICall { Target = first, Method = "SetVolume" });
        var go = scene.CreateObject("Go", first);
        go.Add<UIRect>().Size = new Vector2(200f, 100f);
        go.Add<UIImage>();
        go.Add<UIButton>().OnClick.Calls.Add(new UICall { Target = first, Method = "Go" });
        var second = Screen(scene, canvas, "Second");
        second.SetActive(false);
        host.Step(1);
        return (host, first, second);
    }

    private static SceneObject Screen(Scene scene, SceneObject canvas, string name)
    {
        var screen = scene.CreateObject(name, canvas);
        var rect = screen.Add<UIRect>();
        rect.Stretch();
        screen.Add<ReportedScreen>();
        return screen;
    }

    private sealed class ReportedScreen : WindowScreen
    {
    }
}
