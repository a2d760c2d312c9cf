using System.Collections;
using System.Numerics;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The slot-reel screen. Spin draws the outcome first and then plays it out: all reels start together,
/// each but the last stops a second after the one before, and the last slows down and stops by itself
/// on a fitting symbol; a prize lines up a row of its type and plays the win animation for 2 s.
/// <para>
/// Two things the bare sequence leaves loose are settled here. A spin started while the last reel of
/// the previous one still turns first ends that reel at rest, so its old stop rule can neither fire a
/// stale win nor keep it turning. Leaving the screen, also mid-spin, ends the spin and the animation and
/// leaves the button on, so the screen comes back ready to play.
/// </para>
/// </summary>
public class UIMiniGame : WindowScreen
{
    public const float StopInterval = 1f;
    public const float LastReelStopDelay = 2f;
    public const float AnimationSeconds = 2f;

    // Waits keep no state of their own, so one of each serves every spin without allocating.
    private static readonly Wait StopIntervalWait = Wait.Seconds(StopInterval);
    private static readonly Wait LastReelStopWait = Wait.Seconds(LastReelStopDelay);

    /// <summary>The reels in stop order; the last one stops by itself.</summary>
    public Reel[] _reels = [];

    public SceneObject? _animatedWinImage;

    public SceneObject? _animatedShineImage;

    /// <summary>Shown instead of the picture when the prize is a coin.</summary>
    public SceneObject? _particleObject;

    public UIButton? _spinButton;

    /// <summary>The symbol drawn for the current spin; null for no prize.</summary>
    public Slot? _selectedObject;

    public bool _isAnimating;

    private readonly PlayMiniWinAnimation _playWinAnimation;
    private Routine? _sequence;

    public UIMiniGame()
    {
        _playWinAnimation = PlayWinAnimation;
    }

    /// <summary>The spin sequence is under way (the last reel may turn on after it ends).</summary>
    public bool IsSequenceRunning => _sequence is { IsDone: false };

    /// <summary>Some reel still turns.</summary>
    public bool AnyReelTurning
    {
        get
        {
            foreach (var reel in _reels)
            {
                if (reel is not null && reel.spin)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Bound to the spin button.</summary>
    public void Spin()
    {
        if (IsSequenceRunning)
        {
            // The button is off while the sequence runs; a call from elsewhere must not start a second one.
            return;
        }
        SetSpinButton(false);
        _sequence = StartRoutine(Spinning());
    }

    public IEnumerator Spinning()
    {
        foreach (var reel in _reels)
        {
            if (reel is null)
            {
                continue;
            }
            reel.StopAtRest();
            reel.CalcuateSlotPositions();
            reel.spin = true;
            reel.speed = Reel.SpinSpeed;
        }

        var manager = MiniGameManager.Instance;
        if (manager is null)
        {
            Log.Error($"{this}: no MiniGameManager in the scene; the reels spin without a prize.");
        }
        _selectedObject = manager?.GetSelectedSlotObject();
        var drawn = _selectedObject is null ? MiniGameSlotType.None : _selectedObject._slotType;
        var previous = MiniGameSlotType.None;

        for (var i = 0; i < _reels.Length; i++)
        {
            var reel = _reels[i];
            if (i < _reels.Length - 1)
            {
                yield return StopIntervalWait;
                if (reel is null)
                {
                    continue;
                }
                reel.spin = false;
                reel.SetSlotAsSelectedWithType(drawn, lastReel: false);
                previous = reel._previousSelecetdType;
            }
            else if (reel is not null)
            {
                reel.SlowDownSpeed();
                reel._previousSelecetdType = previous;
                reel.SetSlotAsSelectedWithType(drawn, lastReel: true);
                yield return LastReelStopWait;
                reel.canStopLastReel = true;
            }
        }
        SetSpinButton(true);
    }

    /// <summary>The last reel came to rest on the prize: its picture large over a turning shine, or a burst of coins.</summary>
    public void PlayWinAnimation()
    {
        if (_selectedObject is not { } prize)
        {
            return;
        }
        if (prize._slotType != MiniGameSlotType.Coin)
        {
            if (_animatedWinImage?.Get<UIImage>() is { } picture)
            {
                picture.Texture = prize._animationImage;
            }
            _animatedWinImage?.SetActive(true);
            _animatedShineImage?.SetActive(true);
        }
        else
        {
            _particleObject?.SetActive(true);
        }
        _isAnimating = true;
        // A second prize while the first still shows gets its full 2 s.
        CancelCall(nameof(StopAnimation));
        CallLater(nameof(StopAnimation), AnimationSeconds);
    }

    public void StopAnimation()
    {
        _particleObject?.SetActive(false);
        _animatedWinImage?.SetActive(false);
        _animatedShineImage?.SetActive(false);
        _isAnimating = false;
        // A spin started during the animation keeps its button off until its own sequence ends.
        if (!IsSequenceRunning)
        {
            SetSpinButton(true);
        }
    }

    public void BackButtonPressed() => UIManager.Instance?.ShowScreen(UIManager.UIs.MainMenu);

    protected override void OnBeforeFirstFrame()
    {
        _animatedShineImage?.SetActive(false);
        _animatedWinImage?.SetActive(false);
        _particleObject?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        CustomEventManager.onPlayMiniWinAnimation += _playWinAnimation;
    }

    protected override void OnDisabled()
    {
        CustomEventManager.onPlayMiniWinAnimation -= _playWinAnimation;
        // Hiding the screen has ended the sequence's routine; nothing else would ever stop the reels or
        // switch the button back on.
        StopRoutine(_sequence);
        _sequence = null;
        foreach (var reel in _reels)
        {
            reel?.StopAtRest();
        }
        if (_isAnimating)
        {
            CancelCall(nameof(StopAnimation));
            StopAnimation();
        }
        SetSpinButton(true);
    }

    protected override void OnEveryFrame()
    {
        if (_isAnimating && _animatedShineImage is not null)
        {
            // A fixed step a frame: the shine turns faster at a higher frame rate, as it always has.
            _animatedShineImage.Placement.Rotate(Vector3.UnitZ, 1f);
        }
    }

    private void SetSpinButton(bool on)
    {
        if (_spinButton is not null)
        {
            _spinButton.Interactable = on;
        }
    }
}
