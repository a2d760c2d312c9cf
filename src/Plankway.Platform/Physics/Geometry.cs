using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>Closest-point helpers the contact and ray tests share.</summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    private const float GoldenStep = 0.618034f;
    private const int GoldenIterations = 32;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        if (lengthSq <= Epsilon * Epsilon)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest points between segments p1-q1 and p2-q2; returns their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        const float tiny = Epsilon * Epsilon;
        if (a <= tiny && e <= tiny)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Parallel segments: any s works, the clamp of t below settles the pair.
                s = denominator > tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// The point of segment a-b (in a box's own frame) closest to the box of these half extents,
    /// and the box point closest to it. <paramref name="inside"/> is set when the segment reaches
    /// into the box; the segment point is then the middle of the part inside.
    /// </summary>
    public static void ClosestSegmentToBox(Vector3 a, Vector3 b, Vector3 halfExtents, out Vector3 onSegment, out Vector3 onBox, out bool inside)
    {
        if (ClipToBox(a, b, halfExtents, out var enter, out var exit))
        {
            inside = true;
            onSegment = Vector3.Lerp(a, b, (enter + exit) * 0.5f);
            onBox = onSegment;
            return;
        }
        inside = false;
        if (Vector3.DistanceSquared(a, b) <= Epsilon * Epsilon)
        {
            onSegment = a;
            onBox = Vector3.Clamp(a, -halfExtents, halfExtents);
            return;
        }

        // The distance to a box along a segment is convex, so a golden-section search finds its low point.
        var lo = 0f;
        var hi = 1f;
        var x1 = hi - GoldenStep * (hi - lo);
        var x2 = lo + GoldenStep * (hi - lo);
        var f1 = DistanceToBoxSq(Vector3.Lerp(a, b, x1), halfExtents);
        var f2 = DistanceToBoxSq(Vector3.Lerp(a, b, x2), halfExtents);
        for (var i = 0; i < GoldenIterations; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - GoldenStep * (hi - lo);
                f1 = DistanceToBoxSq(Vector3.Lerp(a, b, x1), halfExtents);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + GoldenStep * (hi - lo);
                f2 = DistanceToBoxSq(Vector3.Lerp(a, b, x2), halfExtents);
            }
        }
        // The search only closes in on an end, so the ends themselves are tried too: a capsule standing on a box touches at its end.
        var t = (lo + hi) * 0.5f;
        var best = DistanceToBoxSq(Vector3.Lerp(a, b, t), halfExtents);
        var atA = DistanceToBoxSq(a, halfExtents);
        if (atA <= best)
        {
            t = 0f;
            best = atA;
        }
        if (DistanceToBoxSq(b, halfExtents) < best)
        {
            t = 1f;
        }
        onSegment = t == 0f ? a : t == 1f ? b : Vector3.Lerp(a, b, t);
        onBox = Vector3.Clamp(onSegment, -halfExtents, halfExtents);
    }

    /// <summary>The part of segment a-b (as fractions) inside a centred box, if any.</summary>
    public static bool ClipToBox(Vector3 a, Vector3 b, Vector3 halfExtents, out float enter, out float exit)
    {
        enter = 0f;
        exit = 1f;
        var d = b - a;
        for (var i = 0; i < 3; i++)
        {
            var start = a[i];
            var delta = d[i];
            var half = halfExtents[i];
            if (MathF.Abs(delta) < Epsilon)
            {
                if (start < -half || start > half)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-half - start) / delta;
            var t2 = (half - start) / delta;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        return true;
    }

    private static float DistanceToBoxSq(Vector3 point, Vector3 halfExtents) =>
        Vector3.DistanceSquared(point, Vector3.Clamp(point, -halfExtents, halfExtents));
}
