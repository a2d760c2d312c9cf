namespace Plankway.Game;

/// <summary>How the level standing loaded has ended, if it has.</summary>
public enum LevelOutcome
{
    /// <summary>Still to be played, or under way.</summary>
    None = 0,

    /// <summary>The player's runner reached the finish: the level-up screen came.</summary>
    LevelledUp = 1,

    /// <summary>The win screen came.</summary>
    Won = 2,

    /// <summary>The player fell in, drowned or was knocked out: the lose screen came.</summary>
    Failed = 3,
}
