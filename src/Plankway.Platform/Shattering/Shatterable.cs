using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using GameScene = Plankway.Platform.Scene.Scene;

namespace Plankway.Platform.Shattering;

/// <summary>
/// Lets an object of glass burst into pieces. The game sends it the message "Shatter" with a world
/// point; it cuts the object's mesh (a box, or any mesh taken as its bounding box, or a convex mesh
/// as it is) into convex pieces that crowd round that point and together fill the object. Each piece
/// is a new object at the scene root where its part of the glass was, with the glass's tag and
/// layer, a faceted mesh, an own copy of the glass's material (so each piece fades alone), a falling
/// body pushed away from the point and a little up, a box collider round it, and a spin. The object
/// itself then stops showing and colliding (its own mesh renderer, colliders and body are switched
/// off; its behaviours and children are left alone), and every behaviour on it is sent "PostSplit"
/// with the pieces as a <c>SceneObject[]</c>. Pieces live until someone destroys them.
/// <para>
/// The pieces are drawn from the scene's random source, so a run with one seed breaks the same way
/// each time. Cutting allocates; "PrepareShatter" with the point a break will come from cuts ahead of time,
/// so that the break itself only switches the waiting pieces on.
/// </para>
/// </summary>
public sealed class Shatterable : Behaviour
{
    private const int MostPieces = 48;

    // Up to this share of the push goes upwards, so pieces fly up and out rather than skim the ground.
    private const float UpShare = 0.35f;

    private int _pieceCount = 10;
    private float _impulseStrength = 2.5f;
    private int _maxBreaks = 1;
    private float _maxSpinSpeed = 540f;
    private bool _isBroken;

    // A prepared break counts for a strike this close (in the glass's frame) to the prepared point.
    private const float PreparedPointSlack = 0.05f;

    private SceneObject[]? _prepared;
    private Vector3[]? _preparedCentres;
    private Vector3 _preparedPoint;

    /// <summary>How many pieces a break makes, 2 to 48 (a few fewer when seeds fall too close together).</summary>
    public int PieceCount
    {
        get => _pieceCount;
        set => _pieceCount = value is >= 2 and <= MostPieces
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"A piece count is 2 to {MostPieces}.");
    }

    /// <summary>Speed, in world units per second, with which a piece flies away from the point of the break.</summary>
    public float ImpulseStrength
    {
        get => _impulseStrength;
        set => _impulseStrength = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "An impulse strength is zero or more.");
    }

    /// <summary>
    /// How many times the glass breaks in turn: 1 (the default) breaks this object only; 2 gives each
    /// piece a <see cref="Shatterable"/> of its own that may break once more, and so on; 0 never breaks.
    /// An object that broke never breaks again. Pieces of pieces are handed to "PostSplit" on the piece
    /// that broke, which has no game behaviours of its own to look after them.
    /// </summary>
    public int MaxBreaks
    {
        get => _maxBreaks;
        set => _maxBreaks = value is >= 0 and <= 4
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Glass breaks 0 to 4 times in turn.");
    }

    /// <summary>Fastest spin of a piece, in degrees per second; each piece takes a random share of it.</summary>
    public float MaxSpinSpeed
    {
        get => _maxSpinSpeed;
        set => _maxSpinSpeed = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A spin speed is zero or more.");
    }

    /// <summary>True once this object has broken.</summary>
    public bool IsBroken => _isBroken;

    /// <summary>
    /// Cuts the pieces for a break at <paramref name="worldPoint"/> now (the message "PrepareShatter"), so
    /// that the break itself makes nothing new: play should not stall or churn memory when something
    /// is smashed. The pieces wait, switched off, until <see cref="Shatter"/> is asked for the same point;
    /// a break elsewhere cuts afresh. Only the first preparation counts.
    /// </summary>
    public void PrepareShatter(Vector3 worldPoint)
    {
        var scene = Scene;
        if (_prepared is not null || _isBroken || _maxBreaks < 1 || scene is null || !IsFinite(worldPoint))
        {
            return;
        }
        if (!TryCut(worldPoint, out var renderer, out var cut))
        {
            return;
        }
        var placement = Placement;
        var material = renderer.HasOwnMaterial ? renderer.Material : renderer.SharedMaterial;
        var pieces = new SceneObject[cut.Count];
        for (var i = 0; i < cut.Count; i++)
        {
            pieces[i] = MakePiece(scene, cut.Shapes[i], i, material);
            pieces[i].SetActive(false);
        }
        _prepared = pieces;
        _preparedCentres = cut.Centres;
        _preparedPoint = Vector3.Transform(worldPoint - placement.Position, Quaternion.Inverse(placement.Rotation));
    }

    /// <summary>Breaks the object at a world point (the message "Shatter"); does nothing once broken.</summary>
    public void Shatter(Vector3 worldPoint)
    {
        var scene = Scene;
        if (_isBroken || _maxBreaks < 1 || scene is null)
        {
            return;
        }
        if (!IsFinite(worldPoint))
        {
            Log.Warning($"{Owner.Name} was asked to shatter at {worldPoint}; it stays whole.");
            return;
        }
        var renderer = Get<MeshRenderer>();
        if (renderer?.Mesh is null)
        {
            Log.Warning($"{Owner.Name} has no mesh to shatter; it stays whole.");
            return;
        }

        // The glass's frame: its world position and rotation, with its scale baked into the shape.
        var placement = Placement;
        var position = placement.Position;
        var rotation = placement.Rotation;
        var local = Vector3.Transform(worldPoint - position, Quaternion.Inverse(rotation));
        SceneObject[] pieces;
        Vector3[] centres;
        if (_prepared is not null && Vector3.DistanceSquared(local, _preparedPoint) < PreparedPointSlack * PreparedPointSlack)
        {
            pieces = _prepared;
            centres = _preparedCentres!;
            _prepared = null;
            _preparedCentres = null;
        }
        else
        {
            DiscardPrepared();
            if (!TryCut(worldPoint, out _, out var cut))
            {
                return;
            }
            var cutMaterial = renderer.HasOwnMaterial ? renderer.Material : renderer.SharedMaterial;
            pieces = new SceneObject[cut.Count];
            centres = cut.Centres;
            for (var i = 0; i < cut.Count; i++)
            {
                pieces[i] = MakePiece(scene, cut.Shapes[i], i, cutMaterial);
                pieces[i].SetActive(false);
            }
        }
        _isBroken = true;

        var material = renderer.HasOwnMaterial ? renderer.Material : renderer.SharedMaterial;
        var paneBody = Get<PhysicsBody>();
        var carried = paneBody is { IsActiveAndEnabled: true, IsKinematic: false } ? paneBody.Velocity : Vector3.Zero;
        for (var i = 0; i < pieces.Length; i++)
        {
            Launch(pieces[i], centres[i], position, rotation, worldPoint, material, carried);
        }

        Hide(renderer);
        Owner.SendMessage("PostSplit", pieces);
    }

    protected internal override void OnDestroyed() => DiscardPrepared();

    private void DiscardPrepared()
    {
        if (_prepared is null)
        {
            return;
        }
        for (var i = 0; i < _prepared.Length; i++)
        {
            Destroy(_prepared[i]);
        }
        _prepared = null;
        _preparedCentres = null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool TryCut(Vector3 worldPoint, out MeshRenderer renderer, out PaneCuts.Cut cut)
    {
        renderer = Get<MeshRenderer>()!;
        cut = null!;
        if (renderer?.Mesh is not { } mesh)
        {
            Log.Warning($"{Owner.Name} has no mesh to shatter; it stays whole.");
            return false;
        }
        var placement = Placement;
        var scale = placement.LossyScale;
        var (shape, min, max) = ShapeOf(mesh, scale);
        var hit = Vector3.Transform(worldPoint - placement.Position, Quaternion.Inverse(placement.Rotation));
        var cuts = Scene!.PaneCuts;
        if (cuts.TryGet(mesh, scale, hit, _pieceCount, out var known))
        {
            // The same draws as a cut of its own would take, so that the rest of the run goes as it would.
            PaneCutter.PlaceSeeds(min, max, hit, _pieceCount, Random);
            cut = known;
            return true;
        }
        var cells = PaneCutter.Cut(shape, min, max, hit, _pieceCount, Random);
        if (cells.Count == 0)
        {
            Log.Warning($"{Owner.Name} is too thin to shatter; it stays whole.");
            return false;
        }
        var shapes = new Mesh[cells.Count];
        var centres = new Vector3[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            centres[i] = cells[i].Centroid();
            shapes[i] = cells[i].ToMesh($"{Owner.Name} piece {i}", centres[i]);
        }
        cut = new PaneCuts.Cut(shapes, centres);
        cuts.Add(mesh, scale, hit, _pieceCount, cut);
        return true;
    }

    /// <summary>A piece's object with everything it needs, at the scene root; where and how it flies is set at the break.</summary>
    private SceneObject MakePiece(GameScene scene, Mesh shape, int index, Material? material)
    {
        var name = $"{Owner.Name} piece {index}";
        // A mesh of the piece's own over the cut's shared (never changed) arrays.
        var mesh = new Mesh(name, shape.Vertices, shape.Triangles, shape.Normals);
        var piece = scene.CreateObject(name);
        piece.Tag = Owner.Tag;
        piece.Layer = Owner.Layer;

        var renderer = piece.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        // Its own instance now, so that fading one piece leaves the glass and the other pieces alone.
        _ = renderer.Material;

        var collider = piece.Add<BoxCollider>();
        collider.Size = Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.01f));
        collider.Center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        piece.Add<PhysicsBody>();
        piece.Add<ShardSpin>();

        if (_maxBreaks > 1)
        {
            var again = piece.Add<Shatterable>();
            again._pieceCount = _pieceCount;
            again._impulseStrength = _impulseStrength;
            again._maxBreaks = _maxBreaks - 1;
            again._maxSpinSpeed = _maxSpinSpeed;
        }
        return piece;
    }

    /// <summary>Puts a piece where its part of the glass is now, in the glass's current look, and sends it flying.</summary>
    private void Launch(SceneObject piece, Vector3 centre, Vector3 position, Quaternion rotation, Vector3 worldPoint,
        Material? material, Vector3 carried)
    {
        var worldCentre = position + Vector3.Transform(centre, rotation);
        piece.Placement.SetPositionAndRotation(worldCentre, rotation);
        var renderer = piece.Get<MeshRenderer>();
        if (renderer is not null && material is not null)
        {
            renderer.Material.CopyLookFrom(material);
        }
        piece.SetActive(true);

        var away = worldCentre - worldPoint;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Transform(Vector3.UnitZ, rotation);
        // Pieces below the point fly out level rather than down into the ground at once.
        away.Y = MathF.Max(away.Y, 0f);
        var push = away * Random.Range(0.6f, 1.2f) + Vector3.UnitY * (UpShare * Random.Range(0.5f, 1.5f));
        var body = piece.Get<PhysicsBody>();
        if (body is not null)
        {
            body.Velocity = carried;
            body.AddForce(push * (_impulseStrength * body.Mass), PushMode.Impulse);
        }

        var spin = piece.Get<ShardSpin>();
        if (spin is not null)
        {
            spin.Axis = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            spin.DegreesPerSecond = _maxSpinSpeed * Random.Range(0.3f, 1f);
        }
    }

    /// <summary>The solid to cut, in the glass's frame with its scale applied, and the box round it.</summary>
    private static (ConvexCell Shape, Vector3 Min, Vector3 Max) ShapeOf(Mesh mesh, Vector3 scale)
    {
        var min = mesh.BoundsMin * scale;
        var max = mesh.BoundsMax * scale;
        // A flat mesh (a plane) still breaks: it is given a thin slab to cut.
        var thinnest = Math.Max((max - min).Length() * 0.01f, 0.001f);
        for (var axis = 0; axis < 3; axis++)
        {
            if (max[axis] - min[axis] < thinnest)
            {
                var middle = (min[axis] + max[axis]) * 0.5f;
                min[axis] = middle - thinnest * 0.5f;
                max[axis] = middle + thinnest * 0.5f;
            }
        }
        var shape = ConvexCell.Box(min, max);
        if (mesh.Shape == PrimitiveShape.Custom && IsConvex(mesh, scale, shape.Epsilon))
        {
            // The box cut down by every face plane is the mesh itself: a piece breaks as the piece it is.
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]] * scale;
                var normal = Vector3.Cross(v[t[i + 1]] * scale - a, v[t[i + 2]] * scale - a);
                if (normal.LengthSquared() > 1e-20f)
                {
                    normal = Vector3.Normalize(normal);
                    shape.Clip(normal, Vector3.Dot(normal, a));
                }
            }
            if (shape.IsEmpty)
            {
                shape = ConvexCell.Box(min, max);
            }
        }
        return (shape, min, max);
    }

    private static bool IsConvex(Mesh mesh, Vector3 scale, float epsilon)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (t.Length < 12)
        {
            return false;
        }
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]] * scale;
            var normal = Vector3.Cross(v[t[i + 1]] * scale - a, v[t[i + 2]] * scale - a);
            var length = normal.Length();
            if (length < 1e-10f)
            {
                continue;
            }
            normal /= length;
            for (var k = 0; k < v.Length; k++)
            {
                if (Vector3.Dot(normal, v[k] * scale - a) > epsilon * 10f)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Hide(MeshRenderer renderer)
    {
        renderer.IsEnabled = false;
        var owner = Owner;
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            var component = owner.GetComponentAt(i);
            if (component is Collider or PhysicsBody)
            {
                component.IsEnabled = false;
            }
        }
    }
}
