using System.Numerics;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// A mesh in OpenGL's axes, as it is uploaded: z mirrored and every triangle reversed, because mirroring
/// turns our clockwise-from-outside into counter-clockwise, which is what OpenGL keeps when it culls.
/// Meshes with more vertices than 16-bit indices reach are expanded to plain triangles.
/// </summary>
internal sealed class GlMeshData
{
    private GlMeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[]? indices, int triangleCount)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        TriangleCount = triangleCount;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Three per triangle; null when the vertices are already in triangle order.</summary>
    public ushort[]? Indices { get; }

    public int TriangleCount { get; }

    /// <summary>
    /// Copies the data into a raylib mesh and uploads it to static buffers. The mesh's VAO is 0 when the
    /// upload failed; the caller unloads it with <c>Raylib.UnloadMesh</c>.
    /// </summary>
    public Raylib_cs.Mesh Upload()
    {
        var mesh = new Raylib_cs.Mesh(Positions.Length, TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        Positions.CopyTo(mesh.VerticesAs<Vector3>());
        Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        if (Indices is not null)
        {
            mesh.AllocIndices();
            Indices.CopyTo(mesh.IndicesAs<ushort>());
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static GlMeshData From(MeshGeometry geometry)
    {
        var triangles = geometry.TriangleCount;
        if (geometry.Positions.Length <= ushort.MaxValue + 1)
        {
            var count = geometry.Positions.Length;
            var positions = new Vector3[count];
            var normals = new Vector3[count];
            var uvs = new Vector2[count];
            for (var i = 0; i < count; i++)
            {
                positions[i] = GlSpace.Point(geometry.Positions[i]);
                normals[i] = GlSpace.Point(geometry.Normals[i]);
                uvs[i] = geometry.Uvs[i];
            }
            var indices = new ushort[triangles * 3];
            for (var t = 0; t < indices.Length; t += 3)
            {
                indices[t] = (ushort)geometry.Indices[t];
                indices[t + 1] = (ushort)geometry.Indices[t + 2];
                indices[t + 2] = (ushort)geometry.Indices[t + 1];
            }
            return new GlMeshData(positions, normals, uvs, indices, triangles);
        }

        var flatPositions = new Vector3[triangles * 3];
        var flatNormals = new Vector3[triangles * 3];
        var flatUvs = new Vector2[triangles * 3];
        for (var t = 0; t < flatPositions.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Corners a, c, b: the same reversal as the indexed case.
                var source = geometry.Indices[t + (k == 0 ? 0 : 3 - k)];
                flatPositions[t + k] = GlSpace.Point(geometry.Positions[source]);
                flatNormals[t + k] = GlSpace.Point(geometry.Normals[source]);
                flatUvs[t + k] = geometry.Uvs[source];
            }
        }
        return new GlMeshData(flatPositions, flatNormals, flatUvs, null, triangles);
    }
}
