/*
 * Checks how the screen manager moves between screens when asked directly, by the Escape key and
 * by the static event hub. Each case gets its own MainScene, which the constructor builds but does
 * not step, so a test can look at the state before the first frame. Most outcomes are read in two
 * places: activeScreen, the value the manager recorded, and VisibleScreenId, the screen the frame
 * really shows. Taps, TimeScale and the error list reveal the side effects. The ScreenIds table
 * drives a theory and also serves ScreenIdOf as a lookup.
 */
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ScreenManagerTests : FreshLaunch
{
    private readonly TempDataFolder _data = new();
    private readonly MainScene _game;

    /// <summary>
    /// No step is taken here: the launch test and the early hub event test depend on a scene whose
    /// first frame has not run.
    /// </summary>
    public ScreenManagerTests()
    {
        _game = new MainScene(_data.Path);
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Pairs each enum value with its registered id. The two spellings can differ, as in LevelUp
    /// with "UI Levelup" and Config with "UI Configuration", so an id cannot be built from the
    /// value's name.
    /// </summary>
    public static TheoryData<UIs, string> ScreenIds => new()
    {
        { UIs.HUD, "UI HUD" }, { UIs.MainMenu, "UI MainMenu" }, { UIs.Win, "UI Win" }, { UIs.Lose, "UI Lose" },
        { UIs.Exit, "UI Exit" }, { UIs.Setting, "UI Setting" }, { UIs.Back, "UI Back" }, { UIs.Shop, "UI Shop" },
        { UIs.LevelUp, "UI Levelup" }, { UIs.MiniGame, "UI MiniGame" }, { UIs.Config, "UI Configuration" },
    };

    [Fact]
    public void At_launch_the_main_menu_is_the_one_screen_shown_and_the_hud_is_recorded_before_the_start()
    {
        // Before the first step the manager has no frame, so HUD is only a recorded value here and
        // nothing is on show.
        Assert.Equal(UIs.HUD, _game.Manager.activeScreen);
        Assert.Null(_game.Manager.Frame);

        _game.Step();

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(Constants.MainMenu, _game.Frame.VisibleScreenId);
        Assert.Equal(11, _game.Frame.ScreenIds.Count);
        foreach (var id in _game.Frame.ScreenIds)
        {
            var screen = _game.Screen(id);
            Assert.True(screen.Parent == _game.Manager.Owner, $"{id} is made under the canvas root");
            // Tests both directions: the main menu must be active, and each of the other ten must
            // exist but be inactive.
            Assert.True(screen.ActiveSelf == (id == Constants.MainMenu), $"{id} shown: {screen.ActiveSelf}");
        }
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    [Theory]
    [MemberData(nameof(ScreenIds))]
    public void Each_screen_value_shows_the_screen_registered_under_its_id(UIs uIs, string id)
    {
        _game.Step();

        _game.Manager.ShowScreen(uIs);
        _game.Step();

        Assert.Equal(id, _game.Frame.VisibleScreenId);
        Assert.True(_game.Screen(id).ActiveInHierarchy);
        Assert.Equal(uIs, _game.Manager.activeScreen);
        // The main menu's own row is exempt, since there it is the screen that should stay active.
        Assert.True(uIs == UIs.MainMenu || !_game.Screen(Constants.MainMenu).ActiveSelf, "the main menu was hidden");
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    [Fact]
    public void A_value_without_a_screen_is_recorded_but_shows_nothing_and_then_escape_brings_no_exit_prompt()
    {
        _game.Step();

        // The cast makes a value with no row in ScreenIds. The record and the visible screen then
        // disagree, and Escape goes by the record: had it gone by the visible main menu, the exit
        // prompt would have opened.
        _game.Manager.ShowScreen((UIs)11);
        _game.PressEscape();

        Assert.Equal((UIs)11, _game.Manager.activeScreen);
        Assert.Equal(Constants.MainMenu, _game.Frame.VisibleScreenId);
        Assert.False(_game.Screen(Constants.Exit).ActiveSelf);
        Assert.Equal(1f, _game.TimeScale);
    }

    [Fact]
    public void Escape_on_the_main_menu_brings_the_exit_prompt()
    {
        _game.Step();

        _game.PressEscape();

        Assert.Equal(UIs.Exit, _game.Manager.activeScreen);
        Assert.Equal(Constants.Exit, _game.Frame.VisibleScreenId);
        // The exit prompt stops game time, which is why leaving it must set the scale back to 1.
        Assert.Equal(0f, _game.TimeScale);
    }

    // The mini-game's close button and the tuning panel's Save go on without a sound of their own.
    [Theory]
    [InlineData(UIs.Setting, UIs.MainMenu, 1)]
    [InlineData(UIs.Shop, UIs.MainMenu, 1)]
    [InlineData(UIs.Lose, UIs.MainMenu, 1)]
    [InlineData(UIs.LevelUp, UIs.MainMenu, 1)]
    [InlineData(UIs.Exit, UIs.MainMenu, 1)]
    [InlineData(UIs.Back, UIs.HUD, 1)]
    [InlineData(UIs.MiniGame, UIs.MainMenu, 0)]
    [InlineData(UIs.Config, UIs.HUD, 0)]
    public void Escape_on_a_screen_does_what_its_home_or_close_control_does(UIs shown, UIs next, int taps)
    {
        _game.Step();
        _game.Manager.ShowScreen(shown);
        _game.Step();

        _game.PressEscape();

        Assert.Equal(next, _game.Manager.activeScreen);
        Assert.Equal(taps, _game.Taps);
        // Matters most for Exit and Back, the two prompts that other tests here find with time
        // stopped at 0.
        Assert.Equal(1f, _game.TimeScale);
    }

    [Fact]
    public void Escape_during_a_race_opens_the_pause_prompt_and_on_a_hud_with_no_race_does_nothing()
    {
        _game.Step();
        // Showing the HUD directly starts no race, so Escape has nothing to pause. The second half
        // reaches the race through the menu's Play button, and only then does Escape open the
        // prompt.
        _game.Manager.ShowScreen(UIs.HUD);
        _game.Step();
        _game.PressEscape();
        Assert.Equal(UIs.HUD, _game.Manager.activeScreen);

        _game.Manager.ShowScreen(UIs.MainMenu);
        _game.Click(Constants.MainMenu, "Doors/Play");
        _game.PressEscape();

        Assert.Equal(UIs.Back, _game.Manager.activeScreen);
        Assert.Equal(0f, _game.TimeScale);
        // The pause must block gameplay input as well as stop time.
        Assert.False(InputController.Enable);
    }

    [Theory]
    [InlineData(UIs.HUD)]
    [InlineData(UIs.Shop)]
    [InlineData(UIs.Config)]
    public void The_last_screen_is_always_the_main_menu(UIs shown)
    {
        _game.Step();
        _game.Manager.ShowScreen(shown);

        // No step follows, so this also requires the record and the visible screen to change
        // within the call itself.
        _game.Manager.LoadLastScreen();

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(Constants.MainMenu, _game.Frame.VisibleScreenId);
    }

    /// <summary>
    /// Rows carry the event's name, which Raise turns into a call. A new row needs a case there
    /// too, or it falls to the default and raises the gameplay start.
    /// </summary>
    public static TheoryData<string, UIs> HubEvents => new()
    {
        { nameof(CustomEventManager.onMainMenuButtonPressed), UIs.MainMenu },
        { nameof(CustomEventManager.onShopButtonPressed), UIs.Shop },
        { nameof(CustomEventManager.onGameplayStarted), UIs.HUD },
    };

    [Theory]
    [MemberData(nameof(HubEvents))]
    public void Each_hub_event_plays_one_tap_and_shows_its_screen(string hubEvent, UIs expected)
    {
        _game.Step();
        // From a screen none of the three events leads to.
        _game.Manager.ShowScreen(UIs.MiniGame);

        Raise(hubEvent);
        _game.Step();

        // The count runs from launch, so it also shows that the direct ShowScreen call above made
        // no tap.
        Assert.Equal(1, _game.Taps);
        Assert.Equal(expected, _game.Manager.activeScreen);
        Assert.True(_game.Screen(ScreenIdOf(expected)).ActiveInHierarchy);
        Assert.False(_game.Screen(Constants.Minigame).ActiveSelf);
    }

    [Fact]
    public void A_hub_event_raised_before_the_first_frame_finds_no_screen_manager_listening()
    {
        CustomEventManager.MainMenuButtonPressed();
        _game.Step();

        // The tap count is the real evidence: the launch shows the main menu anyway, but an event
        // that was heard, or kept for later, would have left one tap.
        Assert.Equal(0, _game.Taps);
        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
    }

    [Fact]
    public void A_destroyed_screen_manager_stops_answering_the_hub()
    {
        _game.Step();
        // The canvas root goes with its screens; the sound manager stays to play any tap asked for.
        _game.Scene.Destroy(_game.Manager.Owner);
        // Lets the destruction run its course before the hub is raised.
        _game.Step();

        CustomEventManager.ShopButtonPressed();
        CustomEventManager.StartGamePlayPressed();
        _game.Step();

        // A handler still subscribed would show up as a tap or as an error from working on
        // destroyed objects.
        Assert.Equal(0, _game.Taps);
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    private static string ScreenIdOf(UIs uIs)
    {
        foreach (var row in ScreenIds)
        {
            if ((UIs)row[0] == uIs)
            {
                return (string)row[1];
            }
        }
        // A value without a row fails loudly here instead of handing the caller a null id.
        throw new ArgumentOutOfRangeException(nameof(uIs));
    }

    private static void Raise(string hubEvent)
    {
        switch (hubEvent)
        {
            case nameof(CustomEventManager.onMainMenuButtonPressed):
                CustomEventManager.MainMenuButtonPressed();
                break;
            case nameof(CustomEventManager.onShopButtonPressed):
                CustomEventManager.ShopButtonPressed();
                break;
            // Takes onGameplayStarted, whose raising method has a different name, and any name not
            // matched above.
            default:
                CustomEventManager.StartGamePlayPressed();
                break;
        }
    }
}
