using Plankway.Game;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The race loop in a real window with the OS pointer: Play, steer level 1 by dragging to its level-up,
/// Continue to level 2, let the runner run into the water there, Try again, and the same level comes back.
/// What the player reads is checked in the window's UI report (the HUD's level label).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaceLoopEndToEndTests
{
    // A level takes 15 to 30 s of play; the software renderer under a loaded machine may run slower.
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void Level_one_is_won_by_dragging_Continue_shows_level_two_and_a_lost_level_is_tried_again()
    {
        using var run = WindowTest.Open();
        var game = run.Start();
        var menu = game.WaitForScreen(Constants.MainMenu, WindowTest.StartTimeout);

        run.Click(menu.Find("button", "PlayButton").Rect);
        game.WaitForText(Constants.HUD, "Level 1", WindowTest.ScreenTimeout);
        // Steer as a player does on the tutorial: a nudge to the right and back, low on the screen
        // where no button is. A drag shorter than the swipe threshold would not steer at all.
        run.Drag(270, 760, 330, 760);
        run.Drag(330, 760, 270, 760);

        var levelUp = game.WaitForScreen(Constants.LevelUp, RaceTimeout);
        run.Click(levelUp.Find("button", "Continue").Rect);
        game.WaitForText(Constants.HUD, "Level 2", WindowTest.ScreenTimeout);

        // Untouched, the runner of level 2 runs straight into the water.
        var lose = game.WaitForScreen(Constants.Lose, RaceTimeout);
        run.Click(lose.Find("button", "TryAgain").Rect);
        var again = game.WaitForText(Constants.HUD, "Level 2", WindowTest.ScreenTimeout);
        Assert.False(again.ShowsText(Constants.HUD, "Level 3"));
    }
}
