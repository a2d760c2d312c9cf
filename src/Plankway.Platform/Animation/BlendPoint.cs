namespace Plankway.Platform.Animation;

/// <summary>One clip of a blended state and the parameter value at which it plays alone.</summary>
public sealed record BlendPoint(AnimationClip Clip, float Threshold);
