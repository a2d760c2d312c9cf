namespace Plankway.Platform.Animation;

/// <summary>
/// What the animators of one scene have worked out lately, for the others to take up: each clip's
/// values at the times it was lately played (<see cref="ClipSample"/>) and each controller's recent
/// poses (<see cref="SharedPose"/>). A scene is played on one thread, while clips and controllers are shared
/// by every scene made from a content library; keeping these here rather than on the clip keeps scenes
/// played side by side (tests) out of each other's way.
/// </summary>
internal sealed class AnimationSamples
{
    private readonly Dictionary<AnimationClip, ClipSample> _byClip = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationStateMachine, SharedPose> _byController = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>False to work every pose out rather than take it up from another animator or another frame; set before the animators bind.</summary>
    public bool KeepsPoses { get; set; } = true;

    /// <summary>The controller's recent poses; made the first time, when an animator binds its bones.</summary>
    public SharedPose PoseFor(AnimationStateMachine machine)
    {
        if (!_byController.TryGetValue(machine, out var pose))
        {
            pose = new SharedPose(machine, KeepsPoses);
            _byController[machine] = pose;
        }
        return pose;
    }
}
