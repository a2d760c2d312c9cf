using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Tap-and-hold: the object rises along its own up axis while the button is held. Disabled while
/// rising, it keeps the held state and rises again once enabled, until the next release.
/// </summary>
public class TapHoldPlayerController : Behaviour
{
    private float _speed;
    private bool _move;

    private readonly Action _tap;
    private readonly Action _tapRelease;

    public TapHoldPlayerController()
    {
        _tap = Tap;
        _tapRelease = TapRelease;
    }

    /// <summary>Rising speed, world units per second.</summary>
    public float speed
    {
        set => _speed = value;
    }

    protected override void OnEnabled()
    {
        InputController.OnTap += _tap;
        InputController.OnTapRelease += _tapRelease;
    }

    protected override void OnDisabled()
    {
        InputController.OnTap -= _tap;
        InputController.OnTapRelease -= _tapRelease;
    }

    protected override void OnEveryFrame() => Move();

    private void Tap() => _move = true;

    private void TapRelease() => _move = false;

    private void Move()
    {
        if (_move)
        {
            Placement.Translate(Placement.Up * (_speed * Time.FrameTime));
        }
    }
}
