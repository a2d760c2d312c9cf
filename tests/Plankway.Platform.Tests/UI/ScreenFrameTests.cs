/*
 * Checks that a ScreenFrame makes its screens from templates, shows one at a time and reports bad
 * settings or ids. Template builds a prototype, MakeFrame creates a frame from prototypes under
 * the canvas root, and Counter reads the show and hide counts of a finished screen. The counts are
 * read from the screens the frame returns, not from the prototypes. The PausingScreen test uses
 * the scene clock to observe the order of hide and show.
 */
using Plankway.Platform.Scene;
using Plankway.Platform.UI;
using static Plankway.Platform.Tests.UI.UIProbes;

namespace Plankway.Platform.Tests.UI;

public class ScreenFrameTests
{
    private static SceneObject Template(string name)
    {
        var prototype = new SceneObject(name);
        prototype.Add<UIRect>().Stretch();
        prototype.Add<CountingScreen>();
        return prototype;
    }

    /// <summary>
    /// Null entries are let through on purpose, because one test needs a setting without a
    /// template. The step after creation gives the new screens a chance to run, so a screen wrongly
    /// left active would be noticed.
    /// </summary>
    private static (UITestHost Ui, ScreenFrame Frame) MakeFrame(params SceneObject?[] templates)
    {
        var ui = new UITestHost();
        var settings = new ScreenFrameSettings();
        settings.screens.AddRange(templates!);
        var frame = ScreenFrame.Create(settings, ui.Root);
        ui.Step();
        return (ui, frame);
    }

    /// <summary>
    /// Only for ids the frame knows and screens built by Template; otherwise a null would make the
    /// test fail here.
    /// </summary>
    private static CountingScreen Counter(ScreenFrame frame, string id) => frame.GetScreen(id)!.Get<CountingScreen>()!;

    [Fact]
    public void Every_screen_is_made_once_under_the_parent_hidden_and_untouched()
    {
        var (ui, frame) = MakeFrame(Template("UI MainMenu"), Template("UI HUD"), Template("UI Setting"));
        Assert.Equal(["UI MainMenu", "UI HUD", "UI Setting"], frame.ScreenIds);
        Assert.Null(frame.VisibleScreenId);
        foreach (var id in frame.ScreenIds)
        {
            var screen = frame.GetScreen(id)!;
            Assert.Same(ui.Root, screen.Parent);
            Assert.False(screen.ActiveSelf);
            var counter = screen.Get<CountingScreen>()!;
            // Screens are created inactive, so not even their activation may have run before the
            // first ShowScreen.
            Assert.Equal((0, 0, 0), (counter.Activated, counter.Shown, counter.Hidden));
        }
        // Only the canvas's own children: the screens, nothing left over from making them.
        Assert.Equal(3, ui.Root.ChildCount);
    }

    [Fact]
    public void Showing_hides_the_previous_screen_and_showing_the_visible_one_again_does_nothing()
    {
        var (_, frame) = MakeFrame(Template("UI MainMenu"), Template("UI HUD"));
        var menu = Counter(frame, "UI MainMenu");
        var hud = Counter(frame, "UI HUD");

        Assert.True(frame.ShowScreen("UI MainMenu"));
        Assert.Equal((1, 0), (menu.Shown, menu.Hidden));
        Assert.True(frame.ShowScreen("UI HUD"));
        // Showing the visible screen again still returns true, but the counts below stay at one
        // show for the HUD and one hide for the menu.
        Assert.True(frame.ShowScreen("UI HUD"));
        Assert.Equal((1, 1), (menu.Shown, menu.Hidden));
        Assert.Equal((1, 0), (hud.Shown, hud.Hidden));
        Assert.Equal("UI HUD", frame.VisibleScreenId);
        Assert.True(frame.GetScreen("UI HUD")!.ActiveInHierarchy);
        Assert.False(frame.GetScreen("UI MainMenu")!.ActiveInHierarchy);

        Assert.True(frame.ShowScreen("UI MainMenu"));
        // The menu's counter goes on from 1 to 2, so the same instance is shown again rather than
        // a new one made.
        Assert.Equal((2, 1), (menu.Shown, menu.Hidden));
        Assert.Equal((1, 1), (hud.Shown, hud.Hidden));
    }

    [Fact]
    public void An_unknown_id_logs_one_error_and_changes_nothing()
    {
        var (ui, frame) = MakeFrame(Template("UI MainMenu"), Template("UI HUD"));
        frame.ShowScreen("UI HUD");
        var hud = Counter(frame, "UI HUD");

        // The failed call must leave the HUD visible and not hidden, so the id has to be checked
        // before the current screen is touched.
        Assert.False(frame.ShowScreen("UI Settings"));
        Assert.Equal("UI HUD", frame.VisibleScreenId);
        Assert.Equal((1, 0), (hud.Shown, hud.Hidden));
        Assert.Equal(1, ui.ErrorCount("no screen 'UI Settings'"));
        Assert.Null(frame.GetScreen("UI Settings"));
    }

    [Fact]
    public void The_previous_screen_is_hidden_before_the_next_is_shown()
    {
        var pauseA = new SceneObject("UI Setting");
        pauseA.Add<PausingScreen>();
        var pauseB = new SceneObject("UI Exit");
        pauseB.Add<PausingScreen>();
        var (ui, frame) = MakeFrame(pauseA, pauseB, Template("UI MainMenu"));

        frame.ShowScreen("UI Setting");
        Assert.Equal(0f, ui.Scene.Clock.TimeScale);
        // Both pause the game; the second's show work comes after the first's hide work.
        frame.ShowScreen("UI Exit");
        // Showing sets the time scale to 0 and hiding sets it back to 1. Hide then show gives 1,
        // then 0; the other order would end at 1 and leave the game running under the second pause
        // screen.
        Assert.Equal(0f, ui.Scene.Clock.TimeScale);
        frame.ShowScreen("UI MainMenu");
        Assert.Equal(1f, ui.Scene.Clock.TimeScale);
    }

    [Fact]
    public void A_missing_template_or_a_name_taken_twice_is_logged_and_left_out()
    {
        var first = Template("UI HUD");
        // The tag tells the two templates of the same name apart: the surviving screen carries
        // "first", so the earlier one wins.
        first.Tag = "first";
        var (ui, frame) = MakeFrame(first, null, Template("UI HUD"), Template("UI Shop"));
        Assert.Equal(["UI HUD", "UI Shop"], frame.ScreenIds);
        // The message counts from one: the null at index 1 is reported as screen 2.
        Assert.Equal(1, ui.ErrorCount("screen 2 of the settings has no template"));
        Assert.Equal(1, ui.ErrorCount("a second screen is named 'UI HUD'"));
        Assert.Equal(2, ui.Root.ChildCount);
        Assert.Equal("first", frame.GetScreen("UI HUD")!.Tag);
    }
}
