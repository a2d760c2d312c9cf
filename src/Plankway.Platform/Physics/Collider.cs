using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>Placeholder until the physics world lands.</summary>
public abstract class Collider : Component
{
}
