using Plankway.Platform.Input;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The one place every part of the game asks for a screen. It turns a <see cref="UIs"/> value into the
/// id the screens were registered under (<see cref="Constants"/>), asks the screen frame to show it
/// and remembers what it asked for last. It sits on the canvas root, and makes the screen frame there
/// once before the first frame. It also answers the hub's main-menu, shop and gameplay-started events
/// with the tap sound and the matching screen, for the whole run.
/// </summary>
public class UIManager : MonoSingleton<UIManager>
{
    public enum UIs
    {
        HUD = 0,
        MainMenu = 1,
        Win = 2,
        Lose = 3,
        Exit = 4,
        Setting = 5,
        Back = 6,
        Shop = 7,
        LevelUp = 8,
        MiniGame = 9,
        Config = 10,
    }

    /// <summary>The screen most recently asked for; HUD (0) until the manager has started.</summary>
    public UIs activeScreen;

    private ScreenFrameSettings _uiSettings = new();

    [NonSerialized]
    private ScreenFrame? _uiFrame;

    private UIs _lastScreen;

    [NonSerialized]
    private bool _registered;

    private readonly Action _backPressed;

    public UIManager()
    {
        _backPressed = BackPressed;
    }

    /// <summary>The screens, once the manager has started; null before.</summary>
    public ScreenFrame? Frame => _uiFrame;

    /// <summary>
    /// Shows the screen of <paramref name="uIs"/> (hiding the one in front) and records the request. A
    /// value without a screen shows nothing but is recorded all the same; asking for the screen already
    /// shown asks the frame again, which leaves it as it is.
    /// </summary>
    public void ShowScreen(UIs uIs)
    {
        if (ScreenId(uIs) is { } id)
        {
            if (_uiFrame is null)
            {
                Log.Error($"{this}: asked for {uIs} before the screens were made; screens can be shown from the first frame on.");
            }
            else
            {
                _uiFrame.ShowScreen(id);
            }
        }
        activeScreen = uIs;
        HoldRaceBehind(uIs);
    }

    /// <summary>Shows the screen remembered at start-up: always the main menu.</summary>
    public void LoadLastScreen() => ShowScreen(_lastScreen);

    protected override void OnBeforeFirstFrame()
    {
        _uiFrame = ScreenFrame.Create(_uiSettings ?? new ScreenFrameSettings(), Owner);
        ShowScreen(UIs.MainMenu);
        _lastScreen = UIs.MainMenu;
        RegisterEvents();
    }

    /// <summary>
    /// The back key (Escape), from the input controller's back event: during a race it opens the pause
    /// prompt; on the main menu it asks whether to quit; on every other screen it presses that screen's
    /// <see cref="EscapeButton"/> (its Home, close or resume control). Escape that a text input takes is
    /// left to the input.
    /// </summary>
    private void BackPressed()
    {
        // The event is class-wide: another scene in front (the controls lab) raises it too, while this
        // one waits unstepped behind it. Only a key that went down in this scene's own frame counts.
        if (!Input.GetKeyDown(Key.Escape) || Scene is not { } scene || UIEventSystem.For(scene) is { KeyboardInUse: true })
        {
            return;
        }
        switch (activeScreen)
        {
            case UIs.MainMenu:
                UIExitGame();
                break;
            case UIs.HUD:
                if (GameManager.Instance is { IsAlive: true, _gameRunning: true })
                {
                    ShowScreen(UIs.Back);
                }
                break;
            default:
                PressEscapeButton();
                break;
        }
    }

    private void PressEscapeButton()
    {
        if (_uiFrame?.VisibleScreenId is not { } id || _uiFrame.GetScreen(id) is not { } screen)
        {
            return;
        }
        screen.Get<EscapeButton>()?.Press();
    }

    /// <summary>
    /// A race under way stands still while a menu is in front of it and runs on when the HUD is back:
    /// otherwise it runs on uncontrolled behind the main menu until its result screen pops up over it.
    /// The mini-game runs on game time itself, so the race behind it is given up and loaded afresh.
    /// </summary>
    private void HoldRaceBehind(UIs shown)
    {
        if (GameManager.Instance is not { IsAlive: true, _gameRunning: true } game)
        {
            return;
        }
        switch (shown)
        {
            case UIs.HUD:
                Time.TimeScale = 1f;
                break;
            // Settings, the exit and pause prompts and the tuning panel stop the game themselves.
            case UIs.MainMenu:
            case UIs.Shop:
                Time.TimeScale = 0f;
                break;
            case UIs.MiniGame:
                game.AbandonRace();
                Time.TimeScale = 1f;
                break;
        }
    }

    /// <summary>
    /// The handlers stay for the whole run; a manager that is destroyed (a scene torn down while another
    /// goes on, as in tools and tests) takes them out so that a dead screen frame is never asked again.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_registered)
        {
            CustomEventManager.onMainMenuButtonPressed -= LoadMainMenuScreen;
            CustomEventManager.onShopButtonPressed -= LoadShopScreen;
            CustomEventManager.onGameplayStarted -= LoadHudScreen;
            InputController.OnBack -= _backPressed;
            _registered = false;
        }
        base.OnDestroyed();
    }

    private void UIExitGame()
    {
        if (activeScreen == UIs.MainMenu)
        {
            ShowScreen(UIs.Exit);
        }
    }

    private void LoadMainMenuScreen()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        ShowScreen(UIs.MainMenu);
    }

    private void LoadShopScreen()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        ShowScreen(UIs.Shop);
    }

    private void LoadHudScreen()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        ShowScreen(UIs.HUD);
    }

    private void RegisterEvents()
    {
        CustomEventManager.onMainMenuButtonPressed += LoadMainMenuScreen;
        CustomEventManager.onShopButtonPressed += LoadShopScreen;
        CustomEventManager.onGameplayStarted += LoadHudScreen;
        InputController.OnBack += _backPressed;
        _registered = true;
    }

    private static string? ScreenId(UIs uIs) => uIs switch
    {
        UIs.HUD => Constants.HUD,
        UIs.MainMenu => Constants.MainMenu,
        UIs.Win => Constants.Win,
        UIs.Lose => Constants.Lose,
        UIs.Exit => Constants.Exit,
        UIs.Setting => Constants.Settings,
        UIs.Back => Constants.Back,
        UIs.Shop => Constants.Shop,
        UIs.LevelUp => Constants.LevelUp,
        UIs.MiniGame => Constants.Minigame,
        UIs.Config => Constants.Config,
        _ => null,
    };
}
