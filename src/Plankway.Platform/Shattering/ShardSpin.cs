using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Shattering;

/// <summary>
/// Tumbles a flying piece of broken glass. Our physics bodies do not turn, so the spin is done here:
/// about a fixed world axis, for as long as the piece's body still moves (a piece at rest lies still).
/// </summary>
public sealed class ShardSpin : Behaviour
{
    private const float RestingSpeed = 0.05f;

    private Vector3 _axis = Vector3.UnitY;
    private PhysicsBody? _body;

    /// <summary>The world axis turned about; set to any non-zero direction.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            var unit = MathX.Normalized(value);
            _axis = unit == Vector3.Zero ? Vector3.UnitY : unit;
        }
    }

    public float DegreesPerSecond { get; set; } = 360f;

    protected internal override void OnEnabled() => _body = Get<PhysicsBody>();

    protected internal override void OnEveryFrame()
    {
        if (_body is not null && (!_body.IsActiveAndEnabled || _body.Velocity.LengthSquared() < RestingSpeed * RestingSpeed))
        {
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(_axis, DegreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
        Placement.Rotation = turn * Placement.Rotation;
    }
}
