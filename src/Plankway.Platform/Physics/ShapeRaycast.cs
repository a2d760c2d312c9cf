/*
 * Intersects a ray with one shape in world space and reports the distance to the entry point and
 * the outward surface normal there. A box is solved in its own frame by clipping the ray against
 * three pairs of faces. A round shape is solved in world space as up to two end spheres plus a
 * cylinder side, which share one running nearest distance and normal. Distances are in world units
 * only because the direction has unit length. Read the outputs only when the result is true, as a
 * miss can leave other values in them.
 */
using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>
/// Where a ray first meets a world shape. A ray that starts inside a shape does not hit it,
/// so a cast from inside an object's own collider finds what lies beyond.
/// </summary>
internal static class ShapeRaycast
{
    /// <param name="direction">A unit direction.</param>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.Kind == ShapeKind.Box
            ? CastBox(shape, origin, direction, maxDistance, out distance, out normal)
            : CastRound(shape, origin, direction, maxDistance, out distance, out normal);

    private static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToBoxFrame(origin);
        var d = box.ToBoxFrameDirection(direction);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var start = o[i];
            var delta = d[i];
            var half = box.HalfExtents[i];
            // Nearly parallel to this pair of faces: dividing could give infinity or NaN, so the
            // ray either runs outside them all the way and misses, or they set no limit.
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (start < -half || start > half)
                {
                    return false;
                }
                continue;
            }
            // With half 1, start -3 and delta 1, the ray enters at 2 and leaves at 4, through the
            // -axis face.
            var t1 = (-half - start) / delta;
            var t2 = (half - start) / delta;
            // Going along +axis the ray comes in through the -axis face, and the other way round.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The box is entered only once the ray is between all three pairs, so the latest entry
            // counts; on a tie the earlier axis gives the normal.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        // A negative entry means the origin is inside the box or already past it.
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
        {
            return false;
        }
        distance = enter;
        normal = box.BoxAxis(enterAxis) * enterSign;
        return true;
    }

    private static bool CastRound(in WorldShape round, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Starts at the largest value because each candidate below replaces it only when nearer.
        distance = float.MaxValue;
        normal = default;
        var radius = round.Radius;
        if (Vector3.DistanceSquared(origin, Geometry.ClosestOnSegment(round.PointA, round.PointB, origin)) < radius * radius)
        {
            return false;
        }

        // The capsule's surface is the side of a cylinder within the segment plus the two end
        // spheres; from outside, the nearest of those hits is where the ray comes in.
        var found = CastSphere(round.PointA, radius, origin, direction, ref distance, ref normal);
        var axis = round.PointB - round.PointA;
        var length = axis.Length();
        if (length > Geometry.Epsilon)
        {
            found |= CastSphere(round.PointB, radius, origin, direction, ref distance, ref normal);
            var u = axis / length;
            var m = origin - round.PointA;
            var mAlong = Vector3.Dot(m, u);
            var dAlong = Vector3.Dot(direction, u);
            // Dropping the parts along the segment leaves a circle test in the plane across it.
            var w = m - u * mAlong;
            var v = direction - u * dAlong;
            var a = v.LengthSquared();
            // A ray parallel to the segment can only come in through an end sphere, and would
            // divide by zero here.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(w, v);
                var c = w.LengthSquared() - radius * radius;
                var discriminant = b * b - a * c;
                if (discriminant >= 0f)
                {
                    // The smaller root is the entry: 3 from the axis, heading straight at it with
                    // radius 1, a = 1, b = -3 and c = 8 give t = 2.
                    var t = (-b - MathF.Sqrt(discriminant)) / a;
                    var s = mAlong + t * dAlong;
                    // Beyond either end of the segment the endless cylinder is not part of the
                    // capsule.
                    if (t >= 0f && t < distance && s >= 0f && s <= length)
                    {
                        distance = t;
                        normal = Vector3.Normalize(w + v * t);
                        found = true;
                    }
                }
            }
        }
        return found && distance <= maxDistance;
    }

    private static bool CastSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, ref float distance, ref Vector3 normal)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        // Outside the sphere and heading away from its centre, so both roots lie behind the
        // origin.
        if (c > 0f && b > 0f)
        {
            return false;
        }
        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t >= distance)
        {
            return false;
        }
        distance = t;
        var point = origin + direction * t;
        // With no radius the point is the centre itself, which gives no direction, so the normal
        // faces back along the ray.
        normal = radius > 0f ? (point - center) / radius : -direction;
        return true;
    }
}
