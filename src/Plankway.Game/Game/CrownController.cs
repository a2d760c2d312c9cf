using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Marks a runner's crown object, so that a level root can list one crown per runner and show the
/// leader's. It has no behaviour of its own.
/// </summary>
public class CrownController : Behaviour
{
}
