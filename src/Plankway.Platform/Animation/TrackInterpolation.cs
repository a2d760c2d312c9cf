namespace Plankway.Platform.Animation;

/// <summary>How a track gets from one key to the next.</summary>
public enum TrackInterpolation
{
    /// <summary>A straight line between keys: sharp turns at each key.</summary>
    Linear,

    /// <summary>
    /// A curve through the keys (Catmull-Rom tangents): round motion without extra keys. The first and
    /// last key of a clip that does not loop sit flat, so a one-shot eases into and out of its pose.
    /// </summary>
    Smooth,
}
