using System.Numerics;
using System.Runtime.InteropServices;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Animation;

/// <summary>
/// The bones one animator moves, found once: every path any clip of the controller names, looked up
/// below the animator's object, with the local placement each had when found (the rest pose that
/// properties no clip covers fall back to). Each clip's tracks are mapped to bone indices here, so
/// that playing never looks a name up.
/// </summary>
internal sealed class AnimatorRig
{
    public const byte MovesPosition = 1;
    public const byte MovesRotation = 2;
    public const byte MovesScale = 4;

    private readonly Dictionary<AnimationClip, int[]> _clipBones = new(ReferenceEqualityComparer.Instance);

    // The same maps by layer, state and blend point, as playing asks for them: no look-up by clip.
    // A layer's map leaves out the bones its mask keeps it off, as nothing it works out for them is used.
    private int[][][][] _pointBones = [];

    // The scene's sample of each blend point's clip, by layer, state and point like the maps.
    private ClipSample[][][] _pointSamples = [];

    private AnimatorRig(AnimationStateMachine machine, int bones)
    {
        Machine = machine;
        Paths = new string[bones];
        Bones = new Placement?[bones];
        RestPosition = new Vector3[bones];
        RestRotation = new Quaternion[bones];
        RestScale = new Vector3[bones];
        Moves = new byte[bones];
        LayerMasks = new bool[machine.LayerCount][];
    }

    public AnimationStateMachine Machine { get; }
    public string[] Paths { get; }

    /// <summary>The bone placements; null where the path leads nowhere.</summary>
    public Placement?[] Bones { get; }

    public Vector3[] RestPosition { get; }
    public Quaternion[] RestRotation { get; }
    public Vector3[] RestScale { get; }

    /// <summary>Which properties of each bone some clip moves (the other properties are left to the game).</summary>
    public byte[] Moves { get; }

    /// <summary>Per layer, whether its mask lets it move each bone.</summary>
    public bool[][] LayerMasks { get; }

    /// <summary>The scene's recent poses with this rig's controller.</summary>
    public SharedPose? SharedPose { get; private set; }

    /// <summary>Which of the rest poses the scene's rigs of this controller stand in this one stands in.</summary>
    public int Rest { get; private set; }

    public int Count => Paths.Length;

    /// <summary>
    /// Finds the bones of a controller below an object. Bones a previous rig of the same animator
    /// knew keep their rest pose from then (they may stand mid-stride now) and are put back to it
    /// first, so that a property the new controller does not move is not left frozen in the old one's pose.
    /// </summary>
    public static AnimatorRig Bind(SceneObject owner, AnimationStateMachine machine, AnimatorRig? previous, AnimationSamples samples, GameLog? log)
    {
        previous?.RestoreRest();
        var order = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var moves = new List<byte>();
        for (var l = 0; l < machine.LayerCount; l++)
        {
            var layer = machine.GetLayer(l);
            for (var s = 0; s < layer.StateCount; s++)
            {
                var state = layer.GetState(s);
                for (var p = 0; p < state.PointCount; p++)
                {
                    var clip = state.GetPoint(p).Clip;
                    for (var t = 0; t < clip.TrackCount; t++)
                    {
                        var track = clip.GetTrack(t);
                        if (!index.TryGetValue(track.Path, out var bone))
                        {
                            bone = order.Count;
                            index[track.Path] = bone;
                            order.Add(track.Path);
                            moves.Add(0);
                        }
                        moves[bone] |= FlagOf(track.Property);
                    }
                }
            }
        }

        var rig = new AnimatorRig(machine, order.Count);
        List<string>? missing = null;
        for (var b = 0; b < order.Count; b++)
        {
            var path = order[b];
            rig.Paths[b] = path;
            rig.Moves[b] = moves[b];
            var found = owner.Find(path);
            if (found is null || ReferenceEquals(found, owner))
            {
                (missing ??= new List<string>()).Add(path);
                rig.RestRotation[b] = Quaternion.Identity;
                rig.RestScale[b] = Vector3.One;
                continue;
            }
            var placement = found.Placement;
            rig.Bones[b] = placement;
            var known = previous?.IndexOf(placement) ?? -1;
            rig.RestPosition[b] = known >= 0 ? previous!.RestPosition[known] : placement.LocalPosition;
            rig.RestRotation[b] = known >= 0 ? previous!.RestRotation[known] : placement.LocalRotation;
            rig.RestScale[b] = known >= 0 ? previous!.RestScale[known] : placement.LocalScale;
        }

        for (var l = 0; l < machine.LayerCount; l++)
        {
            var layer = machine.GetLayer(l);
            var mask = new bool[order.Count];
            for (var b = 0; b < mask.Length; b++)
            {
                mask[b] = layer.Moves(rig.Paths[b]);
            }
            rig.LayerMasks[l] = mask;
            foreach (var entry in layer.Mask)
            {
                if (owner.Find(entry) is null && (missing is null || !missing.Contains(entry)))
                {
                    (missing ??= new List<string>()).Add(entry);
                }
            }
        }

        rig.SharedPose = samples.PoseFor(machine);
        rig.Rest = rig.SharedPose.RestOf(rig);
        // Mapped now so that the first play of a clip does not allocate in the middle of play.
        rig._pointBones = new int[machine.LayerCount][][][];
        rig._pointSamples = new ClipSample[machine.LayerCount][][];
        for (var l = 0; l < machine.LayerCount; l++)
        {
            var layer = machine.GetLayer(l);
            var states = new int[layer.StateCount][][];
            var stateSamples = new ClipSample[layer.StateCount][];
            for (var s = 0; s < states.Length; s++)
            {
                var state = layer.GetState(s);
                states[s] = new int[state.PointCount][];
                stateSamples[s] = new ClipSample[state.PointCount];
                for (var p = 0; p < state.PointCount; p++)
                {
                    var clip = state.GetPoint(p).Clip;
                    states[s][p] = Masked(rig.BonesOf(clip), rig.LayerMasks[l]);
                    stateSamples[s][p] = samples.For(clip);
                }
            }
            rig._pointBones[l] = states;
            rig._pointSamples[l] = stateSamples;
        }

        if (missing is not null && log is not null)
        {
            log.Warning($"{owner.Name}: the animation controller '{machine.Name}' names {string.Join(", ", missing)}, " +
                        $"which {(missing.Count == 1 ? "is" : "are")} not below this object; {(missing.Count == 1 ? "it stays" : "they stay")} still");
        }
        return rig;
    }

    /// <summary>For each track of the clip at a blend point of a state, the bone it moves in that layer (-1 where the bone is missing or masked out).</summary>
    public int[] BonesAt(int layer, int state, int point) => _pointBones[layer][state][point];

    /// <summary>The scene's sample of the clip at a blend point of a state.</summary>
    public ClipSample SampleAt(int layer, int state, int point) => _pointSamples[layer][state][point];

    /// <summary>For each track of a clip the bone it moves, -1 where the bone is missing; mapped once per clip.</summary>
    public int[] BonesOf(AnimationClip clip)
    {
        if (_clipBones.TryGetValue(clip, out var map))
        {
            return map;
        }
        map = new int[clip.TrackCount];
        for (var t = 0; t < map.Length; t++)
        {
            var path = clip.GetTrack(t).Path;
            map[t] = -1;
            for (var b = 0; b < Paths.Length; b++)
            {
                if (Paths[b] == path)
                {
                    map[t] = Bones[b] is null ? -1 : b;
                    break;
                }
            }
        }
        _clipBones[clip] = map;
        return map;
    }

    /// <summary>The map itself when the mask lets the layer move every bone it names, else a copy with the others left out.</summary>
    private static int[] Masked(int[] bones, bool[] mask)
    {
        int[]? masked = null;
        for (var t = 0; t < bones.Length; t++)
        {
            if (bones[t] >= 0 && !mask[bones[t]])
            {
                masked ??= (int[])bones.Clone();
                masked[t] = -1;
            }
        }
        return masked ?? bones;
    }

    /// <summary>
    /// Whether the other rig poses as this one does: the same controller over the same bones found,
    /// at the same rest pose to the bit. A rig never changes once bound.
    /// </summary>
    public bool StandsAsAtRest(AnimatorRig other)
    {
        if (ReferenceEquals(other, this))
        {
            return true;
        }
        if (!ReferenceEquals(other.Machine, Machine) || other.Count != Count)
        {
            return false;
        }
        for (var b = 0; b < Count; b++)
        {
            if ((Bones[b] is null) != (other.Bones[b] is null))
            {
                return false;
            }
        }
        // The paths come from the controller, in the same order, and so do the masks and the moves.
        return MemoryMarshal.AsBytes(RestPosition.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.RestPosition.AsSpan()))
            && MemoryMarshal.AsBytes(RestRotation.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.RestRotation.AsSpan()))
            && MemoryMarshal.AsBytes(RestScale.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.RestScale.AsSpan()));
    }

    /// <summary>Puts every moved property of every bone back to its rest value.</summary>
    public void RestoreRest()
    {
        for (var b = 0; b < Count; b++)
        {
            var bone = Bones[b];
            if (bone is null || !bone.Owner.IsAlive)
            {
                continue;
            }
            var moves = Moves[b];
            bone.SetLocalPose(
                (moves & MovesPosition) != 0 ? RestPosition[b] : bone.LocalPosition,
                (moves & MovesRotation) != 0 ? RestRotation[b] : bone.LocalRotation,
                (moves & MovesScale) != 0 ? RestScale[b] : bone.LocalScale);
        }
    }

    private int IndexOf(Placement placement)
    {
        for (var b = 0; b < Bones.Length; b++)
        {
            if (ReferenceEquals(Bones[b], placement))
            {
                return b;
            }
        }
        return -1;
    }

    private static byte FlagOf(TrackProperty property) => property switch
    {
        TrackProperty.Position => MovesPosition,
        TrackProperty.Rotation => MovesRotation,
        _ => MovesScale,
    };
}
