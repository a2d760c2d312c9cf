using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using Raylib_cs;
using Mesh = Plankway.Platform.Rendering.Mesh;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Uploads each mesh once: the built-in shapes when the renderer starts, run-time meshes as soon as an
/// object carrying one appears in the scene, switched on or not (a pane's pieces are cut when its level
/// comes up and wait switched off: uploading them at the break would stall that frame), else the first
/// time they are drawn (kept in <see cref="Mesh.HostData"/>). Run-time meshes nobody drew for a while
/// (the pieces of a shattered pane after they are gone) are freed again; one uploaded ahead stays as
/// long as its renderer lives.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;
    private const int SweepInterval = 300;

    private readonly GpuMesh?[] _primitives = new GpuMesh?[Enum.GetValues<PrimitiveShape>().Length];
    private readonly List<GpuMesh> _runtime = new();
    private readonly List<Mesh> _runtimeOwners = new();
    private readonly GameLog _log;
    private readonly HashSet<SceneObject> _seenRoots = new();
    private readonly List<MeshRenderer> _found = new();
    private long _lastSweep;

    public GpuMeshCache(GameLog log)
    {
        _log = log;
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            if (shape != PrimitiveShape.Custom)
            {
                _primitives[(int)shape] = Upload(PrimitiveGeometry.Build(shape));
            }
        }
        // The first unload costs a small allocation (raylib's entry point is bound on first use): paid
        // here, once, rather than in the sweep that frees a gate's pieces mid-race.
        Unload(Upload(PrimitiveGeometry.Build(PrimitiveShape.Cube)));
    }

    public int RuntimeMeshCount => _runtime.Count;

    /// <summary>The uploaded mesh for a platform mesh, uploading it now if needed; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh, long frame)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            return _primitives[(int)mesh.Shape];
        }
        if (mesh.HostData is GpuMesh cached && cached.Owner == this && cached.IsLoaded)
        {
            cached.LastUsedFrame = frame;
            return cached;
        }
        if (mesh.Triangles.Length == 0)
        {
            return null;
        }
        var uploaded = Upload(FromRuntimeMesh(mesh));
        uploaded.LastUsedFrame = frame;
        mesh.HostData = uploaded;
        _runtime.Add(uploaded);
        _runtimeOwners.Add(mesh);
        return uploaded;
    }

    /// <summary>
    /// Uploads the run-time meshes under scene roots not seen before, switched-off objects included. A
    /// look at each root a frame: cheap, and nothing allocated once the set of roots has grown to size.
    /// </summary>
    public void PrepareNewRoots(Scene scene, long frame)
    {
        var count = scene.RootCount;
        if (_seenRoots.Count > count * 2 + 64)
        {
            // Forget roots that are gone; a root new this frame is still prepared below.
            _seenRoots.RemoveWhere(static r => !r.IsAlive);
        }
        for (var i = 0; i < count; i++)
        {
            var root = scene.GetRoot(i);
            if (!_seenRoots.Add(root))
            {
                continue;
            }
            _found.Clear();
            root.GetAllInChildren(_found, includeInactive: true);
            for (var r = 0; r < _found.Count; r++)
            {
                var renderer = _found[r];
                if (renderer.Mesh is { Shape: PrimitiveShape.Custom } mesh && Get(mesh, frame) is { } gpu && !renderer.IsActiveAndEnabled)
                {
                    gpu.PreparedFor = renderer;
                }
            }
        }
        _found.Clear();
    }

    /// <summary>Frees run-time meshes that have not been drawn for a while; cheap to call every frame.</summary>
    public void Sweep(long frame)
    {
        if (frame - _lastSweep < SweepInterval)
        {
            return;
        }
        _lastSweep = frame;
        for (var i = _runtime.Count - 1; i >= 0; i--)
        {
            var gpu = _runtime[i];
            if (frame - gpu.LastUsedFrame < UnusedFramesBeforeFree
                || (gpu.PreparedFor is { IsAlive: true } holder && ReferenceEquals(holder.Mesh, _runtimeOwners[i])))
            {
                continue;
            }
            Unload(gpu);
            var owner = _runtimeOwners[i];
            if (ReferenceEquals(owner.HostData, gpu))
            {
                owner.HostData = null;
            }
            _runtime.RemoveAt(i);
            _runtimeOwners.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _primitives)
        {
            if (gpu is not null)
            {
                Unload(gpu);
            }
        }
        for (var i = 0; i < _runtime.Count; i++)
        {
            Unload(_runtime[i]);
            if (ReferenceEquals(_runtimeOwners[i].HostData, _runtime[i]))
            {
                _runtimeOwners[i].HostData = null;
            }
        }
        _runtime.Clear();
        _runtimeOwners.Clear();
    }

    /// <summary>A run-time mesh with texture coordinates projected along each vertex's main normal axis.</summary>
    internal static MeshGeometry FromRuntimeMesh(Mesh mesh)
    {
        var uvs = new Vector2[mesh.Vertices.Length];
        for (var i = 0; i < uvs.Length; i++)
        {
            var p = mesh.Vertices[i];
            var n = Vector3.Abs(i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY);
            uvs[i] = n.Y >= n.X && n.Y >= n.Z ? new Vector2(p.X, p.Z)
                : n.X >= n.Z ? new Vector2(p.Z, p.Y)
                : new Vector2(p.X, p.Y);
            uvs[i] += new Vector2(0.5f);
        }
        var normals = mesh.Normals;
        if (normals.Length != mesh.Vertices.Length)
        {
            // Normals that do not match the vertices would light as nonsense; point them all up instead.
            normals = new Vector3[mesh.Vertices.Length];
            Array.Fill(normals, Vector3.UnitY);
        }
        return new MeshGeometry(mesh.Vertices, normals, uvs, mesh.Triangles);
    }

    private GpuMesh Upload(MeshGeometry geometry)
    {
        var data = GlMeshData.From(geometry);
        var mesh = data.Upload();
        if (mesh.VaoId == 0)
        {
            _log.Error($"Could not upload a mesh of {data.TriangleCount} triangles.");
        }
        return new GpuMesh(this, mesh, data.TriangleCount) { IsLoaded = true };
    }

    private static void Unload(GpuMesh gpu)
    {
        if (gpu.IsLoaded)
        {
            Raylib.UnloadMesh(gpu.Mesh);
            gpu.IsLoaded = false;
        }
    }
}
