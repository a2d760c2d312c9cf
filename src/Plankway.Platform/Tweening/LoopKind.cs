namespace Plankway.Platform.Tweening;

/// <summary>How a looping tween goes round again.</summary>
public enum LoopKind
{
    /// <summary>Each cycle starts over from the start value.</summary>
    Restart,

    /// <summary>Each cycle goes to the end value and back again.</summary>
    PingPong,
}
