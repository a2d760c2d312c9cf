/*
 * Checks the menu side of the shipped main scene: which screen a button leads to, and what that
 * does to taps, haptics, volumes, game time and input. The constructor builds a headless launch
 * over a temporary data folder, and a test steps it before using its screens, because a new launch
 * has not run its first frame. Screens are opened either through the manager, to get there
 * quietly, or by a pointer click, when the press itself is under test. UIManager, GameManager,
 * InputController and SoundManager are reached through statics, so a second launch inside one test
 * must go through Relaunch, which clears them in between.
 */
using System.Numerics;
using Plankway.Platform.Haptics;
using Plankway.Platform.Storage;
using Plankway.Platform.UI;
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the others in it,
/// which matters because the game's singletons and switches are static.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class MenuScreenTests : FreshLaunch
{
    /// <summary>
    /// Path of child names below the main menu screen, as MainScene.Find expects it.
    /// </summary>
    private const string Play = "Doors/Play";
    private readonly TempDataFolder _data = new();
    /// <summary>
    /// Not readonly, because Relaunch puts the next launch here; helpers that read it then follow
    /// the new scene.
    /// </summary>
    private MainScene _game;

    public MenuScreenTests()
    {
        // xUnit constructs the class anew for each test and each theory row, so no case sees
        // another's screens or stored volumes.
        _game = new MainScene(_data.Path);
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>Quits this launch and starts the next over the same data folder, as a player restarting the game.</summary>
    private MainScene Relaunch()
    {
        // The old scene is destroyed and given one more frame before the statics are reset and the
        // new scene is built. Resetting later would wipe what the new scene had registered. The
        // folder stays, so preferences are all that carries over.
        _game.Scene.Destroy(_game.Root);
        _game.Step();
        ClassWideState.Reset();
        _game = new MainScene(_data.Path);
        _game.Step();
        return _game;
    }

    /// <summary>
    /// Looks the text up at each read, so it shows the label as it stands at that moment and not a
    /// copy taken earlier.
    /// </summary>
    private string BuildDetails => _game.Find<UIText>(Constants.MainMenu, "BuildDetails").Text;

    /// <summary>
    /// The rows cover whole numbers, which print without a decimal point, fractions, and a build of
    /// four digits, which prints without a group separator.
    /// </summary>
    [Theory]
    [InlineData(1f, 12f, "V 1 B 12")]
    [InlineData(1.5f, 3f, "V 1.5 B 3")]
    [InlineData(2.25f, 1024f, "V 2.25 B 1024")]
    public void The_main_menu_shows_version_and_build_the_first_time_it_comes_up(float version, float build, string expected)
    {
        // The numbers are changed before the first step because the label is filled in when the
        // menu first comes up. A step placed above this would leave the shipped numbers in it.
        var numbers = BuildConfiguration.Instance!;
        numbers._versionNo = version;
        numbers._buildNo = build;

        _game.Step();
        Assert.Equal(expected, BuildDetails);

        // Changing the build and coming back to the menu must not refresh the label: with 12 set
        // first and 13 now, it still reads "V 1 B 12".
        numbers._buildNo = build + 1;
        _game.Manager.ShowScreen(UIs.Shop);
        _game.Manager.ShowScreen(UIs.MainMenu);
        Assert.Equal(expected, BuildDetails);
    }

    [Fact]
    public void The_tuning_panels_controls_lab_button_asks_the_window_for_the_lab()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Config);
        _game.Step();
        // Nothing may be requested by opening the panel alone, so the request found after the
        // click can only come from the button.
        Assert.Null(_game.Scene.TakeSceneRequest());

        _game.Click(Constants.Config, "Card/ControlsLab");

        Assert.Equal(ControlsLabLink.LabScene, _game.Scene.TakeSceneRequest());
    }

    [Fact]
    public void The_shipped_scene_is_version_1_build_1()
    {
        _game.Step();

        Assert.Equal("V 1 B 1", BuildDetails);
    }

    [Fact]
    public void Play_asks_for_the_hud_twice_shows_it_once_with_one_tap_and_one_selection_haptic()
    {
        // The scene's game flow: its start of a level asks for the HUD again.
        _game.Step();
        var flow = GameManager.Instance!;
        // The probe is added after the first frame and before the press, so its count covers only
        // the showings that Play causes.
        var hud = _game.Screen(Constants.HUD).Add<ScreenProbe>();

        _game.Click(Constants.MainMenu, Play);

        Assert.True(flow._gameRunning);
        Assert.True(InputController.Enable);
        Assert.Equal(1, hud.Shown);
        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.Equal(1, _game.Taps);
        // Assert.Single fails on none as well as on two, and returns the one request for the
        // checks below.
        var haptic = Assert.Single(HapticsOf(_game));
        Assert.Equal((HapticRequestKind.Preset, HapticPresetType.Selection), (haptic.Kind, haptic.Preset));
        Assert.Equal((false, false, -1), (haptic.Options.FallbackToVibration, haptic.Options.Rumble, haptic.Options.ControllerId));
    }

    [Fact]
    public void Play_without_a_level_to_start_still_shows_the_hud()
    {
        _game.Step();

        _game.Click(Constants.MainMenu, Play);

        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.Equal(1, _game.Taps);
    }

    /// <summary>
    /// The last column is the number of haptic requests: the shop door makes one, the settings and
    /// mini game doors make none, though all three sound a tap.
    /// </summary>
    [Theory]
    [InlineData("Doors/Shop", UIs.Shop, 1)]
    [InlineData("Doors/Settings", UIs.Setting, 0)]
    [InlineData("Doors/MiniGame", UIs.MiniGame, 0)]
    public void The_other_doors_of_the_main_menu_tap_once_and_open_their_screen(string button, UIs expected, int haptics)
    {
        _game.Step();

        _game.Click(Constants.MainMenu, button);

        Assert.Equal(1, _game.Taps);
        Assert.Equal(expected, _game.Manager.activeScreen);
        Assert.False(_game.Screen(Constants.MainMenu).ActiveSelf);
        Assert.Equal(haptics, HapticsOf(_game).Count);
    }

    [Fact]
    public void Settings_show_the_default_volumes_on_a_first_launch_and_pause_the_game_until_home()
    {
        _game.Step();
        var music = _game.Find<UISlider>(Constants.Settings, "Card/Music/Slider");
        var sound = _game.Find<UISlider>(Constants.Settings, "Card/Sound/Slider");

        _game.Manager.ShowScreen(UIs.Setting);

        // Read without a step in between, so the sliders must hold the stored volumes and the
        // clock must stand still as soon as ShowScreen returns.
        Assert.Equal((0.3f, 0.3f), (music.Value, sound.Value));
        Assert.Equal((0f, 1f), (music.MinValue, music.MaxValue));
        Assert.Equal(0f, _game.TimeScale);

        // The click goes through although the time scale is 0: pausing stops game time, not the
        // frames that carry pointer input.
        _game.Click(Constants.Settings, "Card/Home");

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(1, _game.Taps);
        Assert.Equal(1f, _game.TimeScale);
    }

    [Fact]
    public void Moving_the_sound_slider_is_heard_at_once_stored_and_shown_again_after_a_restart()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Setting);
        _game.Step();
        var sound = _game.Find<UISlider>(Constants.Settings, "Card/Sound/Slider");

        // The slider runs from 0 to 1, so a press at 0.8 of its width should give about 0.8. The
        // 0.01 tolerance allows for the exact mapping; the later comparisons use the slider's own
        // value and need none.
        _game.Tap(sound.Owner.Get<UIRect>()!, x: 0.8f);

        Assert.Equal(0.8f, sound.Value, 0.01f);
        Assert.Equal(sound.Value, SoundManager.Instance!.sfxSource!.Volume);
        // A second store over the same folder reads what is on disk, not what the running game
        // holds in memory. The fallback of -1 lies outside the slider's range, so a missing key
        // cannot pass for a volume.
        var stored = new PreferencesStore(new DataFolder(_data.Path), _ => { }).GetFloat(Constants.SOUND_VOLUME_KEY, -1f);
        Assert.Equal(sound.Value, stored);

        var next = Relaunch();
        next.Manager.ShowScreen(UIs.Setting);

        Assert.Equal(stored, next.Find<UISlider>(Constants.Settings, "Card/Sound/Slider").Value);
        // The music volume was not touched, so it must come back at its default and not take on
        // the sound's value.
        Assert.Equal(0.3f, next.Find<UISlider>(Constants.Settings, "Card/Music/Slider").Value);
        Assert.Equal(stored, SoundManager.Instance!.sfxSource!.Volume);
    }

    [Fact]
    public void Moving_the_music_slider_sets_and_stores_the_music_volume()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Setting);
        _game.Step();
        var music = _game.Find<UISlider>(Constants.Settings, "Card/Music/Slider");

        _game.Tap(music.Owner.Get<UIRect>()!, x: 0.25f);

        Assert.Equal(0.25f, music.Value, 0.01f);
        Assert.Equal(music.Value, SoundManager.Instance!.musicSource!.Volume);
        Assert.Equal(music.Value, SaveDataManager.GetMusicVolume());
        // Guards against the two sliders sharing a key: the sound volume stays at its default.
        Assert.Equal(0.3f, SaveDataManager.GetSfxVolume());
    }

    // Frames of 1/60 s that outlast the preferences' quiet time.
    private static readonly int SettleFrames = (int)Math.Ceiling(PreferencesStore.SettleSeconds * 60) + 2;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_of_the_music_slider_writes_the_file_once_with_the_value_it_ended_on(bool letGo)
    {
        // Lets the first launch's default volumes reach the file before the writes are counted;
        // otherwise their write could fall inside the drag and be taken for one of its own.
        _game.Step(SettleFrames);
        _game.Manager.ShowScreen(UIs.Setting);
        _game.Step();
        var music = _game.Find<UISlider>(Constants.Settings, "Card/Music/Slider");
        var store = _game.Scene.Preferences;
        var writesBefore = store.WriteCount;
        // The rectangle is read directly here and not through Tap, so the layout has to be brought
        // up to date first.
        _game.Canvas.UpdateLayout();
        var r = music.Owner.Get<UIRect>()!.CanvasRect;
        // Turns a fraction of the slider's width into a screen point at its mid-height; the canvas
        // scale converts canvas units to the pixels the pointer uses.
        Vector2 At(float x) => new Vector2(r.X + r.Width * x, r.Y + r.Height * 0.5f) * _game.Canvas.Scale;

        // Forty frames of a hand moving from a fifth to nine tenths, a new volume every frame.
        _game.Host.Input.PressPointer(At(0.2f));
        _game.Step();
        for (var i = 1; i <= 40; i++)
        {
            // The position goes 0.2175 at i = 1, 0.55 at i = 20 and 0.9 at i = 40, so the volume
            // changes on every frame and is never quiet during the drag.
            _game.Host.Input.MovePointer(At(0.2f + 0.7f * i / 40f));
            _game.Step();
        }
        Assert.Equal(writesBefore, store.WriteCount);
        // With the pointer let go the write comes at once. With it still held, the write has to
        // come from the quiet time stepped through below.
        if (letGo)
        {
            _game.Host.Input.ReleasePointer();
            _game.Step();
            // Written on release, not a quiet time later.
            Assert.Equal(writesBefore + 1, store.WriteCount);
        }
        // After a release this wait shows that no second write follows; without one it is what
        // brings the only write.
        _game.Step(SettleFrames);

        Assert.Equal(0.9f, music.Value, 0.01f);
        Assert.Equal(writesBefore + 1, store.WriteCount);
        var onDisk = new PreferencesStore(new DataFolder(_data.Path), _ => { }).GetFloat(Constants.MUSIC_VOLUME_KEY, -1f);
        Assert.Equal(music.Value, onDisk);
    }

    [Fact]
    public void Showing_the_settings_does_not_write_the_volumes_again()
    {
        // The first launch's defaults are written once they settle.
        _game.Step(SettleFrames);
        var file = Path.Combine(_data.Path, PreferencesStore.FileName);
        var written = File.GetLastWriteTimeUtc(file);
        // Moving the time stamp back five minutes makes any rewrite stand out, even on a file
        // system with coarse time stamps. The stamp is then read back, because the file system may
        // have rounded it.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        var before = File.GetLastWriteTimeUtc(file);

        _game.Manager.ShowScreen(UIs.Setting);
        _game.Step(3);

        Assert.Equal(before, File.GetLastWriteTimeUtc(file));
    }

    [Theory]
    [InlineData(UIs.Setting, 0f)]
    [InlineData(UIs.Exit, 0f)]
    [InlineData(UIs.Back, 0f)]
    [InlineData(UIs.MainMenu, 1f)]
    [InlineData(UIs.Shop, 1f)]
    [InlineData(UIs.HUD, 1f)]
    [InlineData(UIs.MiniGame, 1f)]
    public void Pausing_screens_stop_game_time_while_shown_and_start_it_when_hidden(UIs screen, float whileShown)
    {
        _game.Step();
        // Starts from a screen that does not pause, so a time scale of 0 can only come from the
        // screen under test.
        _game.Manager.ShowScreen(UIs.HUD);

        _game.Manager.ShowScreen(screen);
        _game.Step();
        Assert.Equal(whileShown, _game.TimeScale);

        // The screen is hidden by showing another that does not pause. The mini game needs a
        // different partner, since showing it again would not hide it.
        _game.Manager.ShowScreen(screen == UIs.MiniGame ? UIs.Shop : UIs.MiniGame);
        Assert.Equal(1f, _game.TimeScale);
    }

    [Fact]
    public void One_pausing_screen_replaced_by_another_leaves_the_game_paused()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Setting);

        // Hiding one pausing screen starts time and showing the next stops it, so the stop has to
        // win whatever happens in between.
        _game.Manager.ShowScreen(UIs.Exit);

        Assert.Equal(0f, _game.TimeScale);
    }

    [Theory]
    [InlineData("Card/Left")]
    [InlineData("Card/Right")]
    [InlineData("Card/Buy")]
    public void Each_shop_button_only_taps(string button)
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Shop);
        _game.Step();

        _game.Click(Constants.Shop, button);
        // The second press shows that the button still answers after the first and that the shop
        // has stayed open.
        _game.Click(Constants.Shop, button);

        Assert.Equal(2, _game.Taps);
        Assert.Equal(UIs.Shop, _game.Manager.activeScreen);
        Assert.True(_game.Screen(Constants.Shop).ActiveSelf);
    }

    [Fact]
    public void The_shop_closes_to_the_main_menu_with_one_tap()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Shop);
        _game.Step();

        _game.Click(Constants.Shop, "Card/Back");

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(1, _game.Taps);
    }

    [Fact]
    public void Resume_on_the_exit_prompt_leads_to_the_main_menu_and_exit_asks_the_host_to_quit()
    {
        var quits = 0;
        // Counts the requests in place of ending the process. The handler is static, so it
        // outlives this launch's scene.
        ApplicationQuit.Handler = () => quits++;
        _game.Step();
        _game.PressEscape();

        _game.Click(Constants.Exit, "Card/Exit");
        Assert.Equal(1, quits);
        Assert.Equal(UIs.Exit, _game.Manager.activeScreen);

        _game.Click(Constants.Exit, "Card/Resume");
        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(Constants.MainMenu, _game.Frame.VisibleScreenId);
        // Two buttons were pressed but only one tap is heard in all.
        Assert.Equal(1, _game.Taps);
        Assert.Equal(1f, _game.TimeScale);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Exit_on_a_host_that_cannot_quit_says_so_and_changes_nothing()
    {
        _game.Step();
        _game.PressEscape();

        // No quit handler is set in this test. The press then only logs a line, below error level,
        // and the prompt stays up.
        _game.Click(Constants.Exit, "Card/Exit");

        Assert.True(_game.Log.Contains("cannot close the game"));
        Assert.Equal(Constants.Exit, _game.Frame.VisibleScreenId);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_back_prompt_switches_input_off_and_resume_switches_it_on_after_the_hud_is_shown()
    {
        _game.Step();
        var hud = _game.Screen(Constants.HUD).Add<ScreenProbe>();
        // Switched on by hand, because the HUD is opened here without Play; the false below then
        // shows that the back prompt switched it off.
        InputController.Enable = true;
        _game.Manager.ShowScreen(UIs.HUD);

        _game.Manager.ShowScreen(UIs.Back);
        Assert.False(InputController.Enable);
        Assert.Equal(0f, _game.TimeScale);

        _game.Click(Constants.Back, "Card/Resume");

        Assert.Equal(UIs.HUD, _game.Manager.activeScreen);
        // One showing came from the call above and one from Resume. The first happened with input
        // on, so the false on the next line belongs to the second: the HUD is shown before input
        // returns.
        Assert.Equal(2, hud.Shown);
        Assert.False(hud.InputWhenShown);
        Assert.True(InputController.Enable);
        Assert.Equal(1f, _game.TimeScale);
        Assert.Equal(1, _game.Taps);
    }

    [Fact]
    public void Home_on_the_back_prompt_leads_to_the_main_menu_with_input_still_off()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.Back);
        _game.Step();

        _game.Click(Constants.Back, "Card/Home");

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        // Unlike Resume, Home does not give input back; on the main menu it stays off until Play.
        Assert.False(InputController.Enable);
        Assert.Equal(1, _game.Taps);
    }

    [Fact]
    public void The_mini_games_home_button_goes_straight_to_the_main_menu_without_a_sound()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.MiniGame);
        _game.Step();

        _game.Click(Constants.Minigame, "Card/Back");

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(0, _game.Taps);
    }

    private static List<HapticRequest> HapticsOf(MainScene game)
    {
        // Copies the recorder's entries by index into a list, so that callers can use
        // Assert.Single and Count on them.
        var list = new List<HapticRequest>();
        for (var i = 0; i < game.Haptics.Count; i++)
        {
            list.Add(game.Haptics[i]);
        }
        return list;
    }
}
