using Plankway.Platform.Tweening;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The runner fell in. Try again reloads the same level under the HUD and hands the runners their start
/// a second later; Home and Shop lead to their screens with the failed level still standing. The game
/// goes on behind it.
/// </summary>
public class UILose : WindowScreen
{
    private const float StartDelay = 1f;

    // The layout may carry a best-score line; nothing writes it.
#pragma warning disable CS0169
    private UIText? _highScore;
#pragma warning restore CS0169

    [NonSerialized]
    private Tween _pendingStart;

    [NonSerialized]
    private bool _listening;

    private readonly Action _startGameplay;
    private readonly Action _cancelPendingStart;

    public UILose()
    {
        _startGameplay = StartGameplay;
        _cancelPendingStart = CancelPendingStart;
    }

    /// <summary>True from Try again until the runners get their start, or the main menu called it off.</summary>
    internal bool IsStartPending => _pendingStart.IsActive;

    public void TryAgain()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        InputController.Enable = true;
        GameManager.Instance?.LoadLevel();
        GameManager.Instance?.StartLevel();
        Listen();
        _pendingStart = Tweens.DelayedCall(StartDelay, _startGameplay, this);
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

    public void LoadShopScreen() => CustomEventManager.ShopButtonPressed();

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
    /// Back on the main menu before the runners got their start: the start waits for Play there instead
    /// of pulling the HUD back over the menu with the runners running and input off.
    /// </summary>
    private void CancelPendingStart()
    {
        if (Scene is not null)
        {
            Tweens.CancelAll(this);
        }
    }
}
