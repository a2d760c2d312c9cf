using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Marks a "LoseObject" volume that strikes (a spinning bar, a wreck ball) rather than one of water: the
/// avatar it catches is thrown off its feet before it goes in.
/// </summary>
public class Knockdown : Component
{
}
