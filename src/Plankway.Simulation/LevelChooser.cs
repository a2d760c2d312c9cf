using Plankway.Game;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>
/// Brings the level catalogue to a level from inside a frame, where the game's own screens change
/// levels: the old level then goes at the end of that frame, before any physics step sees the two side
/// by side (a runner of the new level standing in an island of the old one would hear it leave).
/// </summary>
public sealed class LevelChooser : Behaviour
{
    public int level;

    public GameManager? game;

    public bool Done { get; private set; }

    protected override void OnEveryFrame()
    {
        if (Done || game?._levelManager is not { } catalogue)
        {
            return;
        }
        Done = true;
        // The catalogue plays its levels in order, so advancing it is how the game itself gets to level N.
        for (var i = 1; i < level; i++)
        {
            catalogue.IncreaseLevel();
        }
        game.LoadLevel();
        Destroy(Owner);
    }
}
