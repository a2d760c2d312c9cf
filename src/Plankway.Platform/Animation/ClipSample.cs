using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Animation;

/// <summary>
/// A clip's track values at the time it was last sampled, shared by the animators of one scene:
/// runners that set off in the same frame at the same speed play their clips at the very same
/// times, so the second and third ask for what the first has just worked out. Each track is worked
/// out the first time it is asked for at a time; a sample at another time, or looped where the last
/// one was not, starts over. A value depends on nothing but the clip, the time and whether it loops,
/// so handing it on gives the same bits as working it out again.
/// </summary>
internal sealed class ClipSample
{
    private readonly AnimationClip _clip;
    private readonly Vector3[] _values;
    private readonly Quaternion[] _rotations;
    private readonly bool[] _known;
    private int _timeBits;
    private bool _loop;

    public ClipSample(AnimationClip clip)
    {
        _clip = clip;
        _values = new Vector3[clip.TrackCount];
        _rotations = new Quaternion[clip.TrackCount];
        _known = new bool[clip.TrackCount];
    }

    /// <summary>Sets the time the next reads are for: seconds into the clip, already wrapped into one cycle when it loops.</summary>
    public void MoveTo(float time, bool loop)
    {
        // By bits, so that a time is handed on only when working it out again could not differ.
        var bits = BitConverter.SingleToInt32Bits(time);
        if (bits == _timeBits && loop == _loop)
        {
            return;
        }
        _timeBits = bits;
        _loop = loop;
        _known.AsSpan().Clear();
    }

    /// <summary>A track's value at the time set (Euler degrees for a rotation).</summary>
    public Vector3 Value(int track)
    {
        if (!_known[track])
        {
            Work(track);
        }
        return _values[track];
    }

    /// <summary>A rotation track's value at the time set, as a quaternion.</summary>
    public Quaternion Rotation(int track)
    {
        if (!_known[track])
        {
            Work(track);
        }
        return _rotations[track];
    }

    private void Work(int track)
    {
        var t = _clip.GetTrack(track);
        var time = BitConverter.Int32BitsToSingle(_timeBits);
        var value = _loop ? t.SampleWrapped(time, _clip.Length) : t.Sample(time);
        _values[track] = value;
        if (t.Property == TrackProperty.Rotation)
        {
            _rotations[track] = Rotations.FromEuler(value);
        }
        _known[track] = true;
    }
}
