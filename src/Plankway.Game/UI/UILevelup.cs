using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// Level complete, over the dancing runner and the turning camera; the game goes on behind it. Continue
/// loads the next level under the HUD and hands the runners their start a second later; Home leads to
/// the main menu with the finished level still standing.
/// </summary>
public class UILevelup : WindowScreen
{
    private readonly DelayedGameplayStart _start;

    public UILevelup()
    {
        _start = new DelayedGameplayStart(this);
    }

    /// <summary>True from Continue until the runners get their start, or the main menu called it off.</summary>
    internal bool IsStartPending => _start.IsPending;

    public void Continue()
    {
        InputController.Enable = true;
        LoadNextLevel();
    }

    public void LoadNextLevel()
    {
        GameManager.Instance?.LoadNextLevel();
        GameManager.Instance?.StartLevel();
        _start.Schedule(Tweens);
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

    protected override void OnDestroyed()
    {
        _start.StopWatching();
        base.OnDestroyed();
    }
}
