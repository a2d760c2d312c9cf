using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The built-in shapes, each inside the unit cube centred on the origin. Kept coarse: llvmpipe and
/// weak laptops are bound by triangle count, and a runner is a dozen of these.
/// </summary>
internal static class PrimitiveGeometry
{
    public const int RoundSegments = 12;
    public const int SphereRings = 8;

    /// <summary>Cells along each side of the plane.</summary>
    public const int PlaneCells = 16;

    /// <summary>Capsule radius: the usual 1 : 2 capsule, scaled to stand one unit tall.</summary>
    public const float CapsuleRadius = 0.25f;

    public static MeshGeometry Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cone => Cone(),
        _ => throw new ArgumentException($"{shape} is not a built-in shape.", nameof(shape)),
    };

    public static MeshGeometry Cube()
    {
        var builder = new Builder();
        // Each face: its normal and two in-plane axes (u to the right, v up as seen from outside).
        Face(builder, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(builder, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(builder, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(builder, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(builder, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(builder, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        return builder.ToGeometry();

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
        {
            var centre = n * 0.5f;
            var i = b.Vertex(centre - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            b.Vertex(centre + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            b.Vertex(centre + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            b.Vertex(centre - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            // The corners above run counter-clockwise seen from outside; the mesh wants clockwise.
            b.Quad(i, i + 3, i + 2, i + 1);
        }
    }

    /// <summary>
    /// A grid rather than one quad: the sea is a single plane hundreds of metres across, and its fog is
    /// worked out per vertex, which is only true to the distance where the corners are not far apart.
    /// </summary>
    public static MeshGeometry Plane()
    {
        var b = new Builder();
        const int n = PlaneCells;
        for (var row = 0; row <= n; row++)
        {
            for (var column = 0; column <= n; column++)
            {
                var u = (float)column / n;
                var v = (float)row / n;
                b.Vertex(new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }
        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                var i = row * (n + 1) + column;
                // Clockwise seen from above, as the mesh wants.
                b.Quad(i, i + n + 1, i + n + 2, i + 1);
            }
        }
        return b.ToGeometry();
    }

    public static MeshGeometry Sphere()
    {
        var b = new Builder();
        LatheRings(b, SphereRings, ring =>
        {
            var latitude = MathF.PI * (0.5f - (float)ring / SphereRings);
            return (0.5f * MathF.Cos(latitude), 0.5f * MathF.Sin(latitude), MathF.Cos(latitude), MathF.Sin(latitude));
        });
        return b.ToGeometry();
    }

    public static MeshGeometry Capsule()
    {
        var b = new Builder();
        const int half = SphereRings / 2;
        const float centre = 0.5f - CapsuleRadius;
        // Rings of the top cap, then the same equator ring again lower down: the straight part is the band between.
        LatheRings(b, SphereRings + 1, ring =>
        {
            var onTop = ring <= half;
            var step = onTop ? ring : ring - 1;
            var latitude = MathF.PI * (0.5f - (float)step / SphereRings);
            var r = CapsuleRadius * MathF.Cos(latitude);
            var y = CapsuleRadius * MathF.Sin(latitude) + (onTop ? centre : -centre);
            return (r, y, MathF.Cos(latitude), MathF.Sin(latitude));
        });
        return b.ToGeometry();
    }

    public static MeshGeometry Cylinder()
    {
        var b = new Builder();
        LatheRings(b, 1, ring => (0.5f, ring == 0 ? 0.5f : -0.5f, 1f, 0f));
        Cap(b, 0.5f, Vector3.UnitY);
        Cap(b, -0.5f, -Vector3.UnitY);
        return b.ToGeometry();
    }

    public static MeshGeometry Cone()
    {
        var b = new Builder();
        // Side normals lean up by the slope: radius 0.5 over height 1.
        var slope = MathF.Atan2(0.5f, 1f);
        var ny = MathF.Sin(slope);
        var nr = MathF.Cos(slope);
        var start = b.Count;
        for (var s = 0; s <= RoundSegments; s++)
        {
            var angle = MathF.Tau * s / RoundSegments;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var mid = MathF.Tau * (s + 0.5f) / RoundSegments;
            var tipNormal = Vector3.Normalize(new Vector3(MathF.Sin(mid) * nr, ny, MathF.Cos(mid) * nr));
            b.Vertex(new Vector3(0, 0.5f, 0), tipNormal, new Vector2((float)s / RoundSegments, 0));
            b.Vertex(dir * 0.5f - new Vector3(0, 0.5f, 0), Vector3.Normalize(dir * nr + new Vector3(0, ny, 0)), new Vector2((float)s / RoundSegments, 1));
        }
        for (var s = 0; s < RoundSegments; s++)
        {
            var tip = start + s * 2;
            var baseA = tip + 1;
            var baseB = tip + 3;
            b.Triangle(tip, baseA, baseB);
        }
        Cap(b, -0.5f, -Vector3.UnitY);
        return b.ToGeometry();
    }

    /// <summary>
    /// A surface of revolution about +Y: ring i (0 at the top) has a radius, a height, and a normal
    /// given as its horizontal and vertical parts.
    /// </summary>
    private static void LatheRings(Builder b, int ringCount, Func<int, (float Radius, float Y, float NormalR, float NormalY)> ringAt)
    {
        var start = b.Count;
        for (var ring = 0; ring <= ringCount; ring++)
        {
            var (radius, y, nr, ny) = ringAt(ring);
            for (var s = 0; s <= RoundSegments; s++)
            {
                // Angle from +Z towards +X: clockwise seen from above in our axes.
                var angle = MathF.Tau * s / RoundSegments;
                var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                var normal = dir * nr + new Vector3(0, ny, 0);
                normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
                b.Vertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2((float)s / RoundSegments, (float)ring / ringCount));
            }
        }
        var stride = RoundSegments + 1;
        for (var ring = 0; ring < ringCount; ring++)
        {
            for (var s = 0; s < RoundSegments; s++)
            {
                var upperA = start + ring * stride + s;
                var upperB = upperA + 1;
                var lowerA = upperA + stride;
                var lowerB = lowerA + 1;
                // Quad corners in the order that reads clockwise from outside.
                b.Quad(lowerA, lowerB, upperB, upperA, skipDegenerate: true);
            }
        }
    }

    private static void Cap(Builder b, float y, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= RoundSegments; s++)
        {
            var angle = MathF.Tau * s / RoundSegments;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            b.Vertex(dir * 0.5f + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (var s = 0; s < RoundSegments; s++)
        {
            var a = centre + 1 + s;
            if (normal.Y > 0)
            {
                b.Triangle(centre, a, a + 1);
            }
            else
            {
                b.Triangle(centre, a + 1, a);
            }
        }
    }

    /// <summary>Collects vertices and triangles in lists, then hands out arrays.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>Corners in clockwise order seen from outside.</summary>
        public void Quad(int a, int b, int c, int d, bool skipDegenerate = false)
        {
            if (!skipDegenerate || !IsDegenerate(a, b, c))
            {
                Triangle(a, b, c);
            }
            if (!skipDegenerate || !IsDegenerate(a, c, d))
            {
                Triangle(a, c, d);
            }
        }

        public MeshGeometry ToGeometry() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());

        private bool IsDegenerate(int a, int b, int c) =>
            Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]).LengthSquared() < 1e-12f;
    }
}
