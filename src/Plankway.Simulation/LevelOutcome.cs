namespace Plankway.Simulation;

/// <summary>How a simulated level ended.</summary>
public enum LevelOutcome
{
    /// <summary>The level-up screen came up: the player's runner reached the finish line.</summary>
    LevelUp,

    /// <summary>The lose screen came up: the player's runner fell into the water.</summary>
    Failed,

    /// <summary>Neither screen came up within the time allowed.</summary>
    Timeout,
}
