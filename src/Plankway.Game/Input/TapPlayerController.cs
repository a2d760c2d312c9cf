using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>Tap: each tap pushes the object's physics body upwards for one physics step.</summary>
public class TapPlayerController : Behaviour
{
    private PhysicsBody? _rb;
    private float _speed;

    private readonly Action _tap;

    public TapPlayerController()
    {
        _tap = Tap;
    }

    /// <summary>Size of the upward force of one tap.</summary>
    public float speed
    {
        set => _speed = value;
    }

    protected override void OnEnabled() => InputController.OnTap += _tap;

    protected override void OnDisabled() => InputController.OnTap -= _tap;

    private void Tap() => _rb?.AddForce(new Vector3(0f, _speed, 0f), PushMode.Continuous);
}
