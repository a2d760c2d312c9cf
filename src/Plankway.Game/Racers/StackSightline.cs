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

    protected override void OnAfterFrame()
    {
        RestoreLeavers();
        if (stack is null || head is null || Scene?.Rendering.MainCamera is not { } camera)
        {
            return;
        }
        var eye = camera.Placement.Position;
        var target = head.Position + head.Up * headCentre;
        var holder = stack.Placement;
        var holderToWorld = holder.LocalToWorld;
        var holderStretch = LargestStretch(holderToWorld);
        var planks = stack.planks;
        for (var i = 0; i < planks.Count; i++)
        {
            var plank = planks[i];
            if (!plank.IsAlive || plank.Get<MeshRenderer>() is not { Mesh: { } mesh } renderer)
            {
                continue;
            }
            // Most planks of a tall stack lie well off the line. Telling so from the stack's own matrix
            // spares each of them its world matrix and the box test's inverse; the rest get the full test.
            var inTheWay = !(ReferenceEquals(renderer.Owner, plank) && ReferenceEquals(plank.Placement.Parent, holder)
                    && FarFromLine(plank.Placement, mesh.BoundsMin, mesh.BoundsMax, holderToWorld, holderStretch, target, eye))
                && CameraClearance.Entry(renderer.Placement.LocalToWorld, mesh.BoundsMin, mesh.BoundsMax, target, eye, HeadRadius) < 1f;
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

    protected override void OnDisabled()
    {
        for (var i = 0; i < _faded.Count; i++)
        {
            SetAlpha(_faded[i], 1f);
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

    /// <summary>
    /// Whether a box on a child of a parent placed by <paramref name="parentToWorld"/> is sure to stay out of
    /// the box test's reach of the segment <paramref name="from"/>-<paramref name="to"/>: its centre is
    /// found from the child's local values and the parent's matrix, and a ball round it holds the box
    /// grown by the head's radius. Only ever true where the full test would find the box clear of the line.
    /// </summary>
    internal static bool FarFromLine(Placement child, Vector3 min, Vector3 max, in Matrix4x4 parentToWorld, float parentStretch,
        Vector3 from, Vector3 to)
    {
        var scale = child.LocalScale;
        var centreInParent = child.LocalPosition + Vector3.Transform((min + max) * 0.5f * scale, child.LocalRotation);
        var centre = Vector3.Transform(centreInParent, parentToWorld);
        var reach = ((max - min) * 0.5f * Vector3.Abs(scale)).Length() * parentStretch + GrownReach;
        var size = MathF.Max(MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Y)), MathF.Abs(centre.Z));
        var slack = Slack + size * 1e-5f;
        return DistanceToSegment(centre, from, to) > reach + slack;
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

    /// <summary>Where the very object is in the list: a plain look, every frame for every plank, without a comparer's calls.</summary>
    private static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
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
