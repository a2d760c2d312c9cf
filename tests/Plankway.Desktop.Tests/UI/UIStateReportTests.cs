/*
 * Drives UIStateReport against headless scenes and reads back the JSON it writes. AfterFrame is
 * called by hand after the host's steps, as a frame loop would, and decides whether to write,
 * while Write is called directly to test failure. TwoScreens supplies a canvas with one visible
 * and one hidden screen; the lab test builds a canvas with no screens at all.
 */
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
        // Widgets are looked up by the method their event calls: SetVolume is the slider's UICall,
        // while its object is named Volume.
        var slider = shown.Find("slider", "SetVolume");
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal("First/Volume", slider.Path);
        // 800 x 50 units at 0.5 pixels a unit, centred on a 540 x 960 screen.
        Assert.Equal(new UIRectangle(70f, 467.5f, 400f, 25f), slider.Rect);
        Assert.Equal("First/Go", shown.Find("button", "Go").Path);

        // Deleting the file makes a rewrite visible, since the file would exist again after the
        // next AfterFrame.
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
        // Second has no widgets of its own, so an empty list also shows that the hidden screen's
        // slider and button are left out.
        Assert.Empty(next.Widgets);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_one_warning_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // A folder already stands at the report's path, so writing a file there fails.
        Directory.CreateDirectory(folder.File("taken"));
        var (host, _, _) = TwoScreens();
        var report = new UIStateReport(folder.File("taken"), host.Scene.Log);

        // Two failures in a row on the same report must leave one warning in the log, not one for
        // each attempt.
        report.Write(host.Scene);
        report.Write(host.Scene);

        var warnings = 0;
        for (var i = 0; i < host.Scene.Log.Count; i++)
        {
            warnings += host.Scene.Log[i].Text.StartsWith("UI report: could not write", StringComparison.Ordinal) ? 1 : 0;
        }
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void A_scene_without_screens_reports_its_canvas_a_few_times_a_second_and_a_new_scene_is_read_afresh()
    {
        using var folder = new TempFolder();
        var path = folder.File("report.json");
        var lab = new HeadlessHost();
        lab.Scene.Name = "Scenes/Lab";
        var canvas = lab.Scene.CreateObject("UI");
        canvas.Add<Canvas>();
        var readout = lab.Scene.CreateObject("Readout", canvas);
        readout.Add<UIRect>().Size = new Vector2(400f, 40f);
        var text = readout.Add<UIText>();
        text.Text = "x 0.00";
        var report = new UIStateReport(path, lab.Scene.Log);

        lab.Step(1);
        report.AfterFrame(lab.Scene);
        var first = UIReport.Parse(File.ReadAllText(path));
        Assert.Equal("Scenes/Lab", first.Scene);
        // With no screen in the scene, the canvas object's own name stands in the list.
        Assert.Equal(["UI"], first.VisibleScreens);
        Assert.Equal("x 0.00", first.At("text", "UI/Readout")?.Text);

        // Nothing but a text changes in place: it shows within ten frames.
        text.Text = "x 1.00";
        // AfterFrame runs once per step, because the promise is a number of frames and not a
        // particular one; the text may appear after any of the ten.
        for (var i = 0; i < 10; i++)
        {
            lab.Step(1);
            report.AfterFrame(lab.Scene);
        }
        Assert.Equal("x 1.00", UIReport.Parse(File.ReadAllText(path)).At("text", "UI/Readout")?.Text);

        // The window moves on to the game's screens: the same report follows it.
        var (game, _, _) = TwoScreens();
        game.Scene.Name = "Scenes/Main";
        // The report object is the same one as before, now handed another scene, so nothing
        // remembered from the lab may hold back this write.
        report.AfterFrame(game.Scene);
        var second = UIReport.Parse(File.ReadAllText(path));
        Assert.Equal("Scenes/Main", second.Scene);
        Assert.Equal(["First"], second.VisibleScreens);
    }

    /// <summary>
    /// First holds a slider and a button wired to calls and is shown; Second is empty and hidden.
    /// The host is stepped once so that the rectangles are laid out before a report reads them.
    /// </summary>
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
        // The screen fills the canvas, which is why a child without a position, such as Volume,
        // ends up in the middle of the display.
        rect.Stretch();
        screen.Add<ReportedScreen>();
        return screen;
    }

    /// <summary>
    /// Adds nothing to WindowScreen; carrying that component is what sets First and Second apart
    /// from the plain objects of the lab scene.
    /// </summary>
    private sealed class ReportedScreen : WindowScreen
    {
    }
}
