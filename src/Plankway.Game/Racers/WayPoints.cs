using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>One route of an AI runner: its waypoints in driving order. Only their positions count.</summary>
public class WayPoints
{
    public Placement?[] points = [];
}
