using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// The game's event hub: components that do not hold each other tell each other about moments of play
/// here. Each event is a multicast list; subscribers add their handler when enabled and take it out when
/// disabled. Adding appends, removing takes out the most recently added equal handler (removing one that
/// is not there changes nothing), and a handler added twice runs twice per raise.
/// <para>
/// A raise reads the list once at the start, so a handler that adds or removes handlers (itself included)
/// changes the next raise, not the one in progress: everyone who was subscribed when it began is called.
/// </para>
/// <para>
/// The hub checks nothing. Payloads go through as given, a null scene object included. A handler that
/// throws ends the raise there: later handlers are skipped and the exception goes to the raiser, which in
/// a component's own work is caught and logged by the scene.
/// </para>
/// Everything happens on the frame thread, so nothing is locked.
/// </summary>
public static class CustomEventManager
{
    /// <summary>The last reel stopped on the selected prize symbol.</summary>
    public static event PlayMiniWinAnimation? onPlayMiniWinAnimation;

    /// <summary>The player asks for the main menu.</summary>
    public static Action? onMainMenuButtonPressed;

    /// <summary>The player asks for the shop.</summary>
    public static Action? onShopButtonPressed;

    /// <summary>Running is to begin.</summary>
    public static Action? onGameplayStarted;

    /// <summary>Fraction of the way from the start to the level's target-win object, 0 to 1.</summary>
    public static Action<float>? onUpdateDistance;

    /// <summary>The loaded level's target-win object.</summary>
    public static Action<SceneObject>? onSetLevelEndTarget;

    /// <summary>A level is about to be (re)loaded.</summary>
    public static Action? onLevelStarted;

    /// <summary>The player has finished the level.</summary>
    public static Action? onLevelCompleted;

    /// <summary>The level number shown to the player.</summary>
    public static Action<int>? onUpdateLevelNo;

    /// <summary>Index of the level's colour shade.</summary>
    public static Action<int>? onColorChange;

    /// <summary>Number of planks the player's runner just collected.</summary>
    public static Action<int>? onPlanksCollected;

    public static void RaisePlayMiniWinAnimation() => onPlayMiniWinAnimation?.Invoke();

    public static void MainMenuButtonPressed() => onMainMenuButtonPressed?.Invoke();

    public static void ShopButtonPressed() => onShopButtonPressed?.Invoke();

    public static void StartGamePlayPressed() => onGameplayStarted?.Invoke();

    public static void UpdateDistanceCovered(float distanceCoverered) => onUpdateDistance?.Invoke(distanceCoverered);

    // Level data may lack a target-win object; the null goes through and the listener decides.
    public static void UpdateLevelEndTarget(SceneObject levelEndTarget) => onSetLevelEndTarget?.Invoke(levelEndTarget);

    public static void LevelStarted() => onLevelStarted?.Invoke();

    public static void LevelCompleted() => onLevelCompleted?.Invoke();

    public static void UpdateLevelNo(int level) => onUpdateLevelNo?.Invoke(level);

    public static void UpdateColor(int index) => onColorChange?.Invoke(index);

    public static void PlanksCollected(int count) => onPlanksCollected?.Invoke(count);

    /// <summary>Empties all eleven lists so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests()
    {
        onPlayMiniWinAnimation = null;
        onMainMenuButtonPressed = null;
        onShopButtonPressed = null;
        onGameplayStarted = null;
        onUpdateDistance = null;
        onSetLevelEndTarget = null;
        onLevelStarted = null;
        onLevelCompleted = null;
        onUpdateLevelNo = null;
        onColorChange = null;
        onPlanksCollected = null;
    }
}
