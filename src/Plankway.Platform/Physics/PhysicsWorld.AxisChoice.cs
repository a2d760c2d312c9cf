namespace Plankway.Platform.Physics;

/// <summary>
/// Which axis the sweep runs along: the one along which the fewest world boxes overlap, measured again
/// every few steps.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int AxisCheckInterval = 25;

    // Past this many colliders new to an axis's order since its last count, the order is sorted afresh
    // rather than by insertion (a level coming in).
    private const int FreshSortAbove = 32;

    // Every running collider's extent along each axis, in the order of that axis's last count: between two
    // checks colliders move little and few come and go, so an insertion sort puts the order right in
    // about one pass, where sorting afresh each time cost more than all the counting.
    private readonly AxisEntry[][] _axisOrders = [new AxisEntry[1024], new AxisEntry[1024], new AxisEntry[1024]];
    private readonly int[] _axisOrderCounts = new int[3];

    // The highest registration id each order has taken in: ids only grow, so the colliders that joined
    // since are the ones above it, at the end of the joining order.
    private readonly int[] _axisOrderUpToId = new int[3];

    // How many of an order's first colliders are read to rule its axis out, and how many checks may pass
    // before the whole order is read again.
    private const int FirstFewLength = 64;
    private const int WholeReadEvery = 8;
    private readonly AxisEntry[] _axisFirstFew = new AxisEntry[FirstFewLength];
    private readonly int[] _checksSinceWholeRead = new int[3];

    // Scratch for sorting an order afresh.
    private float[] _axisKeys = new float[1024];
    private int[] _axisPlaces = new int[1024];
    private AxisEntry[] _axisScratch = new AxisEntry[1024];

    private int _sweepAxis = 2;
    private int _stepsToAxisCheck;

    /// <summary>The axis the sweep runs along now: 0, 1 or 2 for x, y or z.</summary>
    internal int SweepAxis => _sweepAxis;

    private struct AxisEntry
    {
        public float Min;
        public float Max;
        public Collider Collider;
    }

    private void ChooseSweepAxis()
    {
        if (--_stepsToAxisCheck > 0 || _colliders.Count < 2)
        {
            return;
        }
        _stepsToAxisCheck = AxisCheckInterval;
        var bestAxis = _sweepAxis;
        var bestCost = CountCurrentSweepTests();
        for (var axis = 0; axis < 3; axis++)
        {
            if (axis == bestAxis)
            {
                continue;
            }
            var cost = CountSweepTests(axis, bestCost);
            if (cost < bestCost)
            {
                bestCost = cost;
                bestAxis = axis;
            }
        }
        if (bestAxis != _sweepAxis)
        {
            _sweepAxis = bestAxis;
            _sweepStale = true;
        }
    }

    /// <summary>
    /// <see cref="CountSweepTests"/> for the axis in use, read off the sweep, which is in that order already.
    /// The count is that of pairs whose extents overlap along the axis, the same whichever way equal
    /// starts are ordered, as a shape's end is never before its start.
    /// </summary>
    private long CountCurrentSweepTests()
    {
        BringSweepUpToDate();
        var sweep = _sweep;
        var count = _sweepCount;
        long tests = 0;
        for (var s = 0; s < count; s++)
        {
            var end = sweep[s].Max;
            for (var t = s + 1; t < count && sweep[t].Min <= end; t++)
            {
                tests++;
            }
        }
        return tests;
    }

    /// <summary>How many box pairs a sweep along this axis would look at, counting no further than the limit.</summary>
    /// <remarks>Each extent's end is sorted along with its start, so the count reads no collider again.</remarks>
    private long CountSweepTests(int axis, long limit)
    {
        // Any of the colliders overlap at most as often as all of them: when the first ones of the axis's
        // last order, read as they are now, already reach the limit, so would the whole world. Now and
        // then the whole order is read anyway, so that it keeps up with the world and lets go of
        // colliders that are gone.
        if (++_checksSinceWholeRead[axis] < WholeReadEvery && FirstFewReach(axis, limit))
        {
            return limit;
        }
        _checksSinceWholeRead[axis] = 0;
        var count = SortAlong(axis);
        var order = _axisOrders[axis];
        return CountOverlaps(order, count, limit);
    }

    /// <summary>The first colliders of the axis's last order that still run, read anew: do they alone overlap as often as the limit?</summary>
    private bool FirstFewReach(int axis, long limit)
    {
        var order = _axisOrders[axis];
        var count = _axisOrderCounts[axis];
        var few = 0;
        for (var i = 0; i < count && few < _axisFirstFew.Length; i++)
        {
            var collider = order[i].Collider;
            if (collider.RegistrationId != 0)
            {
                _axisFirstFew[few++] = Read(collider, axis);
            }
        }
        InsertionSort(_axisFirstFew, few);
        var reaches = CountOverlaps(_axisFirstFew, few, limit) >= limit;
        Array.Clear(_axisFirstFew, 0, few);
        return reaches;
    }

    private static long CountOverlaps(AxisEntry[] order, int count, long limit)
    {
        long tests = 0;
        for (var s = 0; s < count; s++)
        {
            var end = order[s].Max;
            for (var t = s + 1; t < count && order[t].Min <= end; t++)
            {
                if (++tests >= limit)
                {
                    return tests;
                }
            }
        }
        return tests;
    }

    /// <summary>
    /// Brings the axis's order up to date: the colliders still in the world with the registration it took
    /// them in keep their places and read their extents anew, those gone (or gone and back, with a new id)
    /// drop out, and those that joined since are put in their places. Returns its length.
    /// </summary>
    private int SortAlong(int axis)
    {
        ref var order = ref _axisOrders[axis];
        Fit(ref order, _colliders.Count);
        var upTo = _axisOrderUpToId[axis];
        var oldCount = _axisOrderCounts[axis];
        var count = 0;
        for (var i = 0; i < oldCount; i++)
        {
            var collider = order[i].Collider;
            var id = collider.RegistrationId;
            if (id == 0 || id > upTo)
            {
                continue;
            }
            order[count++] = Read(collider, axis);
        }
        var firstNew = _colliders.Count;
        while (firstNew > 0 && _colliders[firstNew - 1].RegistrationId > upTo)
        {
            firstNew--;
        }
        var newcomers = _colliders.Count - firstNew;
        if (newcomers > FreshSortAbove)
        {
            for (var i = firstNew; i < _colliders.Count; i++)
            {
                order[count++] = Read(_colliders[i], axis);
            }
            SortAfresh(ref order, count);
        }
        else
        {
            // Those that stayed moved little; a newcomer may belong anywhere, so it is put in its place
            // directly rather than walked there one entry at a time.
            InsertionSort(order, count);
            for (var i = firstNew; i < _colliders.Count; i++)
            {
                var entry = Read(_colliders[i], axis);
                var at = PlaceOf(order, count, entry);
                Array.Copy(order, at, order, at + 1, count - at);
                order[at] = entry;
                count++;
            }
        }
        // Let go of colliders no longer running, so destroyed objects are not kept alive by the order.
        if (oldCount > count)
        {
            Array.Clear(order, count, oldCount - count);
        }
        _axisOrderCounts[axis] = count;
        _axisOrderUpToId[axis] = _nextColliderId;
        return count;
    }

    private static AxisEntry Read(Collider collider, int axis)
    {
        ref readonly var shape = ref collider.Shape;
        return new AxisEntry { Min = shape.Min[axis], Max = shape.Max[axis], Collider = collider };
    }

    private static void InsertionSort(AxisEntry[] order, int count)
    {
        for (var i = 1; i < count; i++)
        {
            if (!Earlier(order[i], order[i - 1]))
            {
                continue;
            }
            var entry = order[i];
            var j = i - 1;
            while (j >= 0 && Earlier(entry, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = entry;
        }
    }

    /// <summary>By start along the axis, not-a-number first, as a sort of the starts alone puts them.</summary>
    private static bool Earlier(in AxisEntry a, in AxisEntry b) => a.Min.CompareTo(b.Min) < 0;

    /// <summary>The first place in the sorted order whose entry is not before this one: after its equals.</summary>
    private static int PlaceOf(AxisEntry[] order, int count, in AxisEntry entry)
    {
        var low = 0;
        var high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (Earlier(entry, order[middle]))
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }
        return low;
    }

    /// <summary>Sorts the starts with their places, then lays the entries out in that order.</summary>
    private void SortAfresh(ref AxisEntry[] order, int count)
    {
        Fit(ref _axisKeys, count);
        Fit(ref _axisPlaces, count);
        Fit(ref _axisScratch, count);
        for (var i = 0; i < count; i++)
        {
            _axisKeys[i] = order[i].Min;
            _axisPlaces[i] = i;
        }
        Array.Sort(_axisKeys, _axisPlaces, 0, count);
        for (var i = 0; i < count; i++)
        {
            _axisScratch[i] = order[_axisPlaces[i]];
        }
        (order, _axisScratch) = (_axisScratch, order);
        Array.Clear(_axisScratch);
    }
}
