using System.Numerics;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Triangles in our world's axes, ready to upload: each triangle is clockwise seen from outside
/// (cross(b - a, c - a) points out), as the platform's meshes are.
/// </summary>
internal sealed class MeshGeometry
{
    public MeshGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
