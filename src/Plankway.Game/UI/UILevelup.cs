using Plankway.Platform.Tweening;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// Level complete, over the dancing runner and the turning camera; the game goes on behind it. Continue
/// loads the next level under the HUD and hands the runners their start a second later; Home leads to
/// the main menu with the finished level still standing.
/// </summary>
public class UILevelup : WindowScreen
{
    private const float StartDelay = 1f;

    [NonSerialized]
    private Tween _pendingStart;

    [NonSerialized]
    private bool _listening;

    private readonly Action _startGameplay;
    private readonly Action _cancelPendingStart;

    public UILevelup()
    {
        _startGameplay = StartGameplay;
        _cancelPendingStart = CancelPendingStart;
    }

    /// <summary>True from Continue until the runners get their start, or the main menu called it off.</summary>
    internal bool IsStartPending => _pendingStart.IsActive;

    public void Continue()
    {
        InputController.Enable = true;
        LoadNextLevel();
    }

    public void LoadNextLevel()
    {
        GameManager.Instance?.LoadNextLevel();
        GameManager.Instance?.StartLevel();
        Listen();
        _pendingStart = Tweens.DelayedCall(StartDelay, _startGameplay, this);
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

    // The screen is hidden when the main menu is asked for, so it listens from its first showing to the end of the run.
    protected override void OnActivated()
    {
        base.OnActivated();
        Listen();
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            CustomEventManager.onMainMenuButtonPressed -= _cancelPendingStart;
            _listening = false;
        }
        base.OnDestroyed();
    }

    private void Listen()
    {
        if (!_listening)
        {
            CustomEventManager.onMainMenuButtonPressed += _cancelPendingStart;
            _listening = true;
        }
    }

    private void StartGameplay() => CustomEventManager.StartGamePlayPressed();

    /// <summary>
    /// The player went back to the main menu before the runners got their start: the start waits for
    /// Play there instead of pulling the HUD back over the menu with the runners running and input off.
    /// Every start still pending goes, a press repeated within the second included.
    /// </summary>
    private void CancelPendingStart()
    {
        if (Scene is not null)
        {
            Tweens.CancelAll(this);
        }
    }
}
