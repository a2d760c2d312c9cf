using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Turns each frame's pointer and keyboard state into the game's input events: tap, tap release,
/// horizontal touch movement, swipe and back. The events and the <see cref="Enable"/> flag belong to
/// the class, so the control schemes and the screens reach them without holding the controller; one
/// controller is expected in the scene.
/// </summary>
public class InputController : Behaviour
{
    public enum Direction
    {
        Left = 0,
        Right = 1,
        Forward = 2,
        Backward = 3,
    }

    /// <summary>The primary button went down.</summary>
    public static event Action? OnTap;

    /// <summary>The primary button went up.</summary>
    public static event Action? OnTapRelease;

    /// <summary>Horizontal movement of the first touch since the previous frame, in pixels (signed).</summary>
    public static event Action<float>? OnTouchMove;

    /// <summary>A drag went past the swipe threshold; at most once per press.</summary>
    public static event Action<Direction>? OnSwipe;

    /// <summary>The back (Escape) key went down; raised even while gameplay input is off.</summary>
    public static event Action? OnBack;

    /// <summary>Gameplay input on or off; false until the controller's first frame or the game flow sets it.</summary>
    public static bool Enable { get; set; }

    // Swipe threshold as a percentage of the screen width, 0 to 100.
    private float _movePercentage = 2f;
    private Vector2 _startPosition;
    private Vector2 _movePosition;
    private bool _swipe;

    /// <summary>Sets the swipe threshold percentage; the next frame measures against it, mid-press too.</summary>
    public float touchIntensity
    {
        set => _movePercentage = value;
    }

    protected override void OnBeforeFirstFrame()
    {
        Enable = true;
    }

    protected override void OnEveryFrame()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape))
        {
            OnBack?.Invoke();
        }
        if (!Enable)
        {
            return;
        }

        if (input.GetButtonDown(InputState.Fire1))
        {
            OnTap?.Invoke();
            _startPosition = input.PointerPosition;
            _swipe = true;
        }

        if (input.GetButton(InputState.Fire1))
        {
            // A mouse reports no touches, so mouse play never steers by touch movement.
            if (input.TouchCount > 0)
            {
                OnTouchMove?.Invoke(input.GetTouch(0).DeltaPosition.X);
            }
            if (_swipe)
            {
                TrackSwipe(input);
            }
        }

        if (input.GetButtonUp(InputState.Fire1))
        {
            OnTapRelease?.Invoke();
            _swipe = false;
        }
    }

    // Measured from the press point, not frame by frame, so a slow drag still swipes.
    private void TrackSwipe(InputState input)
    {
        _movePosition = input.PointerPosition;
        var dx = _movePosition.X - _startPosition.X;
        var dy = _movePosition.Y - _startPosition.Y;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        // The whole-pixel step of the width is deliberate: 1080 and 1079 pixels give the same threshold.
        var threshold = _movePercentage * (input.ScreenWidth / 100);
        if (d > threshold)
        {
            _swipe = false;
        }
        var ax = MathF.Abs(dx);
        var ay = MathF.Abs(dy);
        if (dx > 0 && ax > ay && d > threshold)
        {
            OnSwipe?.Invoke(Direction.Right);
        }
        else if (dx < 0 && ax > ay && d > threshold)
        {
            OnSwipe?.Invoke(Direction.Left);
        }
        else if (dy > 0 && ax <= ay && d > threshold)
        {
            OnSwipe?.Invoke(Direction.Forward);
        }
        else if (dy < 0 && ax <= ay && d > threshold)
        {
            OnSwipe?.Invoke(Direction.Backward);
        }
    }

    /// <summary>Empties the events and switches input off so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests()
    {
        OnTap = null;
        OnTapRelease = null;
        OnTouchMove = null;
        OnSwipe = null;
        OnBack = null;
        Enable = false;
    }
}
