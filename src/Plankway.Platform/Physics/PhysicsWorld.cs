namespace Plankway.Platform.Physics;

/// <summary>Placeholder until the physics world lands.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene.Scene scene)
    {
        _ = scene;
    }

    internal void Step(float dt)
    {
        _ = dt;
    }
}
