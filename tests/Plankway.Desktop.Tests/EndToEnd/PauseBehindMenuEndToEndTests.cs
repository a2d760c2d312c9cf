using Plankway.Game;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// A race left for the main menu in a real window: the HUD's back button mid-race, five seconds on the
/// menu (long enough for the untouched runner to have finished), and nothing pops up over the menu; Play
/// then carries the same race on from where it stood, to its level-up.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseBehindMenuEndToEndTests
{
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void The_race_stands_still_behind_the_main_menu_and_play_carries_it_on()
    {
        using var run = WindowTest.Open();
        var game = run.Start();
        var menu = game.WaitForScreen(Constants.MainMenu, WindowTest.StartTimeout);

        run.Click(menu.Find("button", "PlayButton").Rect);
        var hud = game.WaitForText(Constants.HUD, "Level 1", WindowTest.ScreenTimeout);
        Thread.Sleep(TimeSpan.FromSeconds(3));

        run.Click(hud.Find("button", "BackButton").Rect);
        var paused = game.WaitForScreen(Constants.MainMenu, WindowTest.ScreenTimeout);
        Assert.True(paused.Progress > 0.02f, $"the runner had not set off: progress {paused.Progress}\n{game.Output}");

        Thread.Sleep(TimeSpan.FromSeconds(5));
        var after = game.TryRead() ?? paused;
        Assert.Equal([Constants.MainMenu], after.VisibleScreens);

        run.Click(paused.Find("button", "PlayButton").Rect);
        var resumed = game.WaitForScreen(Constants.HUD, WindowTest.ScreenTimeout);
        Assert.Equal(paused.LevelInstance, resumed.LevelInstance);
        Assert.True(resumed.GameTime - paused.GameTime < 0.5f,
            $"game time ran on behind the menu: {paused.GameTime:0.00} s at the pause, {resumed.GameTime:0.00} s at Play");
        Assert.True(resumed.Progress >= paused.Progress - 0.01f, $"progress went back from {paused.Progress} to {resumed.Progress}");

        // The same race runs on to its end.
        game.WaitForScreen(Constants.LevelUp, RaceTimeout);
    }
}
