using System.Numerics;
using System.Runtime.InteropServices;

namespace Plankway.Platform.Animation;

/// <summary>
/// The poses the animators of a scene lately worked out with a controller, each with what it was
/// worked out from: how its rig stands at rest and, for each layer, its weight, states, the float
/// times their clips were sampled at, blend values and fade. A pose depends on nothing else, so an
/// animator whose layers play the same at the same clip times on a rig that stands the same at rest
/// takes a copy, to the bit, instead of sampling and blending it again: runners that set off together,
/// and every runner once its loop comes back to times it has played (at a steady frame rate the cycle
/// phase rounds to the same float clip times, cycle after cycle).
/// </summary>
internal sealed class SharedPose
{
    // Two places for each pose: three runners on a 0.6 s run cycle at 60 frames a second keep coming
    // back to about a hundred poses; in a race of level 33 this copies 54 % of the poses (about 57 %
    // come back at all), 128 pairs 51 %. About 300 KB for the runners' controller, made when the
    // scene's first runner binds.
    private readonly PlacePairs _pairs = new();

    private readonly int _layers;
    private readonly bool _keeps;

    // Rigs with different rest poses seen so far, one of each: a rig is known by its index here.
    private readonly List<AnimatorRig> _rests = new();

    // Each place's rest (its index in _rests, plus one: 0 is a place no pose has had) and its layers.
    private readonly int[] _restOf;
    private readonly Played[] _played;
    private PoseStore? _store;

    /// <param name="keeps">False to keep nothing and work every pose out, as a yardstick for the kept ones.</param>
    public SharedPose(AnimationStateMachine machine, bool keeps = true)
    {
        _layers = machine.LayerCount;
        _keeps = keeps;
        _restOf = new int[PlacePairs.Places];
        _played = new Played[PlacePairs.Places * _layers];
    }

    /// <summary>Which rest pose a rig just bound stands in, among the rigs this controller has had in the scene; worked out at binding.</summary>
    public int RestOf(AnimatorRig rig)
    {
        for (var i = 0; i < _rests.Count; i++)
        {
            if (rig.StandsAsAtRest(_rests[i]))
            {
                return i;
            }
        }
        _rests.Add(rig);
        _store ??= new PoseStore(PlacePairs.Places, rig.Count);
        return _rests.Count - 1;
    }

    /// <summary>Copies the pose kept for these layers at this rest into <paramref name="into"/>, if there is one.</summary>
    public bool TryCopy(int rest, ReadOnlySpan<Played> layers, AnimationPose into)
    {
        if (!_keeps)
        {
            return false;
        }
        var first = FirstPlaceOf(rest, layers);
        var place = Holds(first, rest, layers) ? first : Holds(first + 1, rest, layers) ? first + 1 : -1;
        if (place < 0)
        {
            return false;
        }
        _pairs.Use(place);
        _store!.CopyTo(place, into);
        return true;
    }

    /// <summary>Keeps a pose just worked out, with what it was worked out from, in the place of its pair used longer ago.</summary>
    public void Keep(int rest, ReadOnlySpan<Played> layers, AnimationPose pose)
    {
        if (!_keeps)
        {
            return;
        }
        var place = _pairs.Replace(FirstPlaceOf(rest, layers));
        _restOf[place] = rest + 1;
        layers.CopyTo(_played.AsSpan(place * _layers, _layers));
        _store!.CopyFrom(place, pose);
    }

    private bool Holds(int place, int rest, ReadOnlySpan<Played> layers) =>
        _restOf[place] == rest + 1
        && MemoryMarshal.AsBytes(_played.AsSpan(place * _layers, _layers)).SequenceEqual(MemoryMarshal.AsBytes(layers));

    private static int FirstPlaceOf(int rest, ReadOnlySpan<Played> layers)
    {
        var h = (uint)rest;
        foreach (var value in MemoryMarshal.Cast<Played, int>(layers))
        {
            h = (h ^ (uint)value) * 0x01000193u;
        }
        return PlacePairs.FirstOf(h);
    }

    /// <summary>
    /// What of one layer goes into a pose, and only that; floats by their bits (the same bits in give
    /// the same bits out, and nothing else is promised). A layer at no weight is all zeros, whatever it
    /// plays. Times are the clip times sampled (the first and second clip of a blended state), the
    /// blend the value of the state's blend parameter, the progress how far a fade has come.
    /// </summary>
    internal record struct Played(int Weight, int Current, int Time, int OtherTime, int Blend, int From, int FromTime, int FromOtherTime, int FromBlend, int Progress);

    /// <summary>
    /// The kept poses' values side by side, made with the first rig, when the bone count is known. A
    /// pose's weights are not kept: the blended pose's are never read (only each layer's own are).
    /// </summary>
    private sealed class PoseStore(int places, int bones)
    {
        private readonly Vector3[] _position = new Vector3[places * bones];
        private readonly Quaternion[] _rotation = new Quaternion[places * bones];
        private readonly Vector3[] _scale = new Vector3[places * bones];

        public void CopyFrom(int place, AnimationPose pose)
        {
            var at = place * bones;
            pose.Position.AsSpan().CopyTo(_position.AsSpan(at, bones));
            pose.Rotation.AsSpan().CopyTo(_rotation.AsSpan(at, bones));
            pose.Scale.AsSpan().CopyTo(_scale.AsSpan(at, bones));
        }

        public void CopyTo(int place, AnimationPose pose)
        {
            var at = place * bones;
            _position.AsSpan(at, bones).CopyTo(pose.Position);
            _rotation.AsSpan(at, bones).CopyTo(pose.Rotation);
            _scale.AsSpan(at, bones).CopyTo(pose.Scale);
        }
    }
}
