using System.Numerics;
using Plankway.Platform.Physics;

namespace Plankway.Simulation;

/// <summary>
/// A "ground" volume seen from above: a rectangle in the x–z plane (x across, z along the course),
/// turned with its object's yaw. Enough to tell where a straight run is on an island and where it is
/// over water.
/// </summary>
public readonly struct GroundPatch
{
    public GroundPatch(Vector2 center, Vector2 across, float halfAcross, float halfAlong)
    {
        Center = center;
        Across = across;
        Along = new Vector2(-across.Y, across.X);
        HalfAcross = halfAcross;
        HalfAlong = halfAlong;
    }

    public Vector2 Center { get; }

    /// <summary>The patch's own x axis on the ground (unit length).</summary>
    public Vector2 Across { get; }

    /// <summary>The patch's own z axis on the ground (unit length).</summary>
    public Vector2 Along { get; }

    public float HalfAcross { get; }

    public float HalfAlong { get; }

    /// <summary>The top view of a box collider as it stands now, or null when it is no box.</summary>
    public static GroundPatch? From(Collider collider)
    {
        var placement = collider.Owner.Placement;
        var center = Flat(placement.TransformPoint(collider.Center));
        if (collider is BoxCollider box)
        {
            var scale = placement.LossyScale;
            var right = Flat(placement.Right);
            if (right.LengthSquared() < 1e-6f)
            {
                right = Vector2.UnitX;
            }
            right = Vector2.Normalize(right);
            return new GroundPatch(center, right, MathF.Abs(box.Size.X * scale.X) * 0.5f, MathF.Abs(box.Size.Z * scale.Z) * 0.5f);
        }
        // Any other shape: its world box, which is what the trigger test sees at most.
        var bounds = collider.Bounds;
        var size = bounds.Size;
        return new GroundPatch(Flat(bounds.Center), Vector2.UnitX, size.X * 0.5f, size.Z * 0.5f);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The part of the segment from <paramref name="a"/> to <paramref name="b"/> that lies on the patch grown
    /// by <paramref name="margin"/>, as fractions 0..1 of the segment; false when the segment misses it.
    /// </summary>
    public bool Clip(Vector2 a, Vector2 b, float margin, out float enter, out float leave)
    {
        enter = 0f;
        leave = 1f;
        var d = b - a;
        var rel = a - Center;
        return Slab(Vector2.Dot(rel, Across), Vector2.Dot(d, Across), HalfAcross + margin, ref enter, ref leave)
            && Slab(Vector2.Dot(rel, Along), Vector2.Dot(d, Along), HalfAlong + margin, ref enter, ref leave);
    }

    /// <summary>The point of the patch nearest to <paramref name="point"/>, kept <paramref name="inset"/> inside the edges where the patch allows.</summary>
    public Vector2 Nearest(Vector2 point, float inset = 0f)
    {
        var d = point - Center;
        var ix = MathF.Max(HalfAcross - inset, 0f);
        var iz = MathF.Max(HalfAlong - inset, 0f);
        var x = Math.Clamp(Vector2.Dot(d, Across), -ix, ix);
        var z = Math.Clamp(Vector2.Dot(d, Along), -iz, iz);
        return Center + Across * x + Along * z;
    }

    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-7f)
        {
            return MathF.Abs(start) <= half;
        }
        var t0 = (-half - start) / delta;
        var t1 = (half - start) / delta;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
