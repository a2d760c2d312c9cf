using Plankway.Game;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The race loop in a real window with the OS pointer: Play, steer level 1 by dragging to its level-up,
/// Continue to level 2, let the runner run into the water there, Try again, and the same level comes back.
/// What the player reads is checked in the window's UI report (the HUD's level label).
/// </summary>
[Collection(WindowEndToEndCollection.Name)]
public sealed class RaceLoopEndToEndTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(15);

    // A level takes 15 to 30 s of play; the software renderer under a loaded machine may run slower.
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void Level_one_is_won_by_dragging_Continue_shows_level_two_and_a_lost_level_is_tried_again()
    {
        using var setup = WindowTestSetup.Open();
        var (display, input, content) = (setup.Display, setup.Input, setup.Content);
        using var folder = new TempFolder();

        using var game = new GameWindow(display.Name, folder.File("data"), folder.File("report.json"), content);
        var menu = game.WaitForScreen(Constants.MainMenu, StartTimeout);
        var window = input.FindWindow("Plankway", ScreenTimeout);
        Assert.True(window is not null, $"no window titled Plankway\n{game.Output}");

        Click(input, window, menu.Find("button", "PlayButton").Rect);
        game.WaitForText(Constants.HUD, "Level 1", ScreenTimeout);
        // Steer as a player does on the tutorial: a nudge to the right and back, low on the screen
        // where no button is. A drag shorter than the swipe threshold would not steer at all.
        input.Drag(window, 270, 760, 330, 760);
        input.Drag(window, 330, 760, 270, 760);

        var levelUp = game.WaitForScreen(Constants.LevelUp, RaceTimeout);
        Click(input, window, levelUp.Find("button", "Continue").Rect);
        game.WaitForText(Constants.HUD, "Level 2", ScreenTimeout);

        // Untouched, the runner of level 2 runs straight into the water.
        var lose = game.WaitForScreen(Constants.Lose, RaceTimeout);
        Click(input, window, lose.Find("button", "TryAgain").Rect);
        var again = game.WaitForText(Constants.HUD, "Level 2", ScreenTimeout);
        Assert.False(again.ShowsText(Constants.HUD, "Level 3"));
    }

    private static void Click(XDoTool input, string window, UIRectangle rect) =>
        input.Click(window, rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
}
