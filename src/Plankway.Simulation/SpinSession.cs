using Plankway.Game;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Simulation;

/// <summary>
/// The mini-game of the real main scene, played headless on game time: the main menu's mini-game button
/// opens the screen and each spin presses its Spin button, then runs frames until the last reel rests
/// and the screen is ready for the next press.
/// </summary>
public sealed class SpinSession : IDisposable
{
    /// <summary>Game seconds a spin may take before it counts as stuck (a normal one rests within 10).</summary>
    public const double StuckSeconds = 120;

    private readonly Scene _scene;
    private readonly float _frameTime;
    private bool _sawAnimation;

    private SpinSession(Scene scene, float frameTime, UIMiniGame screen, UIButton spinButton)
    {
        _scene = scene;
        _frameTime = frameTime;
        Screen = screen;
        SpinButton = spinButton;
    }

    public UIMiniGame Screen { get; }

    public UIButton SpinButton { get; }

    /// <summary>Loads the main scene into an empty scene and opens the mini-game; null with the reason when it cannot.</summary>
    public static SpinSession? TryOpen(Scene scene, float frameTime, int? matching, out string? problem)
    {
        var root = SceneTemplate.TryLoad(scene, SceneTemplate.MainResource, out problem);
        if (root is null)
        {
            return null;
        }
        scene.RunFrame(frameTime);
        var menu = UIManager.Instance?.Frame?.GetScreen(Constants.MainMenu)?.Get<UIMainMenu>();
        if (menu is null)
        {
            problem = "the main scene has no main menu to open the mini-game from";
            return null;
        }
        menu.MiniGameButton();
        scene.RunFrame(frameTime);
        var screen = UIManager.Instance?.Frame?.GetScreen(Constants.Minigame)?.Get<UIMiniGame>();
        if (screen is not { IsShown: true })
        {
            problem = $"the main menu's mini-game button did not bring up a \"{Constants.Minigame}\" screen with a UIMiniGame";
            return null;
        }
        if (screen._spinButton is not { } button)
        {
            problem = "the mini-game screen has no _spinButton";
            return null;
        }
        if (matching is { } m)
        {
            if (MiniGameManager.Instance is not { IsAlive: true } manager)
            {
                problem = "the mini-game screen has no MiniGameManager to set --matching on";
                return null;
            }
            manager._matchingProbability = m;
        }
        problem = null;
        return new SpinSession(scene, frameTime, screen, button);
    }

    /// <summary>No sequence running and no reel turning.</summary>
    public bool Settled => !Screen.IsSequenceRunning && !Screen.AnyReelTurning;

    /// <summary>Settled, the win animation over and the button on: a player would press again.</summary>
    public bool Ready => Settled && !Screen._isAnimating && SpinButton.IsInteractable;

    /// <summary>Presses Spin as a player does; false when the button is off.</summary>
    public bool Press()
    {
        if (!SpinButton.IsInteractable)
        {
            return false;
        }
        _sawAnimation = false;
        SpinButton.Click();
        return true;
    }

    /// <summary>Presses Spin and runs frames until the last reel rests; then on until the screen is ready again.</summary>
    public SpinResult? Spin(out string? problem)
    {
        if (!Press())
        {
            problem = "the spin button is off before the spin";
            return null;
        }
        var frames = 0;
        var limit = (int)(StuckSeconds / _frameTime);
        while (!Settled)
        {
            if (++frames > limit)
            {
                problem = $"the reels did not come to rest within {StuckSeconds} s";
                return null;
            }
            Step();
        }
        var seconds = frames * (double)_frameTime;
        var middle = new MiniGameSlotType[Screen._reels.Length];
        for (var i = 0; i < middle.Length; i++)
        {
            middle[i] = MiddleType(Screen._reels[i]);
        }
        var drawn = Screen._selectedObject is { } slot ? slot._slotType : MiniGameSlotType.None;
        var animation = _sawAnimation;
        while (!Ready)
        {
            if (++frames > limit)
            {
                problem = $"the screen was not ready for another spin within {StuckSeconds} s";
                return null;
            }
            Step();
        }
        problem = null;
        return new SpinResult(drawn, middle, animation, seconds);
    }

    public void Step()
    {
        _scene.RunFrame(_frameTime);
        _sawAnimation |= Screen._isAnimating;
    }

    public void Dispose()
    {
        for (var i = _scene.RootCount - 1; i >= 0; i--)
        {
            _scene.Destroy(_scene.GetRoot(i));
        }
        _scene.RunFrame(_frameTime);
    }

    /// <summary>The symbol on the middle line; right after the stop it may still be in its bounce, up to 20 below.</summary>
    private static MiniGameSlotType MiddleType(Reel reel)
    {
        var reelObject = reel.Owner;
        for (var i = 0; i < reelObject.ChildCount; i++)
        {
            var child = reelObject.GetChild(i);
            var y = child.Placement.LocalPosition.Y;
            if (y > Reel.BounceDepth - 1f && y < 1f)
            {
                return child.Get<Slot>()?._slotType ?? MiniGameSlotType.None;
            }
        }
        return MiniGameSlotType.None;
    }
}
