/*
 * Loads the game's screens in a MainScene over a temporary data folder and checks them through
 * their live objects. Ids feeds both theories, one clicking through a screen's buttons and the
 * other measuring its graphics and buttons at three window sizes. Both take a first step before
 * they touch the frame or look up a screen. A fault in a click is read from the game's error list
 * afterwards.
 */
using System.Numerics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

/// <summary>The shipped screens as data: every control reaches a method, and every screen fits the window.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class ScreenContentTests : FreshLaunch
{
    private readonly TempDataFolder _data = new();

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A screen left out of this list is covered by neither theory, so a new screen needs its id
    /// here.
    /// </summary>
    private static readonly string[] Ids =
    [
        "UI HUD", "UI MainMenu", "UI Win", "UI Lose", "UI Exit", "UI Setting",
        "UI Back", "UI Shop", "UI Levelup", "UI MiniGame", "UI Configuration",
    ];

    public static TheoryData<string> Screens => new(Ids);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_bound_call_of_a_screen_reaches_its_method(string id)
    {
        // Set before the scene is built, so a click that asks to quit ends in this empty handler.
        ApplicationQuit.Handler = () => { };
        var game = new MainScene(_data.Path);
        game.Step();
        var buttons = new List<UIButton>();
        // Inactive objects are included because the launch leaves only the main menu active, and
        // the buttons are gathered before the screen is shown.
        game.Screen(id).GetAllInChildren(buttons, includeInactive: true);
        Assert.NotEmpty(buttons);

        foreach (var button in buttons)
        {
            // A click may lead away; each button is pressed on its own screen.
            game.Frame.ShowScreen(id);
            game.Step();
            button.Click();
            game.Step();
        }

        // Checked once after the loop, so one failure message lists the errors of several buttons
        // together.
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    public static TheoryData<string, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        // Three shapes per id: 9:16 portrait, 16:9 landscape and a tall 9:20, making 33 cases for
        // the 11 ids.
        foreach (var id in Ids)
        {
            data.Add(id, 540, 960);
            data.Add(id, 1920, 1080);
            data.Add(id, 1080, 2400);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void Every_screen_fits_the_window_and_keeps_its_controls_at_a_fixed_size(string id, int width, int height)
    {
        var game = new MainScene(_data.Path, width, height);
        game.Step();
        game.Frame.ShowScreen(id);
        game.Step();
        var canvas = game.Canvas;
        // The bounds come from the canvas rather than from width and height, because CanvasRect is
        // measured in canvas units.
        var whole = new UIRectangle(0f, 0f, canvas.Width, canvas.Height);

        var graphics = new List<UIGraphic>();
        game.Screen(id).GetAllInChildren(graphics);
        Assert.NotEmpty(graphics);
        foreach (var graphic in graphics)
        {
            var r = graphic.Rect!.CanvasRect;
            Assert.True(Inside(r, whole), $"{PathOf(graphic.Owner)} at {r} leaves the {canvas.Width}x{canvas.Height} canvas");
        }

        var buttons = new List<UIButton>();
        game.Screen(id).GetAllInChildren(buttons);
        foreach (var button in buttons)
        {
            // Controls are drawn at their reference size whatever the window's shape.
            var r = button.Owner.Get<UIRect>()!.CanvasRect;
            Assert.True(r.Width <= 720f && r.Height <= 240f, $"{PathOf(button.Owner)} is stretched to {r.Width}x{r.Height}");
            // Both sides must reach 120: a 700 by 100 button passes the stretch check above and
            // fails here.
            Assert.True(r.Width >= 120f && r.Height >= 120f, $"{PathOf(button.Owner)} is too small to hit: {r.Width}x{r.Height}");
        }
    }

    private static bool Inside(UIRectangle r, UIRectangle whole)
    {
        // Half a unit absorbs rounding in the layout: a left edge at -0.4 still counts as inside,
        // one at -0.6 does not.
        const float slack = 0.5f;
        return r.X >= whole.X - slack && r.Y >= whole.Y - slack && r.XMax <= whole.XMax + slack && r.YMax <= whole.YMax + slack;
    }

    private static string PathOf(SceneObject o)
    {
        var path = o.Name;
        // Stops below the object that holds the Canvas, or at the root if none does: Play under
        // Doors under UI MainMenu gives "UI MainMenu/Doors/Play".
        for (var p = o.Parent; p is not null && p.Get<Canvas>() is null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }
        return path;
    }
}
