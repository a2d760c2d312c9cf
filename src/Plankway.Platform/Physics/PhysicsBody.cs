using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>
/// Makes the colliders on its object and below move as one. A dynamic body falls under the
/// world's gravity, keeps its velocity and is pushed out of solid colliders that are static or
/// kinematic; a kinematic body is moved by game code through its placement and only takes part
/// in triggers and in pushing dynamic bodies. Bodies do not turn: rotation is left to game code.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private bool _isKinematic;

    /// <summary>Sum of the continuous pushes waiting for the next physics step.</summary>
    internal Vector3 PendingForce;

    /// <summary>On the world's list of bodies whose pushes it clears at the next step.</summary>
    internal bool PushNoted;

    internal int RegistrationId;

    /// <summary>The world's count of contact passes when this body was last pushed out of a solid.</summary>
    internal long LastPushPass = -1;

    /// <summary>The running colliders that move with this body, gathered at the start of each step.</summary>
    internal readonly List<Collider> Colliders = new(2);

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (RegistrationId != 0)
            {
                Scene?.Physics.MarkKindsChanged();
            }
        }
    }

    /// <summary>World units per second; changed by gravity, pushes and contacts while the body is dynamic.</summary>
    public Vector3 Velocity { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number.");
            }
            _mass = value;
        }
    }

    /// <summary>How quickly the velocity dies away, per second; 0 keeps it.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's drag is zero or more.");
            }
            _drag = value;
        }
    }

    /// <summary>
    /// Pushes the body. A continuous force acts for the next physics step only; an impulse changes
    /// the velocity at once. A kinematic body ignores continuous forces.
    /// </summary>
    public void AddForce(Vector3 force, PushMode mode = PushMode.Continuous)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Scene?.Log.Warning($"{this} was pushed with {force}; the push is ignored.");
            return;
        }
        if (mode == PushMode.Impulse)
        {
            Velocity += force / _mass;
        }
        else
        {
            PendingForce += force;
            if (RegistrationId != 0)
            {
                Scene?.Physics.NotePushed(this);
            }
        }
    }

    protected internal override void OnEnabled() => Scene?.Physics.Add(this);

    protected internal override void OnDisabled()
    {
        PendingForce = Vector3.Zero;
        Scene?.Physics.Remove(this);
    }

    protected internal override void OnCloned()
    {
        PendingForce = Vector3.Zero;
        PushNoted = false;
        RegistrationId = 0;
        LastPushPass = -1;
    }
}
