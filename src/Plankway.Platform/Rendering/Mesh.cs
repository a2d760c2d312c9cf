/*
 * Holds the geometry a MeshRenderer draws, in one of two forms. A built-in primitive carries only
 * its shape, name and bounds, with empty arrays, and is made once per shape by Primitive, then
 * shared by every caller. A custom mesh carries its own vertices, normals and triangles, which the
 * public constructor checks before it derives normals and bounds from them. All but HostData is
 * set at construction, and the arrays are kept by reference rather than copied.
 */
using System.Numerics;
using Plankway.Platform.Content;

namespace Plankway.Platform.Rendering;

/// <summary>
/// Geometry to draw: one of the built-in primitives, or triangles made at run time (the
/// pieces of a shattered pane). Vertices are in our world's axes; the host converts.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private static readonly Dictionary<PrimitiveShape, Mesh> Primitives = new();

    private Mesh(PrimitiveShape shape, string name)
    {
        Shape = shape;
        Name = name;
        BoundsMin = new Vector3(-0.5f);
        BoundsMax = new Vector3(0.5f);
        // A plane has no thickness, so its box is flat in Y instead of the unit cube set above.
        if (shape == PrimitiveShape.Plane)
        {
            BoundsMin = new Vector3(-0.5f, 0, -0.5f);
            BoundsMax = new Vector3(0.5f, 0, 0.5f);
        }
    }

    /// <summary>A run-time mesh from triangles (three indices each, clockwise seen from outside).</summary>
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison catches both ends. Passing this loop lets ComputeFlatNormals index the
            // vertices without checks of its own.
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
            }
        }
        Shape = PrimitiveShape.Custom;
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? ComputeFlatNormals(vertices, triangles);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // With no vertices the loop never ran, and min and max would still hold their inverted
        // starting values.
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public PrimitiveShape Shape { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; } = [];

    public Vector3[] Normals { get; } = [];

    public int[] Triangles { get; } = [];

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>Host-side handle (uploaded geometry); the host owns what it points at.</summary>
    public object? HostData { get; set; }

    public static Mesh Primitive(PrimitiveShape shape)
    {
        if (shape == PrimitiveShape.Custom)
        {
            throw new ArgumentException("A custom mesh is made from triangles.", nameof(shape));
        }
        // The lock covers lookup and insert together, so two threads asking for the same shape get
        // the same instance.
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(shape, out var mesh))
            {
                mesh = new Mesh(shape, shape.ToString());
                Primitives[shape] = mesh;
            }
            return mesh;
        }
    }

    public static Mesh Cube => Primitive(PrimitiveShape.Cube);

    private static Vector3[] ComputeFlatNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var b = vertices[triangles[t + 1]];
            var c = vertices[triangles[t + 2]];
            // Clockwise seen from outside in a left-handed frame.
            var n = Vector3.Cross(b - a, c - a);
            // The cross product is left at full length, twice the triangle's area, so larger
            // triangles weigh more at a shared vertex. For a = (0,0,0), b = (0,0,1), c = (1,0,0)
            // it is (0,1,0), facing up.
            normals[triangles[t]] += n;
            normals[triangles[t + 1]] += n;
            normals[triangles[t + 2]] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            // A vertex that no triangle uses, or only triangles without area, sums to zero;
            // dividing by that length would give NaN, so it points up instead.
            normals[i] = length > 0 ? normals[i] / length : Vector3.UnitY;
        }
        return normals;
    }
}
