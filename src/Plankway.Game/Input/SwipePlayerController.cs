/*
 * Turns swipe events from InputController into immediate steps of the object, listening only while
 * enabled, so a swipe made while disabled is lost, not queued.
 */
using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>Swipe steering: each swipe moves the object one step along its own axes, at once.</summary>
public class SwipePlayerController : Behaviour
{
    private float _speed = 1f;

    /// <summary>
    /// Kept in a field so that subscribing and unsubscribing use the same delegate instance, with
    /// no new one per toggle.
    /// </summary>
    private readonly Action<InputController.Direction> _onSwipe;

    public SwipePlayerController()
    {
        _onSwipe = OnSwipe;
    }

    /// <summary>Length of one step, world units.</summary>
    public float speed
    {
        set => _speed = value;
    }

    protected override void OnEnabled() => InputController.OnSwipe += _onSwipe;

    protected override void OnDisabled() => InputController.OnSwipe -= _onSwipe;

    private void OnSwipe(InputController.Direction direction)
    {
        Vector3 local;
        switch (direction)
        {
            case InputController.Direction.Left:
                local = -Vector3.UnitX;
                break;
            case InputController.Direction.Right:
                local = Vector3.UnitX;
                break;
            case InputController.Direction.Forward:
                local = Vector3.UnitZ;
                break;
            case InputController.Direction.Backward:
                local = -Vector3.UnitZ;
                break;
            default:
                return;
        }
        // The local axis is first turned to the object's orientation: after a quarter turn about
        // Y, Forward steps along the world X axis. Frame time plays no part; _speed 2 gives 2
        // units per swipe.
        Placement.Translate(Placement.TransformDirection(local) * _speed);
    }
}
