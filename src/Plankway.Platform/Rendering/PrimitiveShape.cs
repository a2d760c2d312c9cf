namespace Plankway.Platform.Rendering;

/// <summary>The built-in meshes; each fits in a unit cube centred on its origin (a plane lies flat, 1 x 1).</summary>
public enum PrimitiveShape
{
    Custom,
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
