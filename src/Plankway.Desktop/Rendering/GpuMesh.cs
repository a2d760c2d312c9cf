namespace Plankway.Desktop.Rendering;

/// <summary>Geometry living on the GPU, made by one <see cref="GpuMeshCache"/>.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(GpuMeshCache owner, Raylib_cs.Mesh mesh, int triangleCount)
    {
        Owner = owner;
        Mesh = mesh;
        TriangleCount = triangleCount;
    }

    public GpuMeshCache Owner { get; }

    public Raylib_cs.Mesh Mesh;

    public int TriangleCount { get; }

    /// <summary>Frame this mesh was last drawn in; run-time meshes unused for a while are freed.</summary>
    public long LastUsedFrame;

    public bool IsLoaded;

    /// <summary>The renderer it was uploaded ahead for, while still switched off; kept while that renderer lives.</summary>
    public Plankway.Platform.Rendering.MeshRenderer? PreparedFor;
}
