/*
 * Tests two boxes for a separating axis: the three face directions of each, then the crossings of
 * their edges. Penetration returns false at the first axis that shows a gap; otherwise Consider
 * has kept the axis with the lowest score, carried from call to call in the ref arguments. The
 * normal points from b towards a.
 */
using System.Numerics;
using Plankway.Platform.Physics;

namespace Plankway.Platform.Tests.Physics;

/// <summary>
/// The way out of two boxes written the plain way, one axis after another with the vector library's dot
/// products: what the engine's own test must give to the bit.
/// </summary>
internal static class PlainBoxContact
{
    private const float EdgeAxisBias = 1.05f;
    private const float EdgeAxisSlack = 1e-4f;

    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Only meaningful when the result is true: a false one leaves these start values or the
        // best axis so far.
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        if (!a.BoundsOverlap(b))
        {
            return false;
        }
        var offset = a.Center - b.Center;
        var bestScore = float.MaxValue;
        // On equal scores the earlier axis stays, so swapping these loops could change the normal.
        for (var i = 0; i < 3; i++)
        {
            if (!Consider(b.BoxAxis(i), a, b, offset, 1f, 0f, ref bestScore, ref depth, ref normal))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            if (!Consider(a.BoxAxis(i), a, b, offset, 1f, 0f, ref bestScore, ref depth, ref normal))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                var lengthSq = cross.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise reliably.
                if (lengthSq <= 1e-6f)
                {
                    continue;
                }
                if (!Consider(cross / MathF.Sqrt(lengthSq), a, b, offset, EdgeAxisBias, EdgeAxisSlack, ref bestScore, ref depth, ref normal))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Consider(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, float bias, float slack,
        ref float bestScore, ref float bestDepth, ref Vector3 bestNormal)
    {
        var along = Vector3.Dot(offset, axis);
        // Reaches of 0.5 and 0.5 with centres 0.9 apart overlap by 0.1; exactly zero still counts
        // as touching.
        var overlap = a.BoxReach(axis) + b.BoxReach(axis) - MathF.Abs(along);
        if (overlap < 0f)
        {
            return false;
        }
        // An edge overlap of 0.1 scores 0.1051, so a face overlapping by 0.105 still wins; the
        // depth stays the raw overlap.
        var score = overlap * bias + slack;
        if (score < bestScore)
        {
            bestScore = score;
            bestDepth = overlap;
            bestNormal = along >= 0f ? axis : -axis;
        }
        return true;
    }
}
