using Plankway.Game;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The mini-game in a real window with the OS pointer: SPIN TO WIN on the main menu, Spin, the reels
/// turn and come to rest, Back to the main menu; then Back in the middle of a spin, and the screen comes
/// back still and ready to spin again. Whether the reels turn is read off the window's own pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MiniGameEndToEndTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly TimeSpan ScreenTimeout = WindowTest.ScreenTimeout;

    // The last reel may stop from 4 s on and the win animation runs 2 s; a slow software renderer stretches it.
    private static readonly TimeSpan RestTimeout = TimeSpan.FromSeconds(40);

    [SkippableFact]
    public void Spin_turns_the_reels_to_rest_and_Back_returns_to_the_main_menu_also_during_a_spin()
    {
        using var run = WindowTest.Open();
        var pixels = WindowPixels.Open(run.Display.Name);

        UIRectangle open, spin, back, cabinet;
        using (var layout = new HeadlessGameLayout(run.Content, Width, Height))
        {
            open = layout.Button(UIManager.UIs.MainMenu, "MiniGameButton");
            spin = layout.Button(UIManager.UIs.MiniGame, "Spin");
            back = layout.Button(UIManager.UIs.MiniGame, "BackButtonPressed");
            var frame = layout.Rect(UIManager.UIs.MiniGame, "Card/Cabinet");
            // Inside the cabinet's gold rim: only the reels and their win line.
            cabinet = new UIRectangle(frame.X + 24, frame.Y + 24, frame.Width - 48, frame.Height - 48);
        }

        var game = run.Start();
        game.WaitForScreen(Constants.MainMenu, WindowTest.StartTimeout);
        var window = run.Window;

        run.Click(open);
        game.WaitForScreen(Constants.Minigame, ScreenTimeout);
        Assert.True(pixels.WaitUntilStill(window, cabinet, ScreenTimeout), "the reels move before any spin");

        run.Click(spin);
        Assert.True(pixels.Moves(window, cabinet), "the reels do not turn after Spin");
        Assert.True(pixels.WaitUntilStill(window, cabinet, RestTimeout), $"the reels did not come to rest within {RestTimeout.TotalSeconds} s");

        run.Click(back);
        game.WaitForScreen(Constants.MainMenu, ScreenTimeout);

        // Back while the reels still turn.
        run.Click(open);
        game.WaitForScreen(Constants.Minigame, ScreenTimeout);
        run.Click(spin);
        Assert.True(pixels.Moves(window, cabinet), "the reels do not turn after the second Spin");
        run.Click(back);
        game.WaitForScreen(Constants.MainMenu, ScreenTimeout);

        // The screen comes back at rest, and Spin works again.
        run.Click(open);
        game.WaitForScreen(Constants.Minigame, ScreenTimeout);
        Assert.True(pixels.WaitUntilStill(window, cabinet, ScreenTimeout), "the reels still turn after coming back to the screen");
        run.Click(spin);
        Assert.True(pixels.Moves(window, cabinet), "Spin does nothing after a spin was left half-way");
        Assert.True(pixels.WaitUntilStill(window, cabinet, RestTimeout), "the reels of the last spin did not come to rest");
        Assert.False(game.HasExited, $"the game ended\n{game.Output}");
    }
}
