using System.Numerics;
using System.Runtime.CompilerServices;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>
/// A solid or trigger shape on a scene object, placed by the object's placement (position,
/// rotation, lossy scale) plus a local <see cref="Center"/> offset. Its tag and layer are the
/// object's. A collider with a <see cref="PhysicsBody"/> on its object or a parent moves with
/// that body; one without is static. It takes part in physics while it runs.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private Matrix4x4 _shapeMatrix;
    private int _shapePlacementVersion;
    private bool _shapeDirty = true;

    // Where the world kept the frame of this box's parent the last time it was built.
    private int _boxFrameSlot = -1;

    /// <summary>The world shape as of the last refresh; the world refreshes it every step.</summary>
    internal WorldShape Shape;

    /// <summary>Goes up whenever <see cref="Shape"/> is built anew: an overlap found with the same versions still holds.</summary>
    internal int ShapeVersion;

    /// <summary>Order of joining the physics world, 0 while not in it; a re-enabled collider joins anew.</summary>
    internal int RegistrationId;

    /// <summary>The body found at enable and at the start of each physics step.</summary>
    internal PhysicsBody? CachedBody;

    /// <summary>Where the world's sweep keeps this collider, -1 while it keeps it nowhere.</summary>
    internal int SweepSlot = -1;

    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            if (RegistrationId != 0)
            {
                Scene?.Physics.MarkKindsChanged();
            }
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The enabled body on this object or its nearest parent, or null for a static collider.</summary>
    /// <remarks>
    /// Only looked up: the world takes a new body on at its next step, together with what its sweep keeps
    /// about which pairs can matter, so that asking never leaves the world half aware of the change.
    /// </remarks>
    public PhysicsBody? Body => FindBody();

    /// <summary>The world box around the shape as the object stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return new Bounds(Shape.Min, Shape.Max);
        }
    }

    public int Layer => Owner.Layer;

    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    protected internal sealed override void OnEnabled()
    {
        CachedBody = FindBody();
        _shapeDirty = true;
        Scene?.Physics.Add(this);
    }

    protected internal sealed override void OnDisabled() => Scene?.Physics.Remove(this);

    protected internal sealed override void OnCloned()
    {
        // A copy comes with the original's run-time fields; it joins the world on its own.
        RegistrationId = 0;
        CachedBody = null;
        _shapeDirty = true;
        Shape = default;
        ShapeVersion++;
        SweepSlot = -1;
    }

    /// <summary>Recomputes the world shape when the placement or a size changed since the last time.</summary>
    internal void RefreshShape() => RefreshShape(Owner.Placement, RegistrationId != 0 ? Scene?.Physics : null);

    /// <summary>
    /// <see cref="RefreshShape()"/> with the object's placement and the world this collider runs in (told
    /// of a rebuilt shape) already at hand: the world's own refresh knows both without reading the object.
    /// </summary>
    internal void RefreshShape(Placement placement, PhysicsWorld? world)
    {
        // Most colliders stand still: an unchanged placement needs no matrix at all.
        if (!_shapeDirty && placement.WorldVersion == _shapePlacementVersion)
        {
            return;
        }
        _shapePlacementVersion = placement.WorldVersion;
        ref readonly var matrix = ref placement.WorldMatrix;
        if (!_shapeDirty && matrix == _shapeMatrix)
        {
            return;
        }
        _shapeMatrix = matrix;
        _shapeDirty = false;
        ShapeVersion++;
        var worldCenter = Vector3.Transform(_center, matrix);
        if (world is not null && this is BoxCollider box && placement.ParentPlacement is { } parent)
        {
            world.BuildBoxUnder(ref Shape, placement, parent, matrix, worldCenter, box.Size, ref _boxFrameSlot);
        }
        else
        {
            BuildShape(ref Shape, worldCenter, placement.Rotation, LossyScaleOf(matrix));
        }
        // After the shape is built: the world's sweep reads the new extent from it straight away.
        world?.NoteShapeRebuilt(this);
    }

    /// <summary>The lengths of a world matrix's first three rows: the scale along the object's own axes.</summary>
    internal static Vector3 LossyScaleOf(in Matrix4x4 matrix) => new(
        new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
        new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(),
        new Vector3(matrix.M31, matrix.M32, matrix.M33).Length());

    internal PhysicsBody? FindBody()
    {
        for (var o = Owner; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PhysicsBody body && body.IsEnabled && !body.IsDestroyed)
                {
                    return body;
                }
            }
        }
        return null;
    }

    private protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        if (RegistrationId != 0)
        {
            Scene?.Physics.MarkShapesChanged();
        }
    }

    /// <summary>Builds the shape in world space from the world centre, the object's rotation and its lossy scale.</summary>
    private protected abstract void BuildShape(ref WorldShape shape, Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    /// <summary>A size that a hostile value (NaN, infinity, negative) cannot turn into a poisoned shape.</summary>
    // Inlined: a box asks it three times each time it is built, and most builds are of carried planks moving every step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected static float Extent(float value)
    {
        var magnitude = MathF.Abs(value);
        return float.IsFinite(magnitude) ? magnitude : 0f;
    }
}
