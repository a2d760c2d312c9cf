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

    /// <summary>
    /// Whether the two touch, without the way out. Triggers ask this of every pair whose boxes overlap,
    /// every step (a runner's trigger and the planks on its own back among them): two boxes skip the
    /// bookkeeping of the shallowest axis, each axis tested with the same sums as in the full test.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return a.BoundsOverlap(b) && BoxesTouch(a, b);
        }
        return Penetration(a, b, out _, out _);
    }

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
    /// so every axis is worked through. Each axis meets all three axes of a box and the offset in one
    /// <see cref="BoxPair"/> product, with the same sums as <see cref="WorldShape.BoxReach"/> and a dot of
    /// the offset, so the answer is the one those give to the bit.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var pair = new BoxPair(a, b);
        var bestScore = float.MaxValue;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        if (!pair.Consider(b.AxisX, 1f, 0f, ref bestScore, ref depth, ref normal)
            || !pair.Consider(b.AxisY, 1f, 0f, ref bestScore, ref depth, ref normal)
            || !pair.Consider(b.AxisZ, 1f, 0f, ref bestScore, ref depth, ref normal)
            || !pair.Consider(a.AxisX, 1f, 0f, ref bestScore, ref depth, ref normal)
            || !pair.Consider(a.AxisY, 1f, 0f, ref bestScore, ref depth, ref normal)
            || !pair.Consider(a.AxisZ, 1f, 0f, ref bestScore, ref depth, ref normal))
        {
            return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var edge = a.BoxAxis(i);
            if (!pair.ConsiderCrossing(edge, b.AxisX, ref bestScore, ref depth, ref normal)
                || !pair.ConsiderCrossing(edge, b.AxisY, ref bestScore, ref depth, ref normal)
                || !pair.ConsiderCrossing(edge, b.AxisZ, ref bestScore, ref depth, ref normal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Two boxes laid out for trying many axes: the lanes of <c>_aX</c>, <c>_aY</c> and <c>_aZ</c> hold one
    /// component of each of a's three axes and of the offset between the centres, those of <c>_bX</c>...
    /// the same of b's axes. An axis times the three, added up, gives every dot product it needs at once,
    /// each summed in the order of the vector dot (the first two products, then the third).
    /// </summary>
    private readonly struct BoxPair
    {
        private readonly Vector128<float> _aX;
        private readonly Vector128<float> _aY;
        private readonly Vector128<float> _aZ;
        private readonly Vector128<float> _bX;
        private readonly Vector128<float> _bY;
        private readonly Vector128<float> _bZ;
        private readonly Vector128<float> _halfA;
        private readonly Vector128<float> _halfB;

        public BoxPair(in WorldShape a, in WorldShape b)
        {
            var offset = a.Center - b.Center;
            _aX = Vector128.Create(a.AxisX.X, a.AxisY.X, a.AxisZ.X, offset.X);
            _aY = Vector128.Create(a.AxisX.Y, a.AxisY.Y, a.AxisZ.Y, offset.Y);
            _aZ = Vector128.Create(a.AxisX.Z, a.AxisY.Z, a.AxisZ.Z, offset.Z);
            _bX = Vector128.Create(b.AxisX.X, b.AxisY.X, b.AxisZ.X, 0f);
            _bY = Vector128.Create(b.AxisX.Y, b.AxisY.Y, b.AxisZ.Y, 0f);
            _bZ = Vector128.Create(b.AxisX.Z, b.AxisY.Z, b.AxisZ.Z, 0f);
            _halfA = Vector128.Create(a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z, 0f);
            _halfB = Vector128.Create(b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z, 0f);
        }

        /// <summary>The crossing of two edges as an axis, left out when they are parallel: the face axes cover that direction.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool ConsiderCrossing(Vector3 edgeA, Vector3 edgeB, ref float bestScore, ref float bestDepth, ref Vector3 bestNormal)
        {
            var cross = Vector3.Cross(edgeA, edgeB);
            var lengthSq = cross.LengthSquared();
            if (lengthSq <= Geometry.Epsilon)
            {
                return true;
            }
            return Consider(cross / MathF.Sqrt(lengthSq), EdgeAxisBias, EdgeAxisSlack, ref bestScore, ref bestDepth, ref bestNormal);
        }

        /// <summary><see cref="ShapeContact.Consider"/> of a unit axis, with both reaches and the offset's dot worked out here.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Consider(Vector3 axis, float bias, float slack, ref float bestScore, ref float bestDepth, ref Vector3 bestNormal)
        {
            var x = Vector128.Create(axis.X);
            var y = Vector128.Create(axis.Y);
            var z = Vector128.Create(axis.Z);
            var alongA = _aX * x + _aY * y + _aZ * z;
            var alongB = _bX * x + _bY * y + _bZ * z;
            var reachA = Vector128.Abs(alongA) * _halfA;
            var reachB = Vector128.Abs(alongB) * _halfB;
            var reach = (reachA.GetElement(0) + reachA.GetElement(1) + reachA.GetElement(2))
                        + (reachB.GetElement(0) + reachB.GetElement(1) + reachB.GetElement(2));
            var along = alongA.GetElement(3);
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

    private static bool BoxesTouch(in WorldShape a, in WorldShape b)
    {
        var offset = a.Center - b.Center;
        for (var i = 0; i < 3; i++)
        {
            var axis = b.BoxAxis(i);
            if (Apart(axis, a.BoxReach(axis) + b.BoxReach(axis), offset))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            var axis = a.BoxAxis(i);
            if (Apart(axis, a.BoxReach(axis) + b.BoxReach(axis), offset))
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
                    continue;
                }
                var axis = cross / MathF.Sqrt(lengthSq);
                if (Apart(axis, a.BoxReach(axis) + b.BoxReach(axis), offset))
                {
                    return false;
                }
            }
        }
        return true;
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
