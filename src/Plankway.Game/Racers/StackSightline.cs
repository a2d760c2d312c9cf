using System.Numerics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Keeps a runner's head in view behind its own plank stack: the stack rides on the back, between the
/// runner and a camera that follows from behind, and once it is taller than the runner it would hide
/// the runner altogether. Every carried plank that stands in the line from the camera to the head is
/// drawn see-through; it is solid again as soon as it is out of the line or leaves the stack.
/// </summary>
public class StackSightline : Behaviour
{
    /// <summary>How see-through a plank in the way is drawn (its alpha): low, as ten or so of them lie one behind the other.</summary>
    public const float SeeThroughAlpha = 0.06f;

    // Planks within this much of the line count as in the way: the head is a ball, not a point.
    private const float HeadRadius = 0.3f;

    // The box test grows each plank by the head's radius along each of its three axes; in the world
    // that reaches at most three radii from the plank (the axes of a skewed parent need not be square).
    private const float GrownReach = 3f * HeadRadius;

    // Room for the rounding of a centre worked out another way than the box test's own matrix.
    private const float Slack = 0.01f;

    public StackController? stack;

    /// <summary>The head bone; the line runs to the middle of the head above it.</summary>
    public Placement? head;

    /// <summary>Height of the middle of the head above the head bone.</summary>
    public float headCentre = 0.3f;

    private readonly List<MeshRenderer> _faded = new(64);

    // One for the component, set up again each frame.
    private readonly StackLine _line = new(Matrix4x4.Identity, Vector3.Zero, Vector3.UnitZ);

    protected override void OnAfterFrame()
    {
        if (Scene is { IsDrawn: false })
        {
            // Nobody sees the picture: nothing to keep clear.
            RestoreAll();
            return;
        }
        RestoreLeavers();
        if (stack is null || stack.planks.Count == 0 || head is null || Scene?.Rendering.MainCamera is not { } camera)
        {
            return;
        }
        var eye = camera.Placement.Position;
        var target = head.Position + head.Up * headCentre;
        var holder = stack.Placement;
        var line = _line;
        line.Reset(holder.LocalToWorld, target, eye);
        var planks = stack.planks;
        for (var i = 0; i < planks.Count; i++)
        {
            var plank = planks[i];
            if (!plank.IsAlive || plank.Get<MeshRenderer>() is not { Mesh: { } mesh } renderer)
            {
                continue;
            }
            // Most planks lie below the head, beside the line or plainly across it. Telling so from the
            // stack's own matrix spares each of them its world matrix and the box test's inverse; the
            // few the quick look cannot be sure of get the full test.
            var sight = ReferenceEquals(renderer.Owner, plank) && ReferenceEquals(plank.Placement.Parent, holder)
                ? line.Look(plank.Placement, mesh.BoundsMin, mesh.BoundsMax)
                : Sight.Unsure;
            var inTheWay = sight == Sight.InTheWay
                || (sight == Sight.Unsure
                    && CameraClearance.Entry(renderer.Placement.LocalToWorld, mesh.BoundsMin, mesh.BoundsMax, target, eye, HeadRadius) < 1f);
            var index = IndexOfSame(_faded, renderer);
            if (inTheWay && index < 0)
            {
                SetAlpha(renderer, SeeThroughAlpha);
                _faded.Add(renderer);
            }
            else if (!inTheWay && index >= 0)
            {
                SetAlpha(renderer, 1f);
                _faded.RemoveAt(index);
            }
        }
    }

    protected override void OnDisabled() => RestoreAll();

    private void RestoreAll()
    {
        for (var i = 0; i < _faded.Count; i++)
        {
            if (_faded[i].IsAlive)
            {
                SetAlpha(_faded[i], 1f);
            }
        }
        _faded.Clear();
    }

    /// <summary>A plank laid as bridge or knocked off is solid again, whatever it was on the back.</summary>
    private void RestoreLeavers()
    {
        for (var i = _faded.Count - 1; i >= 0; i--)
        {
            var renderer = _faded[i];
            if (!renderer.IsAlive || stack is null || IndexOfSame(stack.planks, renderer.Owner) < 0)
            {
                if (renderer.IsAlive)
                {
                    SetAlpha(renderer, 1f);
                }
                _faded.RemoveAt(i);
            }
        }
    }

    /// <summary>What the quick look at a carried plank can tell.</summary>
    internal enum Sight
    {
        Unsure,
        Clear,
        InTheWay,
    }

    /// <summary>
    /// The line from the head to the camera as the planks on one stack see it, worked out once a frame:
    /// the stack's matrix, how much it can stretch and shrink a length, and the line's ends in its space.
    /// </summary>
    internal sealed class StackLine
    {
        private Matrix4x4 _parentToWorld;
        private float _stretch;
        private float _shrink;
        private bool _hasLocal;
        private Vector3 _from;
        private Vector3 _to;
        private Vector3 _fromInParent;
        private Vector3 _toInParent;
        private float _lineSize;
        private float _span;

        // The planks of a stack are copies of one template: what follows from a plank's turn, scale and
        // box alone is worked out for the first and kept while the next ones are the same.
        private PlankShape _shape;
        private bool _hasShape;

        public StackLine(in Matrix4x4 parentToWorld, Vector3 from, Vector3 to) => Reset(parentToWorld, from, to);

        public void Reset(in Matrix4x4 parentToWorld, Vector3 from, Vector3 to)
        {
            _parentToWorld = parentToWorld;
            _stretch = LargestStretch(parentToWorld);
            _from = from;
            _to = to;
            _hasLocal = Matrix4x4.Invert(parentToWorld, out var worldToParent);
            // The most the parent's matrix can shrink a length is the most its inverse stretches one.
            _shrink = _hasLocal ? LargestStretch(worldToParent) : float.PositiveInfinity;
            _hasLocal &= float.IsFinite(_shrink) && _shrink <= 1e4f;
            _fromInParent = _hasLocal ? Vector3.Transform(from, worldToParent) : default;
            _toInParent = _hasLocal ? Vector3.Transform(to, worldToParent) : default;
            _lineSize = MathF.Max(Largest(from), Largest(to));
            // Worked out as the box test does, from the same ends.
            _span = Vector3.Distance(from, to);
            _hasShape = false;
        }

        /// <summary>
        /// What the box test (<see cref="CameraClearance.Entry"/> with the head's radius) would say of a box
        /// on a child of the stack, told from the child's local values and the stack's matrix alone where
        /// that is sure: clear when it lies wholly below the head or the line passes beside it, in the way
        /// when the line plainly passes through it. Room is left for the rounding of working it out
        /// another way; near an edge, and where the box holds the head, it is unsure.
        /// </summary>
        public Sight Look(Placement child, Vector3 min, Vector3 max)
        {
            var position = child.LocalPosition;
            ref readonly var shape = ref ShapeOf(child.LocalRotation, child.LocalScale, min, max);
            var centre = Vector3.Transform(position + shape.TurnedCentre, _parentToWorld);
            var slack = Slack + MathF.Max(Largest(centre), _lineSize) * 1e-5f;
            // The box test passes over whatever lies wholly below the head.
            if (centre.Y + MathF.Min(shape.Ball, shape.ReachUpMost) + slack < _from.Y)
            {
                return Sight.Clear;
            }
            if (!shape.SeenInOwnSpace)
            {
                return DistanceToSegment(centre, _from, _to) > shape.Ball + GrownReach + slack ? Sight.Clear : Sight.Unsure;
            }
            // In the child's own units; the two ways of working out the line's ends differ by less than
            // the slack shrunk as the box's units are (twice over, as both round).
            var rounding = 2f * slack * shape.PerUnit;
            var grownMost = shape.GrownMost + rounding;
            var turnedPosition = Vector3.Transform(position, shape.TurnBack);
            // The line from the head, along a direction that is the same for every plank of the shape.
            var a = (shape.FromTurned - turnedPosition) * shape.InverseScale - shape.CentreInChild;
            if (Enter(a, shape.Along, grownMost) > 1f)
            {
                return Sight.Clear;
            }
            // In the way for sure: the box test's early ways out cannot apply (the box's top is above the
            // head, and its centre nearer to the head than the camera is), the head lies outside the
            // grown box, and the line goes well into it, well before the camera.
            var grownLeast = shape.GrownLeast - 2f * rounding;
            var headOutside = MathF.Abs(a.X) > grownMost.X || MathF.Abs(a.Y) > grownMost.Y || MathF.Abs(a.Z) > grownMost.Z;
            if (headOutside && centre.Y + shape.ReachUpLeast - slack >= _from.Y
                && Vector3.Distance(centre, _from) + slack <= _span
                && grownLeast.X > 0f && grownLeast.Y > 0f && grownLeast.Z > 0f
                && Enter(a, shape.Along, grownLeast) < 0.999f)
            {
                return Sight.InTheWay;
            }
            return Sight.Unsure;
        }

        private ref readonly PlankShape ShapeOf(Quaternion rotation, Vector3 scale, Vector3 min, Vector3 max)
        {
            if (!_hasShape || _shape.Rotation != rotation || _shape.Scale != scale || _shape.Min != min || _shape.Max != max)
            {
                _shape = new PlankShape(this, rotation, scale, min, max);
                _hasShape = true;
            }
            return ref _shape;
        }

        private static float Largest(Vector3 v) => MathF.Max(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)), MathF.Abs(v.Z));

        /// <summary>What follows, on this stack this frame, from a plank's turn, scale and box alone.</summary>
        private readonly struct PlankShape
        {
            public PlankShape(StackLine line, Quaternion rotation, Vector3 scale, Vector3 min, Vector3 max)
            {
                Rotation = rotation;
                Scale = scale;
                Min = min;
                Max = max;
                CentreInChild = (min + max) * 0.5f;
                var half = (max - min) * 0.5f;
                var absScale = Vector3.Abs(scale);
                TurnedCentre = Vector3.Transform(CentreInChild * scale, rotation);
                Ball = (half * absScale).Length() * line._stretch;
                var minScale = MathF.Min(MathF.Min(absScale.X, absScale.Y), absScale.Z);
                SeenInOwnSpace = line._hasLocal && minScale >= 1e-4f && minScale >= 1e-5f * line._shrink;
                // The head's radius grows the box along each axis by radius over the axis's length in the
                // world, which lies between scale over the parent's least stretch and scale times its most.
                PerUnit = new Vector3(line._shrink) / absScale;
                GrownMost = half + HeadRadius * PerUnit;
                GrownLeast = half + new Vector3(HeadRadius) / (absScale * line._stretch);
                TurnBack = Quaternion.Conjugate(rotation);
                InverseScale = Vector3.One / scale;
                FromTurned = Vector3.Transform(line._fromInParent, TurnBack);
                ToTurned = Vector3.Transform(line._toInParent, TurnBack);
                Along = (ToTurned - FromTurned) * InverseScale;

                // How far the placed box reaches up from its centre, as the box test works it out from
                // the plank's world matrix: each of the plank's axes, scaled and put through the stack's
                // matrix, times the half size along it. Worked out here from the turn, so it is given
                // with room for rounding either way.
                var turn = Matrix4x4.CreateFromQuaternion(rotation);
                var up = new Vector3(line._parentToWorld.M12, line._parentToWorld.M22, line._parentToWorld.M32);
                var reach = half.X * absScale.X * MathF.Abs(Vector3.Dot(new Vector3(turn.M11, turn.M12, turn.M13), up))
                    + half.Y * absScale.Y * MathF.Abs(Vector3.Dot(new Vector3(turn.M21, turn.M22, turn.M23), up))
                    + half.Z * absScale.Z * MathF.Abs(Vector3.Dot(new Vector3(turn.M31, turn.M32, turn.M33), up));
                var room = 1e-4f * Vector3.Dot(half, absScale) * line._stretch;
                ReachUpLeast = reach - room;
                ReachUpMost = reach + room;
            }

            public Quaternion Rotation { get; }
            public Vector3 Scale { get; }
            public Vector3 Min { get; }
            public Vector3 Max { get; }
            public Vector3 CentreInChild { get; }
            public Vector3 TurnedCentre { get; }
            public float Ball { get; }
            public bool SeenInOwnSpace { get; }
            public Vector3 PerUnit { get; }
            public Vector3 GrownMost { get; }
            public Vector3 GrownLeast { get; }
            public Quaternion TurnBack { get; }
            public Vector3 InverseScale { get; }

            /// <summary>The line's ends in the parent's space, turned back as the plank is turned.</summary>
            public Vector3 FromTurned { get; }
            public Vector3 ToTurned { get; }

            /// <summary>The line from its start to its end in the plank's own units.</summary>
            public Vector3 Along { get; }

            /// <summary>Bounds on how far the placed box reaches above its centre.</summary>
            public float ReachUpLeast { get; }
            public float ReachUpMost { get; }
        }
    }

    /// <summary>Where the line from a, along the shape's direction, first meets the centred box of half size <paramref name="half"/> (0 when it starts inside), or 2 when it never does.</summary>
    private static float Enter(Vector3 a, Vector3 along, Vector3 half)
    {
        var enter = 0f;
        var exit = 1f;
        return CameraClearance.Slab(a.X, along.X, half.X, ref enter, ref exit)
            && CameraClearance.Slab(a.Y, along.Y, half.Y, ref enter, ref exit)
            && CameraClearance.Slab(a.Z, along.Z, half.Z, ref enter, ref exit)
            ? enter
            : 2f;
    }

    /// <summary>
    /// An upper bound on how much the matrix's turn and scale lengthen any vector: the root of the largest
    /// row sum of |MᵀM| (a bound on its largest eigenvalue), which is exact for a turn with an even scale.
    /// </summary>
    internal static float LargestStretch(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        var ab = MathF.Abs(Vector3.Dot(a, b));
        var ac = MathF.Abs(Vector3.Dot(a, c));
        var bc = MathF.Abs(Vector3.Dot(b, c));
        var row0 = a.LengthSquared() + ab + ac;
        var row1 = ab + b.LengthSquared() + bc;
        var row2 = ac + bc + c.LengthSquared();
        // Rounding of the products above; the bound must never fall short.
        return MathF.Sqrt(MathF.Max(MathF.Max(row0, row1), row2)) * 1.0001f;
    }

    private static float DistanceToSegment(Vector3 point, Vector3 from, Vector3 to)
    {
        var line = to - from;
        var lengthSquared = line.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - from, line) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(point, from + line * t);
    }

    /// <summary>
    /// Where the very object is in the list: a plain look, every frame for every plank, without a
    /// comparer's calls. From the end, as the planks in the way are the top ones, last in the stack.
    /// </summary>
    private static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    private static void SetAlpha(MeshRenderer renderer, float alpha)
    {
        var material = renderer.Material;
        var colour = material.Color;
        colour.a = alpha;
        material.Color = colour;
    }
}
