using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>
/// Whether two world shapes overlap, and the shortest move that takes the first out of the second.
/// Touching counts as overlapping, so a trigger reports a body whose side just meets it.
/// </summary>
internal static class ShapeContact
{
    // Edge-against-edge axes only win when clearly shallower: on a resting box they tie with
    // the face axes and would push it sideways.
    private const float EdgeAxisBias = 1.05f;
    private const float EdgeAxisSlack = 1e-4f;

    // How far inside both boxes a shared point must lie, as a share of the pair's size, for the boxes to
    // count as touching without the full test: thousands of times what rounding can move either answer.
    private const float SharedPointDepth = 1e-4f;

    // Face axes of both boxes and the crosses of their edges.
    private const int BoxAxisCount = 15;

    /// <summary>
    /// Whether the two touch, without the way out. Triggers ask this of every pair whose boxes overlap,
    /// every step (a runner's trigger and the planks on its own back among them): two boxes skip the
    /// bookkeeping of the shallowest axis, each axis tested with the same sums as in the full test.
    /// Most boxes that touch at all (a runner standing in a ground volume, a shard lying in it) share a
    /// point well inside both, found at the cost of a few axes instead of fifteen.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        var noAxis = -1;
        return Overlaps(a, b, ref noAxis);
    }

    /// <summary>
    /// <see cref="Overlaps(in WorldShape, in WorldShape)"/> for a pair looked at step after step: told the
    /// axis that kept two boxes apart the last time (-1 for none), it tries that one first, and it tells
    /// back the one that keeps them apart now. Any one axis that parts them settles it, so the answer is
    /// the same whatever axis it is told. A runner's trigger and the planks on its back stay apart along
    /// the same axis for as long as they are carried.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b, ref int apartAxis)
    {
        if (a.Kind != ShapeKind.Box || b.Kind != ShapeKind.Box)
        {
            apartAxis = -1;
            return Penetration(a, b, out _, out _);
        }
        if (!a.BoundsOverlap(b))
        {
            apartAxis = -1;
            return false;
        }
        if (apartAxis is >= 0 and < BoxAxisCount && ApartAlong(a, b, a.Center - b.Center, apartAxis))
        {
            return false;
        }
        var aIsSmaller = a.HalfExtents.X + a.HalfExtents.Y + a.HalfExtents.Z <= b.HalfExtents.X + b.HalfExtents.Y + b.HalfExtents.Z;
        if (aIsSmaller ? ShareDeepPoint(a, b) : ShareDeepPoint(b, a))
        {
            apartAxis = -1;
            return true;
        }
        return BoxesTouch(a, b, out apartAxis);
    }

    /// <summary>
    /// A point lies inside both boxes by a margin: the smaller's centre when it is inside the larger;
    /// else the larger's point nearest to it (a point of the face the smaller reaches through), or the
    /// smaller's corner that reaches furthest in through that face (a tilted shard lying on the ground).
    /// Both are drawn in from the faces by the margin. Then every axis of the full test sees the two
    /// overlap by at least twice the margin, far more than rounding can take away, so the full test
    /// would say they touch. False answers nothing: the full test decides.
    /// </summary>
    private static bool ShareDeepPoint(in WorldShape smaller, in WorldShape larger)
    {
        var offset = smaller.Center - larger.Center;
        var size = MathF.Abs(offset.X) + MathF.Abs(offset.Y) + MathF.Abs(offset.Z)
                   + smaller.HalfExtents.X + smaller.HalfExtents.Y + smaller.HalfExtents.Z
                   + larger.HalfExtents.X + larger.HalfExtents.Y + larger.HalfExtents.Z;
        var margin = new Vector3(size * SharedPointDepth);
        // Not a number or endless: leave it to the full test.
        if (!(margin.X < float.MaxValue))
        {
            return false;
        }
        var largerReach = larger.HalfExtents - margin;
        var smallerReach = smaller.HalfExtents - margin;
        if (!(largerReach.X > 0f && largerReach.Y > 0f && largerReach.Z > 0f
              && smallerReach.X > 0f && smallerReach.Y > 0f && smallerReach.Z > 0f))
        {
            return false;
        }
        var centreInLarger = larger.ToBoxFrameDirection(offset);
        var nearestInLarger = Vector3.Clamp(centreInLarger, -largerReach, largerReach);
        if (Within(Vector3.Abs(smaller.ToBoxFrame(larger.FromBoxFrame(nearestInLarger))), smallerReach))
        {
            return true;
        }
        // Out through the faces the centre lies beyond; the corner reaching furthest the other way.
        var beyond = centreInLarger - nearestInLarger;
        var away = smaller.ToBoxFrameDirection(larger.AxisX * beyond.X + larger.AxisY * beyond.Y + larger.AxisZ * beyond.Z);
        var corner = new Vector3(
            away.X > 0f ? -smallerReach.X : smallerReach.X,
            away.Y > 0f ? -smallerReach.Y : smallerReach.Y,
            away.Z > 0f ? -smallerReach.Z : smallerReach.Z);
        return Within(Vector3.Abs(larger.ToBoxFrame(smaller.FromBoxFrame(corner))), largerReach);
    }

    private static bool Within(Vector3 distance, Vector3 reach) => distance.X <= reach.X && distance.Y <= reach.Y && distance.Z <= reach.Z;

    /// <summary>The unit direction and distance to move <paramref name="a"/> so that it only touches <paramref name="b"/>.</summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (!a.BoundsOverlap(b))
        {
            normal = default;
            depth = 0f;
            return false;
        }
        if (a.Kind == ShapeKind.Round)
        {
            return b.Kind == ShapeKind.Round ? RoundRound(a, b, out normal, out depth) : RoundBox(a, b, out normal, out depth);
        }
        if (b.Kind == ShapeKind.Round)
        {
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var distanceSq = Geometry.ClosestSegmentSegment(a.PointA, a.PointB, b.PointA, b.PointB, out var onA, out var onB);
        var reach = a.Radius + b.Radius;
        if (distanceSq > reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(distanceSq);
        // Cores on top of each other have no direction apart; up is the least surprising way out.
        normal = distance > Geometry.Epsilon ? (onA - onB) / distance : Vector3.UnitY;
        depth = reach - distance;
        return true;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        var a = box.ToBoxFrame(round.PointA);
        var b = box.ToBoxFrame(round.PointB);
        Geometry.ClosestSegmentToBox(a, b, box.HalfExtents, out var onSegment, out var onBox, out var inside);
        var offset = onSegment - onBox;
        var distanceSq = offset.LengthSquared();
        if (distanceSq > round.Radius * round.Radius)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        if (!inside && distanceSq > Geometry.Epsilon * Geometry.Epsilon)
        {
            var distance = MathF.Sqrt(distanceSq);
            var local = offset / distance;
            normal = box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
            depth = round.Radius - distance;
            return true;
        }
        return RoundBoxDeep(round, box, out normal, out depth);
    }

    /// <summary>The core segment reaches into the box: separate along the box faces or the segment's edges.</summary>
    private static bool RoundBoxDeep(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        var half = (round.PointB - round.PointA) * 0.5f;
        var middle = round.PointA + half;
        var offset = middle - box.Center;
        var bestScore = float.MaxValue;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.BoxAxis(i);
            var reach = round.Radius + MathF.Abs(Vector3.Dot(half, axis)) + box.BoxReach(axis);
            if (!Consider(axis, reach, offset, 1f, 0f, ref bestScore, ref depth, ref normal))
            {
                return false;
            }
        }
        var halfLength = half.Length();
        if (halfLength > Geometry.Epsilon)
        {
            var along = half / halfLength;
            for (var i = 0; i < 3; i++)
            {
                var cross = Vector3.Cross(along, box.BoxAxis(i));
                var lengthSq = cross.LengthSquared();
                if (lengthSq <= Geometry.Epsilon)
                {
                    continue;
                }
                var axis = cross / MathF.Sqrt(lengthSq);
                var reach = round.Radius + MathF.Abs(Vector3.Dot(half, axis)) + box.BoxReach(axis);
                if (!Consider(axis, reach, offset, EdgeAxisBias, EdgeAxisSlack, ref bestScore, ref depth, ref normal))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var offset = a.Center - b.Center;
        var bestScore = float.MaxValue;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var axis = b.BoxAxis(i);
            if (!Consider(axis, a.BoxReach(axis) + b.BoxReach(axis), offset, 1f, 0f, ref bestScore, ref depth, ref normal))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            var axis = a.BoxAxis(i);
            if (!Consider(axis, a.BoxReach(axis) + b.BoxReach(axis), offset, 1f, 0f, ref bestScore, ref depth, ref normal))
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
                if (lengthSq <= Geometry.Epsilon)
                {
                    // Parallel edges: the face axes already cover this direction.
                    continue;
                }
                var axis = cross / MathF.Sqrt(lengthSq);
                if (!Consider(axis, a.BoxReach(axis) + b.BoxReach(axis), offset, EdgeAxisBias, EdgeAxisSlack, ref bestScore, ref depth, ref normal))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Whether no axis parts the two boxes; if one does, the first that does.</summary>
    private static bool BoxesTouch(in WorldShape a, in WorldShape b, out int apartAxis)
    {
        var offset = a.Center - b.Center;
        for (var k = 0; k < BoxAxisCount; k++)
        {
            if (ApartAlong(a, b, offset, k))
            {
                apartAxis = k;
                return false;
            }
        }
        apartAxis = -1;
        return true;
    }

    /// <summary>
    /// Separating axis <paramref name="k"/> of two boxes: 0-2 the second box's face axes, 3-5 the first's,
    /// 6-14 the cross of the first's axis (k - 6) / 3 with the second's (k - 6) % 3. Each with the same
    /// sums as in the full test.
    /// </summary>
    private static bool ApartAlong(in WorldShape a, in WorldShape b, Vector3 offset, int k)
    {
        Vector3 axis;
        if (k < 3)
        {
            axis = b.BoxAxis(k);
        }
        else if (k < 6)
        {
            axis = a.BoxAxis(k - 3);
        }
        else
        {
            var cross = Vector3.Cross(a.BoxAxis((k - 6) / 3), b.BoxAxis((k - 6) % 3));
            var lengthSq = cross.LengthSquared();
            if (lengthSq <= Geometry.Epsilon)
            {
                // Parallel edges: the face axes already cover this direction.
                return false;
            }
            axis = cross / MathF.Sqrt(lengthSq);
        }
        return Apart(axis, a.BoxReach(axis) + b.BoxReach(axis), offset);
    }

    // The same test as Consider's, so the two never disagree on whether boxes touch.
    private static bool Apart(Vector3 axis, float reach, Vector3 offset) => reach - MathF.Abs(Vector3.Dot(offset, axis)) < 0f;

    /// <summary>One separating-axis candidate; false when the shapes are apart along it.</summary>
    private static bool Consider(Vector3 axis, float reach, Vector3 offset, float bias, float slack,
        ref float bestScore, ref float bestDepth, ref Vector3 bestNormal)
    {
        var along = Vector3.Dot(offset, axis);
        var overlap = reach - MathF.Abs(along);
        if (overlap < 0f)
        {
            return false;
        }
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
