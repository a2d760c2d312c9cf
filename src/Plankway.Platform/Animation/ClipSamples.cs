namespace Plankway.Platform.Animation;

/// <summary>
/// One <see cref="ClipSample"/> per clip for the animators of one scene. A scene is played on one
/// thread, while clips are shared by every scene made from a content library; keeping the samples
/// here rather than on the clip keeps scenes played side by side (tests) out of each other's way.
/// </summary>
internal sealed class ClipSamples
{
    private readonly Dictionary<AnimationClip, ClipSample> _byClip = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clip's sample; made the first time, when an animator binds its bones.</summary>
    public ClipSample For(AnimationClip clip)
    {
        if (!_byClip.TryGetValue(clip, out var sample))
        {
            sample = new ClipSample(clip);
            _byClip[clip] = sample;
        }
        return sample;
    }
}
