using System.Numerics;
using Mesh = Plankway.Platform.Rendering.Mesh;

namespace Plankway.Desktop.Rendering;

/// <summary>The camera's view volume as planes, for skipping what cannot be seen before it costs a draw.</summary>
internal struct Frustum
{
    private Vector4 _left;
    private Vector4 _right;
    private Vector4 _bottom;
    private Vector4 _top;
    private Vector4 _near;
    private Vector4 _far;

    /// <summary>Planes of a row-vector view-projection (clip = p * M), normalised so distances are in world units.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalise(c4 + c1),
            _right = Normalise(c4 - c1),
            _bottom = Normalise(c4 + c2),
            _top = Normalise(c4 - c2),
            // System.Numerics projections map depth to [0, 1].
            _near = Normalise(c3),
            _far = Normalise(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius
        && Distance(_right, centre) >= -radius
        && Distance(_bottom, centre) >= -radius
        && Distance(_top, centre) >= -radius
        && Distance(_near, centre) >= -radius
        && Distance(_far, centre) >= -radius;

    /// <summary>A bounding sphere of the mesh, placed by its world matrix (our axes), against the view volume.</summary>
    public readonly bool Intersects(Mesh mesh, in Matrix4x4 world)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var localRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var scaleX = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var scaleY = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var scaleZ = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = localRadius * MathF.Sqrt(MathF.Max(scaleX, MathF.Max(scaleY, scaleZ)));
        return Intersects(GlSpace.Point(Vector3.Transform(localCentre, world)), radius);
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }
}
