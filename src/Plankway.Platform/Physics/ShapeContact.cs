using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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

    /// <summary>
    /// Two boxes, by separating axes: the three face axes of <paramref name="b"/>, then those of
    /// <paramref name="a"/>, then the nine crossings of their edges, the shallowest way out winning. A shard
    /// resting on the grass or against a carried plank asks this of a few pairs every step, and those touch,
    /// so every axis is worked through. <see cref="BoxPair"/> works three axes at a time, one in each lane,
    /// with the same sums as <see cref="WorldShape.BoxReach"/>, the offset's dot and the cross product, so
    /// the answer is the one the axes tried one by one give, to the bit.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var pair = new BoxPair(a, b);
        var best = new WayOut();
        var touching = pair.Consider(pair.BX, pair.BY, pair.BZ, BoxPair.AllLanes, 1f, 0f, ref best)
                       && pair.Consider(pair.AX, pair.AY, pair.AZ, BoxPair.AllLanes, 1f, 0f, ref best)
                       && pair.ConsiderCrossings(a.AxisX, ref best)
                       && pair.ConsiderCrossings(a.AxisY, ref best)
                       && pair.ConsiderCrossings(a.AxisZ, ref best);
        normal = best.Normal;
        depth = best.Depth;
        return touching;
    }

    /// <summary>The shallowest way out found so far, as <see cref="Consider"/> keeps it.</summary>
    private struct WayOut()
    {
        public float Score = float.MaxValue;
        public float Depth = float.MaxValue;
        public Vector3 Normal = Vector3.UnitY;
    }

    /// <summary>
    /// Two boxes laid out for trying three axes at once. <c>AX</c>, <c>AY</c> and <c>AZ</c> hold one
    /// component of each of a's three axes, one axis to a lane, and <c>BX</c>... the same of b's: the
    /// three axes tried are given the same way, and each product of a component with those vectors gives
    /// one term of three dot products at once, added up in the order of the vector dot.
    /// </summary>
    private readonly struct BoxPair
    {
        /// <summary>Lanes 0 to 2 of a group of three axes.</summary>
        public const int AllLanes = 0b111;

        public readonly Vector128<float> AX;
        public readonly Vector128<float> AY;
        public readonly Vector128<float> AZ;
        public readonly Vector128<float> BX;
        public readonly Vector128<float> BY;
        public readonly Vector128<float> BZ;
        private readonly Vector3 _a0, _a1, _a2, _b0, _b1, _b2;
        private readonly Vector3 _halfA, _halfB;
        private readonly Vector3 _offset;

        public BoxPair(in WorldShape a, in WorldShape b)
        {
            _a0 = a.AxisX;
            _a1 = a.AxisY;
            _a2 = a.AxisZ;
            _b0 = b.AxisX;
            _b1 = b.AxisY;
            _b2 = b.AxisZ;
            AX = Vector128.Create(_a0.X, _a1.X, _a2.X, 0f);
            AY = Vector128.Create(_a0.Y, _a1.Y, _a2.Y, 0f);
            AZ = Vector128.Create(_a0.Z, _a1.Z, _a2.Z, 0f);
            BX = Vector128.Create(_b0.X, _b1.X, _b2.X, 0f);
            BY = Vector128.Create(_b0.Y, _b1.Y, _b2.Y, 0f);
            BZ = Vector128.Create(_b0.Z, _b1.Z, _b2.Z, 0f);
            _halfA = a.HalfExtents;
            _halfB = b.HalfExtents;
            _offset = a.Center - b.Center;
        }

        /// <summary>
        /// The crossings of one edge of a with b's three edges, each lane as Vector3.Cross and the division
        /// by its length work it out; a crossing of parallel edges is left out, as the face axes cover it.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool ConsiderCrossings(Vector3 edge, ref WayOut best)
        {
            var x = edge.Y * BZ - edge.Z * BY;
            var y = edge.Z * BX - edge.X * BZ;
            var z = edge.X * BY - edge.Y * BX;
            var lengthSq = x * x + y * y + z * z;
            var used = (int)Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(lengthSq, Vector128.Create(Geometry.Epsilon))) & AllLanes;
            var length = Vector128.Sqrt(lengthSq);
            return Consider(x / length, y / length, z / length, used, EdgeAxisBias, EdgeAxisSlack, ref best);
        }

        /// <summary>Three unit axes, one a lane, tried in lane order as <see cref="ShapeContact.Consider"/> tries one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Consider(Vector128<float> x, Vector128<float> y, Vector128<float> z, int lanes, float bias, float slack, ref WayOut best)
        {
            var reachA = Reach(_a0, _a1, _a2, _halfA, x, y, z);
            var reachB = Reach(_b0, _b1, _b2, _halfB, x, y, z);
            var along = Dot(_offset, x, y, z);
            var overlap = reachA + reachB - Vector128.Abs(along);
            return ConsiderLane(0, lanes, overlap, along, x, y, z, bias, slack, ref best)
                   && ConsiderLane(1, lanes, overlap, along, x, y, z, bias, slack, ref best)
                   && ConsiderLane(2, lanes, overlap, along, x, y, z, bias, slack, ref best);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool ConsiderLane(int lane, int lanes, Vector128<float> overlaps, Vector128<float> along,
            Vector128<float> x, Vector128<float> y, Vector128<float> z, float bias, float slack, ref WayOut best)
        {
            if ((lanes & (1 << lane)) == 0)
            {
                return true;
            }
            var overlap = overlaps.GetElement(lane);
            if (overlap < 0f)
            {
                return false;
            }
            var score = overlap * bias + slack;
            if (score < best.Score)
            {
                best.Score = score;
                best.Depth = overlap;
                var axis = new Vector3(x.GetElement(lane), y.GetElement(lane), z.GetElement(lane));
                best.Normal = along.GetElement(lane) >= 0f ? axis : -axis;
            }
            return true;
        }

        // WorldShape.BoxReach along each lane's axis.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<float> Reach(Vector3 axis0, Vector3 axis1, Vector3 axis2, Vector3 half,
            Vector128<float> x, Vector128<float> y, Vector128<float> z) =>
            Vector128.Abs(Dot(axis0, x, y, z)) * half.X
            + Vector128.Abs(Dot(axis1, x, y, z)) * half.Y
            + Vector128.Abs(Dot(axis2, x, y, z)) * half.Z;

        // The vector dot of one vector with each lane's axis: the first two products, then the third.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<float> Dot(Vector3 v, Vector128<float> x, Vector128<float> y, Vector128<float> z) =>
            x * v.X + y * v.Y + z * v.Z;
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
