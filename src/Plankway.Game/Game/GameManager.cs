namespace Plankway.Game;

/// <summary>
/// Starts the game and moves it between its phases: a level is loaded, played, and ended by a
/// level-up, a loss or a win. It holds no rules of its own; it asks the level catalogue to advance and
/// load, the screen manager to show a screen, raises the hub's events and switches gameplay input.
/// None of the operations checks the current phase: each call repeats its effects.
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    /// <summary>The scene's level catalogue; set in the scene data, never by code. The HUD reads the level number through it.</summary>
    public LevelManager? _levelManager;

    /// <summary>True while a level is being played, from <see cref="StartLevel"/> until the level ends.</summary>
    public bool _gameRunning;

    // The start sequence; a second, unregistered game manager runs it too, on its own catalogue.
    protected override void OnBeforeFirstFrame()
    {
        Analytics.Initialize(Log);
        SocialNetwork.Initialize(Log, completed: null, visibilityChanged: null, authentication: null);
        SoundManager.Instance?.PlayMusic(MusicType.BgMusic1);
        // Off until Play. The input controller switches it on in its own start, so the scene data puts
        // that controller before this one and its start runs first.
        InputController.Enable = false;
        if (_levelManager is null)
        {
            Log.Error($"{this}: no _levelManager is set in the scene data; no level is loaded.");
            return;
        }
        _levelManager.IncreaseLevel();
        LoadLevel();
    }

    /// <summary>Reloads the current level without advancing, as after a loss.</summary>
    public void LoadLevel()
    {
        // Announced before the old content goes, so listeners reset while the old level still exists.
        CustomEventManager.LevelStarted();
        _levelManager?.LoadLevel();
    }

    public void LoadNextLevel()
    {
        CustomEventManager.LevelStarted();
        _levelManager?.IncreaseLevel();
        _levelManager?.LoadLevel();
    }

    public void StartLevel()
    {
        UIManager.Instance?.ShowScreen(UIManager.UIs.HUD);
        InputController.Enable = true;
        _gameRunning = true;
    }

    /// <summary>Ends the level with the win screen; nothing in the game calls it, screens configured per scene may.</summary>
    public void LevelCompleted()
    {
        UIManager.Instance?.ShowScreen(UIManager.UIs.Win);
        _gameRunning = false;
    }

    public void LevelFailed()
    {
        UIManager.Instance?.ShowScreen(UIManager.UIs.Lose);
        _gameRunning = false;
    }

    public void LevelUpgraded()
    {
        _gameRunning = false;
        // The screen first: the camera's win move starts from the level-completed event, behind the level-up screen.
        UIManager.Instance?.ShowScreen(UIManager.UIs.LevelUp);
        CustomEventManager.LevelCompleted();
    }
}
