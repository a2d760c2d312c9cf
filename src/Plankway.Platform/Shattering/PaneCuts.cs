using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Platform.Shattering;

/// <summary>
/// The cuts a scene has made, by what was cut: the same mesh at the same scale struck at the same
/// point in its own frame, into the same number of pieces. A level has many gates of one kind, each
/// struck where its hit points say, so a level's panes share a handful of cuts; every pane still makes
/// its pieces (objects, meshes, materials) of its own from the shared geometry.
/// </summary>
internal sealed class PaneCuts
{
    /// <summary>Strike points this close together (in the glass's frame, a millimetre) count as one.</summary>
    private const float PointGrid = 1000f;

    private readonly Dictionary<Key, Cut> _cuts = new();

    public bool TryGet(Mesh mesh, Vector3 scale, Vector3 point, int pieces, out Cut cut) =>
        _cuts.TryGetValue(new Key(mesh, scale, Snap(point), pieces), out cut!);

    public void Add(Mesh mesh, Vector3 scale, Vector3 point, int pieces, Cut cut) =>
        _cuts[new Key(mesh, scale, Snap(point), pieces)] = cut;

    private static Vector3 Snap(Vector3 point) =>
        new(MathF.Round(point.X * PointGrid), MathF.Round(point.Y * PointGrid), MathF.Round(point.Z * PointGrid));

    private readonly record struct Key(Mesh Mesh, Vector3 Scale, Vector3 Point, int Pieces);

    /// <summary>One cut: each piece's geometry about its own centre, and that centre in the glass's frame.</summary>
    internal sealed class Cut(Mesh[] shapes, Vector3[] centres)
    {
        public Mesh[] Shapes { get; } = shapes;

        public Vector3[] Centres { get; } = centres;

        public int Count => Shapes.Length;
    }
}
