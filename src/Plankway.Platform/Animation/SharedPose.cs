namespace Plankway.Platform.Animation;

/// <summary>
/// The last pose an animator of the scene worked out with a controller, and what it was worked out
/// from: the rig and, for each layer that counts, its weight, states, times and blend values. A pose
/// depends on nothing else, so another animator whose rig stands the same at rest and whose layers
/// play the same at the same times (runners that set off together) takes a copy of it, to the bit,
/// instead of sampling and blending it again.
/// </summary>
internal sealed class SharedPose
{
    private readonly Played[] _played;
    private AnimatorRig? _rig;
    private AnimationPose? _pose;

    public SharedPose(AnimationStateMachine machine) => _played = new Played[machine.LayerCount];

    /// <summary>
    /// Copies the last pose into <paramref name="into"/> when it is the one these layers would give on
    /// this rig. A pose that is about to be worked out again is forgotten first, so that nothing half
    /// made is ever handed on.
    /// </summary>
    public bool TryCopy(AnimatorRig rig, LayerPlayback[] layers, float[] values, AnimationStateMachine machine, AnimationPose into)
    {
        var pose = _pose;
        if (pose is null || _rig is null)
        {
            return false;
        }
        if (!rig.StandsAsAtRest(_rig) || !Matches(layers, values, machine))
        {
            if (ReferenceEquals(pose, into))
            {
                _pose = null;
            }
            return false;
        }
        if (!ReferenceEquals(pose, into))
        {
            into.CopyFrom(pose);
        }
        return true;
    }

    /// <summary>Keeps a pose just worked out, with what it was worked out from; nothing is kept while a layer fades from a held snapshot, which the layers' times do not describe.</summary>
    public void Keep(AnimatorRig rig, LayerPlayback[] layers, float[] values, AnimationStateMachine machine, AnimationPose pose)
    {
        for (var l = 0; l < layers.Length; l++)
        {
            if (!TryDescribe(layers[l], machine.GetLayer(l), values, out _played[l]))
            {
                _pose = null;
                return;
            }
        }
        _rig = rig;
        _pose = pose;
    }

    private bool Matches(LayerPlayback[] layers, float[] values, AnimationStateMachine machine)
    {
        for (var l = 0; l < layers.Length; l++)
        {
            if (!TryDescribe(layers[l], machine.GetLayer(l), values, out var played) || !played.Equals(_played[l]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>What of a layer goes into the pose, and only that: a layer at no weight is left out whatever it plays.</summary>
    private static bool TryDescribe(LayerPlayback playback, AnimationLayer layer, float[] values, out Played played)
    {
        played = default;
        if (playback.Weight <= 0f)
        {
            return true;
        }
        if (playback.FromSnapshot)
        {
            return false;
        }
        played.Weight = BitConverter.SingleToInt32Bits(playback.Weight);
        played.Current = playback.Current;
        played.Time = BitConverter.DoubleToInt64Bits(playback.Time);
        played.CurrentBlend = BlendValue(layer, playback.Current, values);
        played.From = -1;
        if (playback.IsFading)
        {
            played.From = playback.From;
            played.FromTime = BitConverter.DoubleToInt64Bits(playback.FromTime);
            played.FromBlend = BlendValue(layer, playback.From, values);
            played.Progress = BitConverter.SingleToInt32Bits(playback.FadeProgress);
        }
        return true;
    }

    private static int BlendValue(AnimationLayer layer, int state, float[] values)
    {
        var parameter = layer.StateBlendParameters[state];
        return parameter >= 0 ? BitConverter.SingleToInt32Bits(values[parameter]) : 0;
    }

    // Floats by their bits: the same bits in give the same bits out, and nothing else is promised.
    private record struct Played(int Weight, int Current, long Time, int CurrentBlend, int From, long FromTime, int FromBlend, int Progress);
}
