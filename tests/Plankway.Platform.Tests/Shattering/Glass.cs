using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using Plankway.Platform.Shattering;
using GameScene = Plankway.Platform.Scene.Scene;

namespace Plankway.Platform.Tests.Shattering;

/// <summary>Panes to break and ways to look at the pieces, worked out from the pieces' meshes alone.</summary>
internal static class Glass
{
    public const int PaneLayer = 5;

    public static readonly Color Tint = new(0.2f, 0.6f, 1f, 100f / 255f);

    public static HeadlessHost Host(int seed = 7)
    {
        var host = new HeadlessHost(seed);
        host.Scene.RethrowComponentErrors = true;
        return host;
    }

    /// <summary>A pane as a gate has it: tinted see-through material, a collider, a body, the toolkit and a listener.</summary>
    public static SceneObject Pane(GameScene scene, Vector3 position, Vector3 euler, Vector3 scale, Mesh? mesh = null, bool shatterable = true)
    {
        var pane = scene.CreateObject("pane");
        pane.Layer = PaneLayer;
        pane.Tag = "Glass";
        pane.Placement.Position = position;
        pane.Placement.EulerAngles = euler;
        pane.Placement.LocalScale = scale;
        var renderer = pane.Add<MeshRenderer>();
        renderer.Mesh = mesh ?? Mesh.Cube;
        renderer.SharedMaterial = new Material("glass") { Color = Tint };
        pane.Add<BoxCollider>();
        var body = pane.Add<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        if (shatterable)
        {
            pane.Add<Shatterable>();
        }
        pane.Add<SplitRecorder>();
        return pane;
    }

    /// <summary>The gate's thin pane, turned and off the origin.</summary>
    public static SceneObject GatePane(GameScene scene) =>
        Pane(scene, new Vector3(1f, 1.5f, 14f), new Vector3(0f, 30f, 0f), new Vector3(3f, 2f, 0.1f));

    /// <summary>A point on the pane's front face, a little off its middle, in world space.</summary>
    public static Vector3 FrontPoint(SceneObject pane) => pane.Placement.TransformPoint(new Vector3(0.2f, -0.1f, -0.5f));

    /// <summary>Divergence theorem over the triangles; positive when they are wound outwards.</summary>
    public static float Volume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        }
        return volume / 6f;
    }

    /// <summary>Every vertex lies on the inner side of every triangle's plane, and each vertex normal is its face's.</summary>
    public static void AssertConvexAndFaceted(Mesh mesh, string name)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.True(t.Length >= 12, $"{name} has only {t.Length / 3} triangles");
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, normal) = Plane(mesh, i);
            for (var k = 0; k < v.Length; k++)
            {
                var outside = Vector3.Dot(normal, v[k] - a);
                Assert.True(outside <= 1e-4f, $"{name}: vertex {k} is {outside} outside triangle {i / 3}");
            }
            for (var corner = 0; corner < 3; corner++)
            {
                Assert.True(Vector3.Dot(normal, mesh.Normals[t[i + corner]]) > 0.999f, $"{name}: triangle {i / 3} has a normal off its face");
            }
        }
    }

    /// <summary>True when a piece-local point is strictly inside every face plane of a convex piece.</summary>
    public static bool Contains(Mesh mesh, Vector3 local)
    {
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, normal) = Plane(mesh, i);
            if (normal != Vector3.Zero && Vector3.Dot(normal, local - a) >= 0f)
            {
                return false;
            }
        }
        return true;
    }

    public static Mesh MeshOf(SceneObject piece) => piece.Get<MeshRenderer>()!.Mesh!;

    /// <summary>A convex triangular prism: legs of 1 along x and y, 0.5 deep along z, wound outwards.</summary>
    public static Mesh Prism()
    {
        Vector3[] corners =
        [
            new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f),
            new(0f, 0f, 0.5f), new(1f, 0f, 0.5f), new(0f, 1f, 0.5f),
        ];
        int[][] faces = [[0, 1, 2], [3, 4, 5], [0, 1, 4, 3], [1, 2, 5, 4], [2, 0, 3, 5]];
        return Outward("prism", corners, faces);
    }

    /// <summary>Two unit cubes apart along x: not convex, so broken as the box round both.</summary>
    public static Mesh TwoBlocks()
    {
        var corners = new List<Vector3>();
        var faces = new List<int[]>();
        foreach (var x in new[] { 0f, 2f })
        {
            var first = corners.Count;
            for (var i = 0; i < 8; i++)
            {
                corners.Add(new Vector3(x + (i & 1), (i >> 1) & 1, (i >> 2) & 1));
            }
            int[][] quads = [[0, 1, 3, 2], [4, 5, 7, 6], [0, 1, 5, 4], [2, 3, 7, 6], [0, 2, 6, 4], [1, 3, 7, 5]];
            foreach (var quad in quads)
            {
                faces.Add([first + quad[0], first + quad[1], first + quad[2], first + quad[3]]);
            }
        }
        return Outward("two blocks", corners.ToArray(), faces.ToArray(), separateParts: true);
    }

    private static (Vector3 A, Vector3 Normal) Plane(Mesh mesh, int triangle)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var a = v[t[triangle]];
        var n = Vector3.Cross(v[t[triangle + 1]] - a, v[t[triangle + 2]] - a);
        return (a, n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero);
    }

    /// <summary>Fans each polygon into triangles turned to face away from the middle of their part.</summary>
    private static Mesh Outward(string name, Vector3[] corners, int[][] faces, bool separateParts = false)
    {
        var triangles = new List<int>();
        foreach (var face in faces)
        {
            var middle = Vector3.Zero;
            var part = separateParts ? corners.Skip(face[0] / 8 * 8).Take(8).ToArray() : corners;
            foreach (var c in part)
            {
                middle += c;
            }
            middle /= part.Length;
            for (var i = 1; i < face.Length - 1; i++)
            {
                int a = face[0], b = face[i], c = face[i + 1];
                var n = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
                if (Vector3.Dot(n, corners[a] - middle) < 0f)
                {
                    (b, c) = (c, b);
                }
                triangles.AddRange([a, b, c]);
            }
        }
        return new Mesh(name, corners, triangles.ToArray());
    }
}

/// <summary>Hears "PostSplit" as a game behaviour on the pane would.</summary>
internal sealed class SplitRecorder : Behaviour
{
    public readonly List<SceneObject[]> Calls = new();

    private void PostSplit(SceneObject[] pieces) => Calls.Add(pieces);
}
