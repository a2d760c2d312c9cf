using System.Numerics;
using Plankway.Game;

namespace Plankway.Simulation;

/// <summary>A plank gate as the bot sees it: where its opening is, how wide, and the number on it.</summary>
public sealed class GateSight
{
    public GateSight(Gate gate, Vector2 position, float halfWidth)
    {
        Gate = gate;
        Position = position;
        HalfWidth = halfWidth;
    }

    public Gate Gate { get; }

    public Vector2 Position { get; }

    public float HalfWidth { get; }

    public int Value => Gate.gateValue;

    /// <summary>Still there to be taken: not yet run through by anyone, and not gone with its level.</summary>
    public bool IsOpen => Gate.IsAlive && !Gate.isCollected;
}
