using System.Numerics;
using Plankway.Game;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;

namespace Plankway.Simulation;

/// <summary>
/// Where a blade can be, seen from above: a box on the ground that holds every place its contact
/// volume has been seen, grown from the start by the arc of its swing when it hangs from a wrecking
/// ball (one swings about its own z axis a little over 25 degrees either way of where it hangs at rest)
/// and by the whole circle it sweeps when it turns round an upright axis.
/// </summary>
public sealed class HazardZone
{
    // A hair past the widest swing, so that the first guess already covers the whole arc.
    private const float SwingDegrees = 27f;
    private const int ArcSamples = 9;

    private readonly Collider _blade;
    private Vector2 _min;
    private Vector2 _max;

    public HazardZone(Collider blade)
    {
        _blade = blade;
        var bounds = blade.Bounds;
        _min = GroundPatch.Flat(bounds.Min);
        _max = GroundPatch.Flat(bounds.Max);
        AddSwing(blade);
        AddSpin(blade);
    }

    public Vector2 Min => _min;

    public Vector2 Max => _max;

    public Vector2 Center => (_min + _max) * 0.5f;

    /// <summary>Takes in where the blade is now.</summary>
    public void Observe()
    {
        if (!_blade.IsAlive || !_blade.Owner.ActiveInHierarchy)
        {
            return;
        }
        var bounds = _blade.Bounds;
        _min = Vector2.Min(_min, GroundPatch.Flat(bounds.Min));
        _max = Vector2.Max(_max, GroundPatch.Flat(bounds.Max));
    }

    public bool IsActive => _blade.IsAlive && _blade.Owner.ActiveInHierarchy;

    /// <summary>Whether a runner of <paramref name="radius"/> running from a to b would touch the zone.</summary>
    public bool Crosses(Vector2 a, Vector2 b, float radius)
    {
        var min = _min - new Vector2(radius);
        var max = _max + new Vector2(radius);
        var enter = 0f;
        var leave = 1f;
        var d = b - a;
        return Slab(a.X, d.X, min.X, max.X, ref enter, ref leave) && Slab(a.Y, d.Y, min.Y, max.Y, ref enter, ref leave);
    }

    private void AddSwing(Collider blade)
    {
        var ball = blade.Owner.GetInParent<WreckBall>();
        if (ball is null)
        {
            return;
        }
        var pivot = ball.Placement;
        var axis = pivot.Forward;
        var bounds = blade.Bounds;
        var half = bounds.Size * 0.5f;
        var offset = bounds.Center - pivot.Position;
        for (var i = 0; i < ArcSamples; i++)
        {
            var degrees = -SwingDegrees + 2f * SwingDegrees * i / (ArcSamples - 1);
            var turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad));
            var center = pivot.Position + turned;
            _min = Vector2.Min(_min, GroundPatch.Flat(center - half));
            _max = Vector2.Max(_max, GroundPatch.Flat(center + half));
        }
    }

    private void AddSpin(Collider blade)
    {
        var rotor = blade.Owner.GetInParent<Rotate>();
        if (rotor is null || rotor.speed == 0f || !rotor.IsEnabled)
        {
            return;
        }
        var turn = rotor.Placement.TransformDirection(rotor.eulerAngles);
        if (MathF.Abs(turn.Y) < 1e-3f)
        {
            return;
        }
        var center = GroundPatch.Flat(rotor.Placement.Position);
        var bounds = blade.Bounds;
        var radius = 0f;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X;
            var z = (corner & 2) == 0 ? bounds.Min.Z : bounds.Max.Z;
            radius = MathF.Max(radius, Vector2.Distance(center, new Vector2(x, z)));
        }
        _min = Vector2.Min(_min, center - new Vector2(radius));
        _max = Vector2.Max(_max, center + new Vector2(radius));
    }

    private static bool Slab(float start, float delta, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-7f)
        {
            return start >= min && start <= max;
        }
        var t0 = (min - start) / delta;
        var t1 = (max - start) / delta;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
