using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>Solid contact: dynamic bodies are pushed out of static and kinematic solids.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Share of the speed into a surface that is also taken off the speed along it, so a dropped box stops sliding.</summary>
    private const float Friction = 0.4f;

    /// <summary>A second pass settles a body that the first push moved into a neighbouring solid.</summary>
    private const int ContactPasses = 2;

    /// <summary>A surface facing up at least this much (about 45°) counts as ground.</summary>
    private const float GroundRise = 0.7f;

    private Vector3 _up;

    // Counts contact passes over the world's lifetime, so that a body's last push can be placed in one.
    private long _contactPass;

    private void ResolveContacts()
    {
        var gravity = Gravity;
        var strength = gravity.Length();
        _up = strength > 0f && float.IsFinite(strength) ? -gravity / strength : Vector3.Zero;
        FindCandidates(PairKind.Solid);
        for (var pass = 0; pass < ContactPasses; pass++)
        {
            var pushed = false;
            _contactPass++;
            for (var i = 0; i < _candidateCount; i++)
            {
                var pair = _candidates[i];
                var aDynamic = IsDynamic(pair.A.CachedBody);
                var mover = aDynamic ? pair.A : pair.B;
                var solid = aDynamic ? pair.B : pair.A;
                var body = mover.CachedBody!;
                // Solids stand still while contacts are resolved, and a push rebuilds only the pushed body's
                // own shapes: a pair whose mover was pushed neither in the pass before nor so far in this one
                // would answer as it did when last tested.
                if (pass > 0 && body.LastPushPass < _contactPass - 1)
                {
                    continue;
                }
                if (ShapeContact.Penetration(mover.Shape, solid.Shape, out var normal, out var depth) && depth > Geometry.Epsilon)
                {
                    PushOut(body, normal, depth);
                    pushed = true;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
    }

    private static bool IsDynamic(PhysicsBody? body) => body is not null && !body.IsKinematic;

    private void PushOut(PhysicsBody body, Vector3 normal, float depth)
    {
        // Out of ground, straight up against gravity: pushed along a slope's normal, a resting
        // box would creep downhill a little every step. Sliding is the velocity's business.
        var up = _up;
        var rise = Vector3.Dot(normal, up);
        var offset = rise > GroundRise ? up * (depth / rise) : normal * depth;
        body.LastPushPass = _contactPass;
        var placement = body.Owner.Placement;
        placement.Position += offset;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].RefreshShape();
        }

        var velocity = body.Velocity;
        var into = Vector3.Dot(velocity, normal);
        if (into >= 0f)
        {
            return;
        }
        velocity -= normal * into;
        var along = velocity - normal * Vector3.Dot(velocity, normal);
        var speed = along.Length();
        if (speed > 0f)
        {
            var slowed = MathF.Max(0f, speed + Friction * into);
            velocity -= along * (1f - slowed / speed);
        }
        body.Velocity = velocity;
    }
}
