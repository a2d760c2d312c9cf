using System.Numerics;

namespace Plankway.Platform.Animation;

// Moving through the states and posing the bones. Nothing here allocates once the rig is bound.
public sealed partial class Animator
{
    [NonSerialized]
    private AnimatorRig? _rig;

    [NonSerialized]
    private AnimationPose? _result;

    [NonSerialized]
    private AnimationPose? _fadeFrom;

    [NonSerialized]
    private AnimationPose? _layerPose;

    // What each layer plays now, as the scene's kept poses are looked up by.
    [NonSerialized]
    private SharedPose.Played[] _played = [];

    /// <summary>
    /// Plays this many seconds (times <see cref="Speed"/>) and poses the bones now. The animator does
    /// this itself every frame; call it with 0 to show a parameter or weight change at once.
    /// </summary>
    public void Evaluate(float seconds)
    {
        if (!Ready())
        {
            return;
        }
        BindRig();
        var step = float.IsFinite(seconds) && seconds > 0f ? seconds * _speed : 0f;
        for (var l = 0; l < _layers.Length; l++)
        {
            Advance(l, step);
        }
        for (var l = 0; l < _layers.Length; l++)
        {
            TakeTransition(l);
        }
        for (var p = 0; p < _clearAfterEvaluation.Length; p++)
        {
            if (_clearAfterEvaluation[p])
            {
                _clearAfterEvaluation[p] = false;
                _values[p] = 0f;
            }
        }
        Pose();
    }

    private void BindRig()
    {
        if (_rig is not null && ReferenceEquals(_rig.Machine, _builtFor))
        {
            return;
        }
        var scene = Scene;
        var rig = AnimatorRig.Bind(Owner, _builtFor!, _rig, scene?.AnimationSamples ?? new AnimationSamples(), scene?.Log);
        _rig = rig;
        _result = new AnimationPose(rig.Count);
        _fadeFrom = new AnimationPose(rig.Count);
        _layerPose = new AnimationPose(rig.Count);
        _played = new SharedPose.Played[_layers.Length];
        foreach (var layer in _layers)
        {
            layer.Snapshot = new AnimationPose(rig.Count);
        }
    }

    private void Advance(int l, float step)
    {
        var playback = _layers[l];
        var layer = _builtFor!.GetLayer(l);
        playback.Time += step * layer.GetState(playback.Current).Speed / CycleLength(layer, playback.Current);
        if (playback.From >= 0)
        {
            playback.FromTime += step * layer.GetState(playback.From).Speed / CycleLength(layer, playback.From);
        }
        if (playback.IsFading)
        {
            playback.FadeElapsed += step;
            // A hair of slack: eight frames of 0.05 s add up to a hair less than 0.4 s in floats.
            if (playback.FadeElapsed >= playback.FadeDuration - 1e-5f)
            {
                playback.EndFade();
            }
        }
    }

    /// <summary>Tries the layer's transitions from any state, then the current state's own, and takes the first that fires.</summary>
    private void TakeTransition(int l)
    {
        var layer = _builtFor!.GetLayer(l);
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            if (TryFire(l, any[i]))
            {
                return;
            }
        }
        var own = layer.TransitionsFrom[_layers[l].Current];
        for (var i = 0; i < own.Length; i++)
        {
            if (TryFire(l, own[i]))
            {
                return;
            }
        }
    }

    /// <summary>True when the transition moved the layer; one that only lands on the playing state clears its triggers and lets the others be tried.</summary>
    private bool TryFire(int l, CompiledTransition t)
    {
        var playback = _layers[l];
        var current = playback.Current;
        if (!t.Leaves(current) || (t.Source.HasExitTime && playback.Time < t.Source.ExitTime - 1e-6) || !Holds(t))
        {
            return false;
        }
        for (var i = 0; i < t.Parameters.Length; i++)
        {
            if (t.Kinds[i] == ConditionKind.Trigger)
            {
                _clearAfterEvaluation[t.Parameters[i]] = true;
            }
        }
        var layer = _builtFor!.GetLayer(l);
        var target = t.To;
        if (t.Source.BackToPrevious && playback.Previous >= 0 && playback.Previous != current && layer.GetState(playback.Previous).Loop)
        {
            target = playback.Previous;
        }
        if (target == current && !t.Source.Restart)
        {
            return false;
        }
        StartFade(l, target, t.Source.Blend, t.Source.KeepTime);
        return true;
    }

    private bool Holds(CompiledTransition t)
    {
        for (var i = 0; i < t.Parameters.Length; i++)
        {
            var value = _values[t.Parameters[i]];
            var holds = t.Kinds[i] switch
            {
                ConditionKind.Trigger => value != 0f,
                ConditionKind.BoolEquals => (value != 0f) == (t.Values[i] != 0f),
                ConditionKind.FloatGreater => value > t.Values[i],
                _ => value < t.Values[i],
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void StartFade(int l, int target, float blend, bool keepTime)
    {
        var playback = _layers[l];
        if (blend <= 0f)
        {
            playback.EndFade();
        }
        else if (playback.IsFading)
        {
            // Cut short: fade on from the pose the layer shows now, so nothing jumps.
            SampleLayer(l, _layerPose!);
            playback.Snapshot!.CopyFrom(_layerPose!);
            playback.From = -1;
            playback.FromSnapshot = true;
        }
        else
        {
            playback.From = playback.Current;
            playback.FromTime = playback.Time;
            playback.FromSnapshot = false;
        }
        if (blend > 0f)
        {
            playback.FadeElapsed = 0f;
            playback.FadeDuration = blend;
        }
        // A restart keeps what came before, so that a second hit still returns to the run the first one interrupted.
        if (target != playback.Current)
        {
            playback.Previous = playback.Current;
        }
        var phase = playback.Time - Math.Floor(playback.Time);
        playback.Current = target;
        playback.Time = keepTime ? phase : 0;
    }

    private void Pose()
    {
        var rig = _rig!;
        var result = _result!;
        var shared = rig.SharedPose!;
        var described = Describe(_played);
        if (!described || !shared.TryCopy(rig.Rest, _played, result))
        {
            result.Reset(rig);
            for (var l = 0; l < _layers.Length; l++)
            {
                var weight = _layers[l].Weight;
                if (weight <= 0f)
                {
                    continue;
                }
                SampleLayer(l, _layerPose!);
                Apply(result, _layerPose!, weight, rig.LayerMasks[l], _builtFor!.GetLayer(l).Blending, rig);
            }
            if (described)
            {
                shared.Keep(rig.Rest, _played, result);
            }
        }
        for (var b = 0; b < rig.Count; b++)
        {
            var bone = rig.Bones[b];
            if (bone is null || !bone.Owner.IsAlive)
            {
                continue;
            }
            var moves = rig.Moves[b];
            bone.SetLocalPose(
                (moves & AnimatorRig.MovesPosition) != 0 ? result.Position[b] : bone.LocalPosition,
                (moves & AnimatorRig.MovesRotation) != 0 ? result.Rotation[b] : bone.LocalRotation,
                (moves & AnimatorRig.MovesScale) != 0 ? result.Scale[b] : bone.LocalScale);
        }
    }

    /// <summary>A layer's own pose: its current state, faded in from the state (or snapshot) it left.</summary>
    private void SampleLayer(int l, AnimationPose into)
    {
        var playback = _layers[l];
        SampleState(l, playback.Current, playback.Time, into);
        if (!playback.IsFading)
        {
            return;
        }
        AnimationPose from;
        if (playback.FromSnapshot)
        {
            from = playback.Snapshot!;
        }
        else
        {
            from = _fadeFrom!;
            SampleState(l, playback.From, playback.FromTime, from);
        }
        into.FadeFrom(from, playback.FadeProgress);
    }

    private void SampleState(int l, int s, double cycles, AnimationPose into)
    {
        var rig = _rig!;
        into.Reset(rig);
        var layer = _builtFor!.GetLayer(l);
        var state = layer.GetState(s);
        if (state.IsEmpty)
        {
            return;
        }
        BlendSpan(layer, s, out var a, out var b, out var f);
        SampleClip(l, s, a, cycles, 1f - f, into);
        if (b != a)
        {
            SampleClip(l, s, b, cycles, f, into);
        }
    }

    private void SampleClip(int l, int s, int point, double cycles, float weight, AnimationPose into)
    {
        if (weight <= 0f)
        {
            return;
        }
        var state = _builtFor!.GetLayer(l).GetState(s);
        var clip = state.GetPoint(point).Clip;
        var bones = _rig!.BonesAt(l, s, point);
        var sample = _rig.SampleAt(l, s, point);
        sample.MoveTo(ClipTime(state, point, cycles), state.Loop);
        for (var t = 0; t < bones.Length; t++)
        {
            var bone = bones[t];
            if (bone < 0)
            {
                continue;
            }
            var property = clip.GetTrack(t).Property;
            if (property == TrackProperty.Rotation)
            {
                into.AddRotation(bone, sample.Rotation(t), weight);
            }
            else
            {
                into.Add(bone, property, sample.Value(t), weight);
            }
        }
    }

    /// <summary>The time in its clip a blend point of a state is sampled at, this many cycles into the state.</summary>
    private static float ClipTime(AnimationState state, int point, double cycles)
    {
        var clip = state.GetPoint(point).Clip;
        // Loops wrap by whole cycles (kept in double so that a long session does not blur the phase);
        // a one-shot holds its end.
        var phase = state.Loop ? cycles - Math.Floor(cycles) : Math.Clamp(cycles, 0.0, 1.0);
        var time = (float)(phase * clip.Length);
        if (state.Loop)
        {
            // Once for the clip rather than in each track's sample.
            time = AnimationTrack.Wrap(time, clip.Length);
        }
        return time;
    }

    /// <summary>
    /// What each layer plays now: all that the pose is made from besides the rig (see
    /// <see cref="SharedPose.Played"/>). False while a layer fades from a held snapshot, which this
    /// does not describe.
    /// </summary>
    private bool Describe(Span<SharedPose.Played> played)
    {
        for (var l = 0; l < _layers.Length; l++)
        {
            var playback = _layers[l];
            played[l] = default;
            if (playback.Weight <= 0f)
            {
                continue;
            }
            if (playback.FromSnapshot)
            {
                return false;
            }
            var layer = _builtFor!.GetLayer(l);
            var (time, otherTime, blend) = DescribeState(layer, playback.Current, playback.Time);
            var p = new SharedPose.Played(BitConverter.SingleToInt32Bits(playback.Weight), playback.Current, time, otherTime, blend, -1, 0, 0, 0, 0);
            if (playback.IsFading)
            {
                var (fromTime, fromOtherTime, fromBlend) = DescribeState(layer, playback.From, playback.FromTime);
                p = p with
                {
                    From = playback.From,
                    FromTime = fromTime,
                    FromOtherTime = fromOtherTime,
                    FromBlend = fromBlend,
                    Progress = BitConverter.SingleToInt32Bits(playback.FadeProgress),
                };
            }
            played[l] = p;
        }
        return true;
    }

    /// <summary>A state's clip times (of the one or two clips it blends) and blend value, by their bits.</summary>
    private (int Time, int OtherTime, int Blend) DescribeState(AnimationLayer layer, int s, double cycles)
    {
        var state = layer.GetState(s);
        if (state.IsEmpty)
        {
            return (0, 0, 0);
        }
        BlendSpan(layer, s, out var a, out var b, out _);
        var parameter = layer.StateBlendParameters[s];
        var blend = parameter >= 0 ? BitConverter.SingleToInt32Bits(_values[parameter]) : 0;
        var time = BitConverter.SingleToInt32Bits(ClipTime(state, a, cycles));
        var otherTime = b != a ? BitConverter.SingleToInt32Bits(ClipTime(state, b, cycles)) : 0;
        return (time, otherTime, blend);
    }

    /// <summary>Puts a layer's pose onto the layers below, on the bones its mask lets it move.</summary>
    private static void Apply(AnimationPose result, AnimationPose layer, float weight, bool[] mask, LayerBlending blending, AnimatorRig rig)
    {
        for (var b = 0; b < result.Count; b++)
        {
            if (!mask[b])
            {
                continue;
            }
            var wp = weight * MathF.Min(layer.PositionWeight[b], 1f);
            var wr = weight * MathF.Min(layer.RotationWeight[b], 1f);
            var ws = weight * MathF.Min(layer.ScaleWeight[b], 1f);
            if (blending == LayerBlending.Override)
            {
                if (wp > 0f)
                {
                    result.Position[b] = Vector3.Lerp(result.Position[b], layer.Position[b], wp);
                }
                if (wr > 0f)
                {
                    result.Rotation[b] = wr == 1f
                        ? AnimationPose.SlerpWhole(result.Rotation[b], layer.Rotation[b])
                        : Quaternion.Slerp(result.Rotation[b], layer.Rotation[b], wr);
                }
                if (ws > 0f)
                {
                    result.Scale[b] = Vector3.Lerp(result.Scale[b], layer.Scale[b], ws);
                }
            }
            else
            {
                result.Position[b] += (layer.Position[b] - rig.RestPosition[b]) * wp;
                result.Scale[b] += (layer.Scale[b] - rig.RestScale[b]) * ws;
                if (wr > 0f)
                {
                    var delta = Quaternion.Inverse(rig.RestRotation[b]) * layer.Rotation[b];
                    var turn = wr == 1f ? AnimationPose.SlerpWhole(Quaternion.Identity, delta) : Quaternion.Slerp(Quaternion.Identity, delta, wr);
                    result.Rotation[b] = Quaternion.Normalize(result.Rotation[b] * turn);
                }
            }
        }
    }

    /// <summary>Seconds of one cycle of a state: a blended state's is the weighted mix of its two nearest clips.</summary>
    private float CycleLength(AnimationLayer layer, int s)
    {
        var state = layer.GetState(s);
        if (state.IsEmpty)
        {
            return AnimationState.EmptyLength;
        }
        BlendSpan(layer, s, out var a, out var b, out var f);
        var length = state.GetPoint(a).Clip.Length + (state.GetPoint(b).Clip.Length - state.GetPoint(a).Clip.Length) * f;
        return MathF.Max(length, 1e-4f);
    }

    /// <summary>The two clips a blended state mixes at the parameter's value, and how far from the first to the second.</summary>
    private void BlendSpan(AnimationLayer layer, int s, out int a, out int b, out float f)
    {
        var state = layer.GetState(s);
        var count = state.PointCount;
        var parameter = layer.StateBlendParameters[s];
        a = 0;
        b = 0;
        f = 0f;
        if (parameter < 0 || count == 1)
        {
            return;
        }
        var value = _values[parameter];
        if (value <= state.GetPoint(0).Threshold)
        {
            return;
        }
        if (value >= state.GetPoint(count - 1).Threshold)
        {
            a = b = count - 1;
            return;
        }
        for (var i = 0; i < count - 1; i++)
        {
            var lo = state.GetPoint(i).Threshold;
            var hi = state.GetPoint(i + 1).Threshold;
            if (value < hi)
            {
                a = i;
                b = i + 1;
                f = (value - lo) / (hi - lo);
                return;
            }
        }
    }
}
