namespace Plankway.Platform.Animation;

/// <summary>What a track of a clip moves on its bone.</summary>
public enum TrackProperty
{
    /// <summary>Local rotation, keyed as Euler degrees [x, y, z].</summary>
    Rotation,

    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local scale.</summary>
    Scale,
}
