namespace Plankway.Platform.Animation;

/// <summary>
/// One state of a controller layer: a clip, or clips blended by a float parameter (idle, walk and run
/// by how far the stick is pushed), or nothing at all (an empty state, which lets an upper layer rest).
/// The clips of a blended state keep in step: they share one normalised time, and the state's cycle
/// lasts the weighted mix of their lengths.
/// </summary>
public sealed class AnimationState
{
    /// <summary>How long an empty state's cycle counts as, for exit times.</summary>
    public const float EmptyLength = 1f;

    private readonly BlendPoint[] _points;

    /// <summary>A state that animates nothing.</summary>
    public AnimationState(string name, float speed = 1f)
        : this(name, null, Array.Empty<BlendPoint>(), speed, loop: true)
    {
    }

    /// <summary>A state that plays one clip; <paramref name="loop"/> overrides the clip's own flag.</summary>
    public AnimationState(string name, AnimationClip clip, float speed = 1f, bool? loop = null)
        : this(name, null, new[] { new BlendPoint(clip ?? throw new ArgumentNullException(nameof(clip)), 0f) }, speed, loop)
    {
    }

    /// <summary>A state that blends clips by a float parameter; thresholds must rise.</summary>
    public AnimationState(string name, string blendParameter, IReadOnlyList<BlendPoint> points, float speed = 1f, bool? loop = null)
        : this(name, blendParameter ?? throw new ArgumentNullException(nameof(blendParameter)), NonEmpty(name, points), speed, loop)
    {
    }

    private AnimationState(string name, string? blendParameter, BlendPoint[] points, float speed, bool? loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed) || speed < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' needs a speed of zero or more.");
        }
        _points = new BlendPoint[points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            var point = points[i] ?? throw new ArgumentException($"State '{name}' has an empty blend point at {i}.", nameof(points));
            if (point.Clip is null || !float.IsFinite(point.Threshold) || (i > 0 && point.Threshold <= _points[i - 1].Threshold))
            {
                throw new ArgumentException($"State '{name}': blend point {i} needs a clip and a threshold above the one before.", nameof(points));
            }
            _points[i] = point;
        }
        Name = name;
        BlendParameter = blendParameter;
        Speed = speed;
        Loop = loop ?? (_points.Length == 0 || _points[0].Clip.Loop);
    }

    public string Name { get; }

    /// <summary>The float parameter a blended state blends by; null for a single clip or an empty state.</summary>
    public string? BlendParameter { get; }

    public IReadOnlyList<BlendPoint> Points => _points;

    /// <summary>The clip of a single-clip state (the first clip of a blended one); null for an empty state.</summary>
    public AnimationClip? Clip => _points.Length == 0 ? null : _points[0].Clip;

    public float Speed { get; }

    /// <summary>Whether the state repeats; a one-shot holds its last pose until a transition leaves it.</summary>
    public bool Loop { get; }

    public bool IsEmpty => _points.Length == 0;

    internal int PointCount => _points.Length;

    internal BlendPoint GetPoint(int index) => _points[index];

    public override string ToString() => Name;

    private static BlendPoint[] NonEmpty(string name, IReadOnlyList<BlendPoint> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException($"Blended state '{name}' needs at least one clip.", nameof(points));
        }
        var copy = new BlendPoint[points.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = points[i];
        }
        return copy;
    }
}
