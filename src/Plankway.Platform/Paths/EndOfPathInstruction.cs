namespace Plankway.Platform.Paths;

/// <summary>What a distance beyond either end of an open path means.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap round to the start: the path is ridden again from its first point.</summary>
    Loop = 0,

    /// <summary>Turn round at each end and ride back, back and forth.</summary>
    Reverse = 1,

    /// <summary>Stay at the end (or at the start, for a negative distance).</summary>
    Stop = 2,
}
