using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>Ray casts and overlap tests against the running colliders, as they stand at the call.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on a layer of <paramref name="mask"/> that a ray meets within
    /// <paramref name="maxDistance"/>. A ray that starts inside a collider does not hit that collider.
    /// Equally near colliders go to the one that joined first.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, LayerMask mask, bool hitTriggers = true)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (!(lengthSq > 1e-12f) || !float.IsFinite(lengthSq) || !(maxDistance >= 0f)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return false;
        }
        var unit = direction / MathF.Sqrt(lengthSq);
        Collider? nearest = null;
        var nearestDistance = maxDistance;
        var nearestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if ((!hitTriggers && collider.IsTrigger) || !mask.Contains(collider.Owner.Layer))
            {
                continue;
            }
            collider.RefreshShape();
            if (ShapeRaycast.Cast(collider.Shape, origin, unit, nearestDistance, out var distance, out var normal)
                && (nearest is null || distance < nearestDistance))
            {
                nearest = collider;
                nearestDistance = distance;
                nearestNormal = normal;
            }
        }
        if (nearest is null)
        {
            return false;
        }
        hit = new RayHit(nearest, origin + unit * nearestDistance, nearestNormal, nearestDistance);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on a layer of
    /// <paramref name="mask"/> that overlap or touch the sphere, in joining order; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask, bool hitTriggers = true)
    {
        results.Clear();
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(radius))
        {
            return 0;
        }
        var probe = WorldShape.Round(center, center, MathF.Max(0f, radius));
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if ((!hitTriggers && collider.IsTrigger) || !mask.Contains(collider.Owner.Layer))
            {
                continue;
            }
            collider.RefreshShape();
            if (ShapeContact.Overlaps(probe, collider.Shape))
            {
                results.Add(collider);
            }
        }
        return results.Count;
    }
}
