using Plankway.Game;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// A race left for the main menu in a real window: the HUD's back button mid-race, five seconds on the
/// menu (long enough for the untouched runner to have finished), and nothing pops up over the menu; Play
/// then carries the same race on from where it stood, to its level-up.
/// </summary>
[Collection(WindowEndToEndCollection.Name)]
public sealed class PauseBehindMenuEndToEndTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void The_race_stands_still_behind_the_main_menu_and_play_carries_it_on()
    {
        using var setup = WindowTestSetup.Open();
        var (display, input, content) = (setup.Display, setup.Input, setup.Content);
        using var folder = new TempFolder();

        using var game = new GameWindow(display.Name, folder.File("data"), folder.File("report.json"), content);
        var menu = game.WaitForScreen(Constants.MainMenu, StartTimeout);
        var window = input.FindWindow("Plankway", ScreenTimeout);
        Assert.True(window is not null, $"no window titled Plankway\n{game.Output}");

        Click(input, window, menu.Find("button", "PlayButton").Rect);
        var hud = game.WaitForText(Constants.HUD, "Level 1", ScreenTimeout);
        Thread.Sleep(TimeSpan.FromSeconds(3));

        Click(input, window, hud.Find("button", "BackButton").Rect);
        var paused = game.WaitForScreen(Constants.MainMenu, ScreenTimeout);
        Assert.True(paused.Progress > 0.02f, $"the runner had not set off: progress {paused.Progress}\n{game.Output}");

        Thread.Sleep(TimeSpan.FromSeconds(5));
        var after = game.TryRead() ?? paused;
        Assert.Equal([Constants.MainMenu], after.VisibleScreens);

        Click(input, window, paused.Find("button", "PlayButton").Rect);
        var resumed = game.WaitForScreen(Constants.HUD, ScreenTimeout);
        Assert.Equal(paused.LevelInstance, resumed.LevelInstance);
        Assert.True(resumed.GameTime - paused.GameTime < 0.5f,
            $"game time ran on behind the menu: {paused.GameTime:0.00} s at the pause, {resumed.GameTime:0.00} s at Play");
        Assert.True(resumed.Progress >= paused.Progress - 0.01f, $"progress went back from {paused.Progress} to {resumed.Progress}");

        // The same race runs on to its end.
        game.WaitForScreen(Constants.LevelUp, RaceTimeout);
    }

    private static void Click(XDoTool input, string window, UIRectangle rect) =>
        input.Click(window, rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
}
