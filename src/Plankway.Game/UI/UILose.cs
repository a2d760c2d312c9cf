using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The runner fell in. Try again reloads the same level under the HUD and hands the runners their start
/// a second later; Home and Shop lead to their screens with the failed level still standing. The game
/// goes on behind it.
/// </summary>
public class UILose : WindowScreen
{
    // Kept so that a layout linking a best-score line loads (the loader refuses unknown fields); nothing writes it.
#pragma warning disable CS0169
    private UIText? _highScore;
#pragma warning restore CS0169

    private readonly DelayedGameplayStart _start;

    public UILose()
    {
        _start = new DelayedGameplayStart(this);
    }

    /// <summary>True from Try again until the runners get their start, or the main menu called it off.</summary>
    internal bool IsStartPending => _start.IsPending;

    public void TryAgain()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        InputController.Enable = true;
        GameManager.Instance?.LoadLevel();
        GameManager.Instance?.StartLevel();
        _start.Schedule(Tweens);
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

    public void LoadShopScreen() => CustomEventManager.ShopButtonPressed();

    protected override void OnDestroyed()
    {
        _start.StopWatching();
        base.OnDestroyed();
    }
}
