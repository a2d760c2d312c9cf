using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Scene;

/// <summary>
/// Where a scene object sits: local position, rotation and scale relative to its parent,
/// with the world values derived and cached until something above changes.
/// </summary>
public sealed class Placement
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;

    // The world rotation is worked out apart from the matrix and only when asked for: most readers
    // (the painter, the sightline, hit tests) want the matrix alone, and a bone moved every frame
    // would otherwise pay a quaternion product and a normalisation it never uses. Dirty whenever the
    // matrix is.
    private bool _rotationDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;

    // The world rotation last worked out for a child, and the child's local rotation it was worked out
    // for: the planks of a stack all keep their template's turn, so the first one asked works out the
    // product and the others read it. Holds while this placement's own rotation does, so it is forgotten
    // whenever this placement is marked dirty.
    private bool _childRotationKnown;
    private Quaternion _childLocalRotation;
    private Quaternion _childRotation;

    // The local matrix changes only with the local values, while most placements whose world matrix
    // is worked out again moved because something above them did (whatever rides on a moving parent).
    // Dirty whenever a local value is set.
    private bool _localMatrixDirty = true;
    private Matrix4x4 _localMatrix;

    // The inverse of the world matrix, for world positions set step after step below a parent that
    // stays put. Worked out when asked for; dirty whenever the matrix is.
    private bool _inverseDirty = true;
    private bool _invertible;
    private Matrix4x4 _worldToLocal;

    // The placements of the owner's children, in the order of its own list, kept in step by the object
    // as children come and go: marking a subtree dirty then reads the placements alone, not each child
    // object and its list on the way. Room for as many as the object's list has from the start, so that
    // a first child attached mid-race finds room here too.
    private Placement?[] _children = new Placement?[SceneObject.FirstChildRoom];
    private int _childCount;

    internal Placement(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    /// <summary>The parent object's placement, set by the object whenever its parent changes.</summary>
    /// <remarks>Kept here, not read through the objects: every step up a chain of world matrices reads it.</remarks>
    public Placement? Parent => ParentPlacement;

    internal Placement? ParentPlacement;

    public int ChildCount => Owner.ChildCount;

    public Placement GetChild(int index) => Owner.GetChild(index).Placement;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _localMatrixDirty = true;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localMatrixDirty = true;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _localMatrixDirty = true;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorldRotation();
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as far as a rotated, scaled hierarchy allows (axis lengths of the matrix).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            var m = _localToWorld;
            return new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// <see cref="LocalToWorld"/> read in place. The physics reads the matrix of every shape that moved,
    /// each step, and a whole matrix copied out field by field through the stack costs more than the
    /// few sums it is read for.
    /// </summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return ref _localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateInverse();
        return _invertible ? Vector3.Transform(world, _worldToLocal) : world - _worldPosition;
    }

    /// <summary>A direction from local to world space: rotation only, no scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A direction from world into local space: rotation only, no scale.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 localEulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(localEulerDegrees);

    /// <summary>Turns about one of the object's own axes.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathX.Deg2Rad);

    /// <summary>Attaches to a new parent (null: the scene root), keeping the world placement unless asked not to.</summary>
    public void SetParent(Placement? parent, bool keepWorldPlacement = true) =>
        Owner.SetParent(parent?.Owner, keepWorldPlacement);

    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        _localMatrixDirty = true;
        MarkDirty();
    }

    /// <summary>
    /// <see cref="SetLocal"/> for a pose: an animator sets every bone it knows each frame, many of them to
    /// where they already are, and the world matrices below such a bone (a whole plank stack) stay good.
    /// Only where the parent is unchanged: a new parent needs the marking whatever the local values.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (Bitwise.Same(position, _localPosition) && Bitwise.Same(normalized, _localRotation) && Bitwise.Same(scale, _localScale))
        {
            return;
        }
        _localPosition = position;
        _localRotation = normalized;
        _localScale = scale;
        _localMatrixDirty = true;
        MarkDirty();
    }

    /// <summary>
    /// Goes up each time the world placement may have changed (clean to dirty), so that something
    /// derived from it can tell it is still current without working the world matrix out.
    /// </summary>
    internal int WorldVersion { get; private set; }

    internal void MarkDirty()
    {
        // Everything below a dirty placement is dirty already: a clean child under a dirty parent
        // never exists. Most calls end here (a pose sets bones below one it has just marked, and
        // nothing reads the world of many placements), so the test is kept small enough to be inlined.
        if (!_worldDirty)
        {
            MarkCleanDirty();
        }
    }

    private void MarkCleanDirty()
    {
        _worldDirty = true;
        _rotationDirty = true;
        _inverseDirty = true;
        _childRotationKnown = false;
        WorldVersion++;
        var children = _children;
        for (var i = 0; i < _childCount; i++)
        {
            children[i]!.MarkDirty();
        }
    }

    internal void AddChild(Placement child, int room)
    {
        if (_childCount == _children.Length)
        {
            Array.Resize(ref _children, Math.Max(room, _childCount + 1));
        }
        _children[_childCount++] = child;
    }

    internal void RemoveChildAt(int index)
    {
        _childCount--;
        Array.Copy(_children, index + 1, _children, index, _childCount - index);
        _children[_childCount] = null;
    }

    internal void EnsureChildRoom(int room)
    {
        if (_children.Length < room)
        {
            Array.Resize(ref _children, room);
        }
    }

    private void UpdateWorld()
    {
        // Most reads find the matrix current: the test alone is small enough to be inlined.
        if (_worldDirty)
        {
            RecomputeWorld();
        }
    }

    private void RecomputeWorld()
    {
        if (_localMatrixDirty)
        {
            UpdateLocalMatrix();
            _localMatrixDirty = false;
        }
        var parent = Parent;
        if (parent is null)
        {
            _localToWorld = _localMatrix;
            _worldPosition = _localPosition;
        }
        else
        {
            // The parent's matrix in place and brought up to date first, so that the local one is read
            // after the call and not kept aside across it.
            ref readonly var parentToWorld = ref parent.WorldMatrix;
            _localToWorld = _localMatrix * parentToWorld;
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
        }
        _worldDirty = false;
    }

    private void UpdateLocalMatrix()
    {
        // Scale, then turn, then move, written out: the two products with a scale and a translation
        // only scale the rotation's rows and set the last row, so they are left out. Made a row at a
        // time and stored whole: rows stored in parts and soon read whole would wait on the parts.
        var turn = Matrix4x4.CreateFromQuaternion(_localRotation);
        var scale = _localScale;
        _localMatrix = Matrix4x4.Create(
            turn.X * new Vector4(scale.X, scale.X, scale.X, 1f),
            turn.Y * new Vector4(scale.Y, scale.Y, scale.Y, 1f),
            turn.Z * new Vector4(scale.Z, scale.Z, scale.Z, 1f),
            new Vector4(_localPosition, turn.M44));
    }

    private void UpdateInverse()
    {
        // The matrix first, as for the rotation: a clean inverse always means a clean matrix.
        UpdateWorld();
        if (!_inverseDirty)
        {
            return;
        }
        _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
        _inverseDirty = false;
    }

    private void UpdateWorldRotation()
    {
        // The matrix first, so that a clean rotation always means a clean matrix: the early way out of
        // MarkDirty counts on it.
        UpdateWorld();
        if (!_rotationDirty)
        {
            return;
        }
        var parent = Parent;
        _worldRotation = parent is null ? _localRotation : parent.RotationOfChild(_localRotation);
        _rotationDirty = false;
    }

    /// <summary>The world rotation of a child with this local rotation.</summary>
    private Quaternion RotationOfChild(Quaternion localRotation)
    {
        UpdateWorldRotation();
        if (!_childRotationKnown || !Bitwise.Same(localRotation, _childLocalRotation))
        {
            _childLocalRotation = localRotation;
            _childRotation = Quaternion.Normalize(_worldRotation * localRotation);
            _childRotationKnown = true;
        }
        return _childRotation;
    }
}
