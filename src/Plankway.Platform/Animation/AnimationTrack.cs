using System.Numerics;

namespace Plankway.Platform.Animation;

/// <summary>
/// Keys of one property of one bone: times in seconds from the clip's start, strictly rising, and a
/// value for each (Euler degrees for a rotation, so that a key may turn past 180 and a spin of 360
/// is written as two keys). The path names the bone below the animated object by child names
/// ("Hips/Spine/ArmL").
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    // Where the last search ended: a clip is sampled at rising times frame after frame, so the answer
    // is nearly always that segment or the next. Only a hint, checked before use, so animators that
    // share the clip (or threads that share it in tests) can only cost each other a search.
    private int _lastSegment;

    // The curve's tangent at each key when the track is held at its ends (flat at the first and last
    // key), and each segment of the loop the track's clip plays: worked out once from the keys, as the
    // same sums the samples would do, so that sampling only finds its segment and blends.
    private readonly Vector3[] _heldTangents;
    private LoopSegments? _loop;

    public AnimationTrack(string path, TrackProperty property, float[] times, Vector3[] values, TrackInterpolation interpolation = TrackInterpolation.Smooth)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException($"Track '{path}' needs at least one key and a value for each key time.", nameof(values));
        }
        for (var i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f || (i > 0 && times[i] <= times[i - 1]))
            {
                throw new ArgumentException($"Track '{path}': key times must be finite, from 0, and rising ({times[i]} at key {i}).", nameof(times));
            }
            var v = values[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Track '{path}': key {i} has a value that is not a finite number.", nameof(values));
            }
        }
        Path = path;
        Property = property;
        Interpolation = interpolation;
        _times = (float[])times.Clone();
        _values = (Vector3[])values.Clone();
        _heldTangents = new Vector3[_times.Length];
        for (var k = 1; k < _times.Length - 1; k++)
        {
            _heldTangents[k] = (_values[k + 1] - _values[k - 1]) / (_times[k + 1] - _times[k - 1]);
        }
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public TrackInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float FirstTime => _times[0];

    public float LastTime => _times[^1];

    public float TimeAt(int key) => _times[key];

    public Vector3 ValueAt(int key) => _values[key];

    /// <summary>
    /// The value at a time. Without a loop, times before the first key hold its value and times after
    /// the last key hold the last one. With a loop of this length the keys repeat every
    /// <paramref name="loopLength"/> seconds (time is taken modulo it) and the curve runs on from the last
    /// key into the next loop's first. Keys at both 0 and the loop's end meet at the seam: a smooth curve
    /// passes through it without a kink when the two hold the same value (and jumps when they do not).
    /// </summary>
    public Vector3 Sample(float time, float loopLength = 0f)
    {
        if (loopLength > 0f)
        {
            return SampleLooping(Wrap(time, loopLength), loopLength);
        }
        var n = _times.Length;
        if (n == 1 || time <= _times[0])
        {
            return _values[0];
        }
        if (time >= _times[n - 1])
        {
            return _values[n - 1];
        }
        var i = SegmentOf(time, n);
        var t0 = _times[i];
        var t1 = _times[i + 1];
        var u = (time - t0) / (t1 - t0);
        if (Interpolation == TrackInterpolation.Linear)
        {
            return Vector3.Lerp(_values[i], _values[i + 1], u);
        }
        // Open ends sit flat: a one-shot settles into its first and last pose.
        return Hermite(_values[i], _heldTangents[i], _values[i + 1], _heldTangents[i + 1], t1 - t0, u);
    }

    /// <summary>
    /// Works the loop's segments out ahead for a loop of this length (a clip does it for its own
    /// length), so that sampling that loop does no key arithmetic. A loop of another length is still
    /// sampled, with the sums done each time.
    /// </summary>
    internal void PrepareLoop(float length)
    {
        if (_loop is { } prepared && prepared.Length == length)
        {
            return;
        }
        var n = _times.Length;
        var period = Period(length);
        var segments = new LoopSegment[n + 1];
        for (var i = -1; i < n; i++)
        {
            segments[i + 1] = SegmentOfLoop(i, length, period);
        }
        // Published whole, so that a reader on another thread sees the old table or the new one.
        _loop = new LoopSegments(length, segments);
    }

    internal static float Wrap(float time, float length)
    {
        var t = time % length;
        if (t < 0f)
        {
            t += length;
        }
        // Float remainders can land a hair short of the length itself.
        return t >= length ? 0f : t;
    }

    /// <summary>The value in a loop of this length at a time already wrapped into it with <see cref="Wrap"/>.</summary>
    internal Vector3 SampleWrapped(float time, float length) => SampleLooping(time, length);

    private Vector3 SampleLooping(float time, float length)
    {
        var n = _times.Length;
        if (n == 1)
        {
            return _values[0];
        }
        // The segment starts at the last key at or before the time: -1 is the last key of the cycle
        // before, n - 1 runs on into the first key of the next cycle.
        var i = time < _times[0] ? -1 : time >= _times[n - 1] ? n - 1 : SegmentOf(time, n);
        var loop = _loop;
        var s = loop is not null && loop.Length == length ? loop.Segments[i + 1] : SegmentOfLoop(i, length, Period(length));
        var u = (time - s.T0) / (s.T1 - s.T0);
        if (Interpolation == TrackInterpolation.Linear)
        {
            return Vector3.Lerp(s.V0, s.V1, u);
        }
        return Hermite(s.V0, s.M0, s.V1, s.M1, s.T1 - s.T0, u);
    }

    /// <summary>The loop's segment from key i to key i + 1 (-1: from the cycle before), with the tangents at both ends.</summary>
    private LoopSegment SegmentOfLoop(int i, float length, int period)
    {
        var (t0, v0) = KeyInCycle(i, length, period);
        var (t1, v1) = KeyInCycle(i + 1, length, period);
        var (tp, vp) = KeyInCycle(i - 1, length, period);
        var (tn, vn) = KeyInCycle(i + 2, length, period);
        return new LoopSegment(t0, t1, v0, v1, (v1 - vp) / (t1 - tp), (vn - v0) / (tn - t0));
    }

    /// <summary>
    /// Keys in one loop. When the keys span the whole loop (a key at 0 and one at the end) the end key
    /// and the next loop's first key are one and the same point, and the end key is skipped so the
    /// curve runs through the seam.
    /// </summary>
    private int Period(float length)
    {
        var n = _times.Length;
        var closed = _times[0] <= 1e-5f && _times[n - 1] >= length - 1e-5f;
        return closed ? n - 1 : n;
    }

    /// <summary>Key k of the keys repeated every loop of <paramref name="period"/> keys, with its time shifted by whole loops.</summary>
    private (float Time, Vector3 Value) KeyInCycle(int k, float length, int period)
    {
        var n = _times.Length;
        var shift = 0f;
        while (k < 0)
        {
            k += period;
            shift -= length;
        }
        while (k >= n)
        {
            k -= period;
            shift += length;
        }
        return (_times[k] + shift, _values[k]);
    }

    /// <summary>The key index i with times[i] at or before the time and times[i + 1] after it, among the first count keys.</summary>
    private int SegmentOf(float time, int count)
    {
        var hint = _lastSegment;
        if (hint + 1 < count && _times[hint] <= time)
        {
            if (time < _times[hint + 1])
            {
                return hint;
            }
            if (hint + 2 < count && time < _times[hint + 2])
            {
                _lastSegment = hint + 1;
                return hint + 1;
            }
        }
        var found = Search(time, count);
        _lastSegment = found;
        return found;
    }

    private int Search(float time, int count)
    {
        var lo = 0;
        var hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private readonly record struct LoopSegment(float T0, float T1, Vector3 V0, Vector3 V1, Vector3 M0, Vector3 M1);

    private sealed record LoopSegments(float Length, LoopSegment[] Segments);

    private static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float span, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = 2f * u3 - 3f * u2 + 1f;
        var h10 = u3 - 2f * u2 + u;
        var h01 = -2f * u3 + 3f * u2;
        var h11 = u3 - u2;
        return h00 * p0 + h10 * span * m0 + h01 * p1 + h11 * span * m1;
    }
}
