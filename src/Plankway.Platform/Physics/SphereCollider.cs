using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>A sphere; under uneven scale it takes the largest axis, so it never shrinks inside its object.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    private protected override void BuildShape(ref WorldShape shape, Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var radius = Extent(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        shape = WorldShape.Round(worldCenter, worldCenter, radius);
    }
}
