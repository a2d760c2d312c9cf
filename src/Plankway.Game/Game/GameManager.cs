using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Starts the game and moves it between its phases: a level is loaded, played, and ended by a
/// level-up, a loss or a win. It holds no rules of its own; it asks the level catalogue to advance and
/// load, the screen manager to show a screen, raises the hub's events and switches gameplay input.
/// None of the operations checks the current phase: each call repeats its effects.
/// </summary>
// Its start switches gameplay input off behind the main menu; the input controller's switches it on,
// so that one must start first or the menu would take taps as steering.
[StartsAfter(typeof(InputController))]
public class GameManager : MonoSingleton<GameManager>
{
    /// <summary>The scene's level catalogue; set in the scene data, never by code. The HUD reads the level number through it.</summary>
    public LevelManager? _levelManager;

    /// <summary>True while a level is being played, from <see cref="StartLevel"/> until the level ends.</summary>
    public bool _gameRunning;

    /// <summary>How the loaded level ended, if it has; a fresh load clears it.</summary>
    [NonSerialized]
    private LevelOutcome _outcome;

    /// <summary>How the level standing loaded ended: <see cref="LevelOutcome.None"/> while it is still to be played or under way.</summary>
    public LevelOutcome Outcome => _outcome;

    /// <summary>
    /// Makes the level behind the main menu one that can be played: a level that has ended (levelled up,
    /// won, lost, drowned) is replaced by a fresh race, the next level after a level-up or a win, the same
    /// level after a loss, as Continue and Try again would. A level still to be played or paused mid-race
    /// is left as it stands. Without it, Play over a finished level shows the HUD over a course nobody
    /// can run any more.
    /// </summary>
    public void PrepareLevelForPlay()
    {
        switch (_outcome)
        {
            case LevelOutcome.LevelledUp:
            case LevelOutcome.Won:
                LoadNextLevel();
                break;
            case LevelOutcome.Failed:
                LoadLevel();
                break;
        }
    }

    /// <summary>
    /// Gives up a race under way (the mini-game runs on game time, so the race behind it cannot stand
    /// still): the same level is loaded afresh and waits for Play.
    /// </summary>
    public void AbandonRace()
    {
        if (!_gameRunning)
        {
            return;
        }
        _gameRunning = false;
        LoadLevel();
    }

    // The start sequence; a second, unregistered game manager runs it too, on its own catalogue.
    protected override void OnBeforeFirstFrame()
    {
        Analytics.Initialize(Log);
        SocialNetwork.Initialize(Log, completed: null, visibilityChanged: null, authentication: null);
        SoundManager.Instance?.PlayMusic(MusicType.BgMusic1);
        // Off until Play, after the input controller's own start has switched it on.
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
        _outcome = LevelOutcome.None;
        CustomEventManager.LevelStarted();
        _levelManager?.LoadLevel();
    }

    public void LoadNextLevel()
    {
        _outcome = LevelOutcome.None;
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
        _outcome = LevelOutcome.Won;
    }

    public void LevelFailed()
    {
        UIManager.Instance?.ShowScreen(UIManager.UIs.Lose);
        _gameRunning = false;
        _outcome = LevelOutcome.Failed;
    }

    public void LevelUpgraded()
    {
        _gameRunning = false;
        _outcome = LevelOutcome.LevelledUp;
        // The screen first: the camera's win move starts from the level-completed event, behind the level-up screen.
        UIManager.Instance?.ShowScreen(UIManager.UIs.LevelUp);
        CustomEventManager.LevelCompleted();
    }
}
