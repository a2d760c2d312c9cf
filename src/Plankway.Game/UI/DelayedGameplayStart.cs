using Plankway.Platform.Scene;
using Plankway.Platform.Tweening;

namespace Plankway.Game;

/// <summary>
/// The racers' start that the level-up and lose screens send a second after Continue or Try again. It is
/// called off when the main menu is asked for before it comes: otherwise a player who went home within
/// that second would be thrown back into a running race on the HUD with gameplay input off. The screens
/// live hidden for the whole run, so the watch on the main menu lasts from the first start a screen
/// schedules to the screen's end (made then, not at the screen's first showing, so a race's result screen
/// coming up changes no list of the hub's).
/// </summary>
internal sealed class DelayedGameplayStart
{
    public const float Delay = 1f;

    private readonly Component _owner;
    private readonly Action _start;
    private readonly Action _cancel;
    private Tween _pending;
    private bool _watching;

    public DelayedGameplayStart(Component owner)
    {
        _owner = owner;
        _start = CustomEventManager.StartGamePlayPressed;
        _cancel = Cancel;
    }

    public bool IsPending => _pending.IsActive;

    public void Schedule(TweenRunner tweens)
    {
        WatchMainMenu();
        _pending = tweens.DelayedCall(Delay, _start, _owner);
    }

    private void WatchMainMenu()
    {
        if (!_watching)
        {
            CustomEventManager.onMainMenuButtonPressed += _cancel;
            _watching = true;
        }
    }

    public void StopWatching()
    {
        if (_watching)
        {
            CustomEventManager.onMainMenuButtonPressed -= _cancel;
            _watching = false;
        }
    }

    private void Cancel() => _pending.Cancel();
}
