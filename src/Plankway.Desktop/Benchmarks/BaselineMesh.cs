namespace Plankway.Desktop.Benchmarks;

/// <summary>A mesh the baseline loop uploaded for itself, apart from the renderer's cache.</summary>
internal sealed class BaselineMesh
{
    public BaselineMesh(Raylib_cs.Mesh mesh, int triangleCount)
    {
        Mesh = mesh;
        TriangleCount = triangleCount;
    }

    public Raylib_cs.Mesh Mesh { get; }

    public int TriangleCount { get; }
}
