namespace Plankway.Simulation;

/// <summary>What a point of the bot's route is for.</summary>
public enum RouteNodeKind
{
    /// <summary>A plank gate to run through.</summary>
    Gate,

    /// <summary>An island's edge facing the next island: where a short bridge starts or ends.</summary>
    Crossing,

    /// <summary>Beside a blade's zone, to get round it.</summary>
    Detour,

    /// <summary>The middle of the finish line.</summary>
    Finish,
}
