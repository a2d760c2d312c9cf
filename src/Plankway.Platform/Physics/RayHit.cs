using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>Where a ray cast met a collider; empty (no collider) when the cast missed.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The world point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    /// <summary>World distance from the ray's origin to the point.</summary>
    public float Distance { get; }

    /// <summary>The object that owns the hit collider.</summary>
    public SceneObject SceneObject => Collider?.Owner!;
}
