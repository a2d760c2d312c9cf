namespace Plankway.Platform.Physics;

/// <summary>
/// The broad phase: sort and sweep along one axis. The axis is the one along which the fewest
/// world boxes overlap, measured again every few steps: a world laid out along one axis may still have bodies
/// falling far below it, which would make a spread-based choice pick the height.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int AxisCheckInterval = 25;

    private float[] _sweepKeys = new float[1024];
    private int[] _sweepOrder = new int[1024];
    private CandidatePair[] _candidates = new CandidatePair[1024];
    private int _candidateCount;
    private int _sweepAxis = 2;
    private int _stepsToAxisCheck;

    /// <summary>Collects pairs whose world boxes overlap and that a body takes part in (static pairs never matter).</summary>
    private void FindCandidates()
    {
        _candidateCount = 0;
        var count = _colliders.Count;
        if (count < 2)
        {
            return;
        }
        var axis = _sweepAxis;
        SortAlong(axis);
        for (var s = 0; s < count; s++)
        {
            var first = _sweepOrder[s];
            var a = _colliders[first];
            var end = a.Shape.Max[axis];
            for (var t = s + 1; t < count && _sweepKeys[t] <= end; t++)
            {
                var second = _sweepOrder[t];
                var b = _colliders[second];
                if (a.CachedBody == b.CachedBody || !a.Shape.BoundsOverlap(b.Shape))
                {
                    // Same body covers both "no body at all" and two colliders of one body.
                    continue;
                }
                if (_candidateCount == _candidates.Length)
                {
                    Array.Resize(ref _candidates, _candidates.Length * 2);
                }
                _candidates[_candidateCount++] = first < second ? new CandidatePair(a, b) : new CandidatePair(b, a);
            }
        }
    }

    private void ChooseSweepAxis()
    {
        if (--_stepsToAxisCheck > 0 || _colliders.Count < 2)
        {
            return;
        }
        _stepsToAxisCheck = AxisCheckInterval;
        var bestAxis = _sweepAxis;
        var bestCost = CountSweepTests(bestAxis, long.MaxValue);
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
        _sweepAxis = bestAxis;
    }

    /// <summary>How many box pairs a sweep along this axis would look at, counting no further than the limit.</summary>
    private long CountSweepTests(int axis, long limit)
    {
        var count = _colliders.Count;
        SortAlong(axis);
        long tests = 0;
        for (var s = 0; s < count; s++)
        {
            var end = _colliders[_sweepOrder[s]].Shape.Max[axis];
            for (var t = s + 1; t < count && _sweepKeys[t] <= end; t++)
            {
                if (++tests >= limit)
                {
                    return tests;
                }
            }
        }
        return tests;
    }

    private void SortAlong(int axis)
    {
        var count = _colliders.Count;
        Fit(ref _sweepKeys, count);
        Fit(ref _sweepOrder, count);
        for (var i = 0; i < count; i++)
        {
            _sweepKeys[i] = _colliders[i].Shape.Min[axis];
            _sweepOrder[i] = i;
        }
        Array.Sort(_sweepKeys, _sweepOrder, 0, count);
    }
}
