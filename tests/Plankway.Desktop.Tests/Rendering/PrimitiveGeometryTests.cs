/*
 * Checks the size, normals and triangle winding of the built-in shapes and of a mesh made at run
 * time. Geometry is tested as built and again after GlMeshData.From has converted it for upload,
 * because mirroring the axes would turn triangles inside out if their order did not change with
 * it. Both stages share AssertWindingFollowsNormals, which takes indexed or plain triangles;
 * ToInts widens uploaded indices to suit it.
 */
using System.Numerics;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Rendering;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class PrimitiveGeometryTests
{
    public static TheoryData<PrimitiveShape> Shapes => new()
    {
        PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Plane, PrimitiveShape.Cone,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_fills_the_unit_cube_centred_on_the_origin(PrimitiveShape shape)
    {
        var geometry = PrimitiveGeometry.Build(shape);
        // Starting from the opposite extremes lets the first vertex set both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in geometry.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Half the size on each axis. The plane has no thickness and the capsule keeps its own
        // radius, so these two do not reach every side of the cube. Comparing both max and min
        // with it also proves the shape is centred.
        var expectedHalf = shape switch
        {
            PrimitiveShape.Plane => new Vector3(0.5f, 0, 0.5f),
            PrimitiveShape.Capsule => new Vector3(PrimitiveGeometry.CapsuleRadius, 0.5f, PrimitiveGeometry.CapsuleRadius),
            _ => new Vector3(0.5f),
        };
        Assert.True(Vector3.Distance(max, expectedHalf) < 1e-3f, $"{shape} max {max}");
        Assert.True(Vector3.Distance(min, -expectedHalf) < 1e-3f, $"{shape} min {min}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outwards_in_our_axes_and_after_the_upload_conversion(PrimitiveShape shape)
    {
        var geometry = PrimitiveGeometry.Build(shape);
        // Without this, a shape with no triangles would pass the winding checks, whose loop would
        // never run.
        Assert.True(geometry.TriangleCount > 0);
        for (var i = 0; i < geometry.Normals.Length; i++)
        {
            Assert.InRange(geometry.Normals[i].Length(), 0.999f, 1.001f);
            // Convex shapes around the origin: every normal points away from the middle.
            Assert.True(Vector3.Dot(geometry.Normals[i], geometry.Positions[i]) >= -1e-4f, $"{shape} vertex {i} normal points inwards");
        }
        AssertWindingFollowsNormals(geometry.Positions, geometry.Normals, geometry.Indices, $"{shape} in our axes");
        var gl = GlMeshData.From(geometry);
        AssertWindingFollowsNormals(gl.Positions, gl.Normals, ToInts(gl), $"{shape} as uploaded", counterClockwise: true);
    }

    [Fact]
    public void A_run_time_mesh_too_big_for_16_bit_indices_is_uploaded_as_plain_triangles_still_facing_out()
    {
        // A strip of flat upward quads: more vertices than a 16-bit index reaches.
        const int quads = 17000;
        // 17000 quads make 68000 vertices, past the 65536 that a 16-bit index can tell apart.
        var vertices = new Vector3[quads * 4];
        var triangles = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var x = q * 0.01f;
            vertices[q * 4] = new Vector3(x, 0, 0);
            vertices[q * 4 + 1] = new Vector3(x, 0, 1);
            vertices[q * 4 + 2] = new Vector3(x + 0.01f, 0, 1);
            vertices[q * 4 + 3] = new Vector3(x + 0.01f, 0, 0);
            // Clockwise from above: up the left edge, across, back down.
            int[] order = [0, 1, 2, 0, 2, 3];
            for (var k = 0; k < 6; k++)
            {
                // Quads share no vertices, so each one shifts the pattern by four: quad 2 writes
                // 8, 9, 10, 8, 10, 11.
                triangles[q * 6 + k] = q * 4 + order[k];
            }
        }
        var mesh = new Mesh("strip", vertices, triangles);
        var gl = GlMeshData.From(GpuMeshCache.FromRuntimeMesh(mesh));

        // Null indices mean each triangle spells out its own three positions: 34000 triangles and
        // 102000 positions.
        Assert.Null(gl.Indices);
        Assert.Equal(quads * 2, gl.TriangleCount);
        Assert.Equal(quads * 6, gl.Positions.Length);
        // Only vertices and triangles were passed in, so the normals have to be worked out from
        // them, and a flat strip must give straight up.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.99f));
        AssertWindingFollowsNormals(gl.Positions, gl.Normals, null, "strip as uploaded", counterClockwise: true);
    }

    /// <summary>
    /// Our meshes are clockwise seen from outside: cross(b - a, c - a) points out in our formula. After the
    /// mirror into OpenGL's right-handed axes the same formula must again point out, which is what makes
    /// the triangles count as front faces there.
    /// </summary>
    private static void AssertWindingFollowsNormals(Vector3[] positions, Vector3[] normals, int[]? indices, string what, bool counterClockwise = false)
    {
        // Without indices, every three positions in a row form a triangle. The counterClockwise
        // flag only picks the label in the failure message; the test itself is the same for both
        // axes.
        var count = indices?.Length ?? positions.Length;
        for (var t = 0; t < count; t += 3)
        {
            int a = indices?[t] ?? t, b = indices?[t + 1] ?? t + 1, c = indices?[t + 2] ?? t + 2;
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product is twice the triangle's area long, so this skips areas below about
            // 5e-7, where its direction is mostly rounding error.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // Only the sign of the dot product counts, so the sum of the corner normals need not
            // be scaled to length one.
            var normal = normals[a] + normals[b] + normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{what}: triangle {t / 3} faces inwards ({(counterClockwise ? "OpenGL" : "ours")})");
        }
    }

    private static int[] ToInts(GlMeshData gl)
    {
        // Needs indexed data: for a mesh uploaded as plain triangles Indices is null, and reading
        // its length would throw.
        var indices = gl.Indices!;
        var ints = new int[indices.Length];
        for (var i = 0; i < ints.Length; i++)
        {
            ints[i] = indices[i];
        }
        return ints;
    }
}
