namespace Plankway.Platform.Animation;

/// <summary>
/// A way from one state of a layer (or from any state) to another. It fires when every condition
/// holds and, if it has an exit time, once the state it leaves has played that far (in cycles of the
/// state: 1 is the end of a one-shot). Firing clears the triggers it tested and cross-fades to the
/// target over <see cref="Blend"/> seconds.
/// <para>
/// A transition whose target is the state already playing does not start it over unless
/// <see cref="Restart"/> is set: it only clears its triggers. That lets the game say "Running" as
/// often as it likes without the run cycle stuttering, and keeps a stale trigger from firing later.
/// </para>
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>The source name for a transition that may leave any state.</summary>
    public const string AnyState = "any";

    public const float DefaultBlend = 0.1f;

    private readonly TransitionCondition[] _conditions;
    private readonly string[] _notFrom;

    public AnimationTransition(
        string from,
        string to,
        IReadOnlyList<TransitionCondition>? conditions = null,
        float blend = DefaultBlend,
        float? exitTime = null,
        bool restart = false,
        bool backToPrevious = false,
        IReadOnlyList<string>? notFrom = null,
        bool keepTime = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        _conditions = Copy(conditions);
        _notFrom = Copy(notFrom);
        if (_conditions.Length == 0 && exitTime is null)
        {
            // Without either it would fire on every evaluation.
            throw new ArgumentException($"The transition {from} -> {to} needs a condition or an exit time.", nameof(conditions));
        }
        if (!float.IsFinite(blend) || blend < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(blend), blend, $"The transition {from} -> {to} needs a blend time of zero or more seconds.");
        }
        if (exitTime is { } exit && (!float.IsFinite(exit) || exit < 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, $"The transition {from} -> {to} needs an exit time of zero or more.");
        }
        if (_notFrom.Length > 0 && from != AnyState)
        {
            throw new ArgumentException($"Only a transition from '{AnyState}' can leave states out ({from} -> {to}).", nameof(notFrom));
        }
        From = from;
        To = to;
        Blend = blend;
        ExitTime = exitTime ?? 0f;
        HasExitTime = exitTime is not null;
        Restart = restart;
        BackToPrevious = backToPrevious;
        KeepTime = keepTime;
    }

    /// <summary>The state it leaves, or <see cref="AnyState"/>.</summary>
    public string From { get; }

    public string To { get; }

    public bool IsFromAnyState => From == AnyState;

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>Seconds of cross-fade (in the animator's time, so playback speed shortens it).</summary>
    public float Blend { get; }

    public bool HasExitTime { get; }

    /// <summary>How far the state must have played, in cycles (0.5 = half way, 1 = the end).</summary>
    public float ExitTime { get; }

    /// <summary>Whether firing into the state already playing starts it over.</summary>
    public bool Restart { get; }

    /// <summary>
    /// Go back to the looping state that played before the one being left (a hit returns to whichever
    /// run it interrupted); <see cref="To"/> is the fallback when that was a one-shot or there was none.
    /// </summary>
    public bool BackToPrevious { get; }

    /// <summary>
    /// Start the target at the point of its cycle the state being left had reached, instead of at its
    /// start: two runs that differ only above the waist swap without the legs missing a step.
    /// </summary>
    public bool KeepTime { get; }

    /// <summary>States a transition from any state does not leave (a hit does not wake the dead).</summary>
    public IReadOnlyList<string> NotFrom => _notFrom;

    public override string ToString() => $"{From} -> {To}";

    private static T[] Copy<T>(IReadOnlyList<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return [];
        }
        var copy = new T[list.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = list[i] ?? throw new ArgumentException("A transition list holds an empty item.", nameof(list));
        }
        return copy;
    }
}
