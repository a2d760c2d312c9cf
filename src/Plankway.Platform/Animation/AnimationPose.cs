using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Animation;

/// <summary>
/// Local position, rotation and scale of each bone of a rig, with how much of each the pose really
/// covers (0: no clip moves it, the rest value stands in). Blends keep covered values apart from rest
/// values, so that an upper layer fading out hands its bones back to the layers below instead of
/// pulling them towards the rest pose. Made once per animator; no work on it allocates.
/// </summary>
internal sealed class AnimationPose
{
    public AnimationPose(int bones)
    {
        Position = new Vector3[bones];
        Rotation = new Quaternion[bones];
        Scale = new Vector3[bones];
        PositionWeight = new float[bones];
        RotationWeight = new float[bones];
        ScaleWeight = new float[bones];
    }

    public Vector3[] Position { get; }
    public Quaternion[] Rotation { get; }
    public Vector3[] Scale { get; }
    public float[] PositionWeight { get; }
    public float[] RotationWeight { get; }
    public float[] ScaleWeight { get; }

    public int Count => Position.Length;

    /// <summary>The rig's rest pose, covering nothing.</summary>
    public void Reset(AnimatorRig rig)
    {
        // Spans rather than Array.Copy: a pose is reset several times a frame per animator, and for a
        // dozen bones the array checks cost more than the copy.
        rig.RestPosition.AsSpan().CopyTo(Position);
        rig.RestRotation.AsSpan().CopyTo(Rotation);
        rig.RestScale.AsSpan().CopyTo(Scale);
        PositionWeight.AsSpan().Clear();
        RotationWeight.AsSpan().Clear();
        ScaleWeight.AsSpan().Clear();
    }

    public void CopyFrom(AnimationPose other)
    {
        other.Position.AsSpan().CopyTo(Position);
        other.Rotation.AsSpan().CopyTo(Rotation);
        other.Scale.AsSpan().CopyTo(Scale);
        other.PositionWeight.AsSpan().CopyTo(PositionWeight);
        other.RotationWeight.AsSpan().CopyTo(RotationWeight);
        other.ScaleWeight.AsSpan().CopyTo(ScaleWeight);
    }

    /// <summary>
    /// Adds one clip's value with a weight. Values of one bone form a running weighted mean, so the
    /// order clips are added in does not matter; the sum of the weights is how much the pose covers.
    /// </summary>
    public void Add(int bone, TrackProperty property, Vector3 value, float weight)
    {
        switch (property)
        {
            case TrackProperty.Rotation:
                AddRotation(bone, Rotations.FromEuler(value), weight);
                break;
            case TrackProperty.Position:
            {
                var had = PositionWeight[bone];
                var sum = had + weight;
                Position[bone] = had <= 0f ? value : Vector3.Lerp(Position[bone], value, weight / sum);
                PositionWeight[bone] = sum;
                break;
            }
            default:
            {
                var had = ScaleWeight[bone];
                var sum = had + weight;
                Scale[bone] = had <= 0f ? value : Vector3.Lerp(Scale[bone], value, weight / sum);
                ScaleWeight[bone] = sum;
                break;
            }
        }
    }

    /// <summary>Adds one clip's rotation, already turned from Euler degrees, with a weight (see <see cref="Add"/>).</summary>
    public void AddRotation(int bone, Quaternion q, float weight)
    {
        var had = RotationWeight[bone];
        var sum = had + weight;
        Rotation[bone] = had <= 0f ? q : Quaternion.Slerp(Rotation[bone], q, weight / sum);
        RotationWeight[bone] = sum;
    }

    /// <summary>Turns this pose into the cross-fade from another pose to it, <paramref name="t"/> of the way along.</summary>
    public void FadeFrom(AnimationPose from, float t)
    {
        for (var b = 0; b < Count; b++)
        {
            Position[b] = Mix(from.Position[b], from.PositionWeight[b], Position[b], PositionWeight[b], t, out PositionWeight[b]);
            Scale[b] = Mix(from.Scale[b], from.ScaleWeight[b], Scale[b], ScaleWeight[b], t, out ScaleWeight[b]);

            var wa = (1f - t) * from.RotationWeight[b];
            var wb = t * RotationWeight[b];
            var sum = wa + wb;
            if (sum > 0f)
            {
                Rotation[b] = Quaternion.Slerp(from.Rotation[b], Rotation[b], wb / sum);
            }
            RotationWeight[b] = sum;
        }
    }

    /// <summary>
    /// <see cref="Quaternion.Slerp"/> with a weight of 1, to the bit, for the cost of one sine where
    /// Slerp takes three: at 1 its first weight is the sine of 0 and its second the sine it divides by.
    /// A layer at full weight takes every bone it covers this way, every frame.
    /// </summary>
    internal static Quaternion SlerpWhole(Quaternion from, Quaternion to)
    {
        var cos = Quaternion.Dot(from, to);
        var sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        float s1, s2;
        if (cos > 0.999999f)
        {
            s1 = 0f;
            s2 = sign;
        }
        else
        {
            var sin = MathF.Sin(MathF.Acos(cos));
            var inverse = 1f / sin;
            // 0 times the inverse rather than a plain 0: a NaN goes through as Slerp lets it.
            s1 = 0f * inverse;
            s2 = sin * inverse * sign;
        }
        return (from * s1) + (to * s2);
    }

    private static Vector3 Mix(Vector3 a, float coverA, Vector3 b, float coverB, float t, out float cover)
    {
        var wa = (1f - t) * coverA;
        var wb = t * coverB;
        var sum = wa + wb;
        cover = sum;
        return sum > 0f ? Vector3.Lerp(a, b, wb / sum) : b;
    }
}
