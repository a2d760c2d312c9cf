using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (local units), turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    private protected override void BuildShape(ref WorldShape shape, Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(ref shape, worldCenter, rotation, HalfExtentsOf(_size, scale));

    /// <summary>Half the box's size under a lossy scale, kept finite and not below zero.</summary>
    internal static Vector3 HalfExtentsOf(Vector3 size, Vector3 scale) => new(
        Extent(size.X * scale.X) * 0.5f,
        Extent(size.Y * scale.Y) * 0.5f,
        Extent(size.Z * scale.Z) * 0.5f);
}
