using System.Numerics;
using Plankway.Game;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>
/// A "LoseObject" volume that moves, seen from above as a row of discs, and where those discs will be a
/// moment from now. The volume hangs from a driver that turns it about a fixed pivot: a
/// <see cref="Rotate"/> (a constant rate, so the turn ahead is that rate times the time) or a
/// <see cref="WreckBall"/> (a swing whose law is known step by step, so the bot finds where in the swing
/// the ball is from the last few looks and reads the angle ahead off the same law).
/// </summary>
public sealed class MovingHazard
{
    // The wreck ball turns once a physics step; its quarters are 50 steps the first time, 51 after.
    private const float StepSeconds = 0.02f;
    private const int Looks = 8;

    private static readonly float[] SwingLaw = MakeSwingLaw();

    private readonly Collider _volume;
    private readonly Placement _driver;
    private readonly Rotate? _spin;
    private readonly bool _swing;
    private readonly Vector3[] _localPoints;
    private readonly Vector2[] _now;
    private readonly float[] _lookTimes = new float[Looks];
    private readonly float[] _lookAngles = new float[Looks];
    private int _lookCount;
    private int _swingIndex = -1;

    private MovingHazard(Collider volume, Placement driver, Rotate? spin, bool swing, Vector3[] localPoints, float radius)
    {
        _volume = volume;
        _driver = driver;
        _spin = spin;
        _swing = swing;
        _localPoints = localPoints;
        _now = new Vector2[localPoints.Length];
        Radius = radius;
    }

    /// <summary>The radius of each disc (the volume's own half thickness).</summary>
    public float Radius { get; }

    public int PointCount => _localPoints.Length;

    public bool IsActive => _volume.IsAlive && _volume.Owner.ActiveInHierarchy;

    /// <summary>Where the discs are, from the last look.</summary>
    public ReadOnlySpan<Vector2> Now => _now;

    /// <summary>
    /// The moving hazard for a "LoseObject" volume, or null when nothing below the level root turns it
    /// (it then stands still and counts as part of the course).
    /// </summary>
    public static MovingHazard? From(Collider volume, SceneObject levelRoot)
    {
        for (var o = volume.Owner; o is not null && o != levelRoot; o = o.Parent)
        {
            var spin = o.Get<Rotate>();
            if (spin is not null && spin.IsEnabled && spin.speed != 0f && spin.eulerAngles != Vector3.Zero)
            {
                return Make(volume, o.Placement, spin, swing: false);
            }
            if (o.Get<WreckBall>() is { IsEnabled: true })
            {
                return Make(volume, o.Placement, null, swing: true);
            }
        }
        return null;
    }

    /// <summary>The discs at every angle the driver can reach, for the map's slow ground: a whole turn, or the swing's arc.</summary>
    public void Sweep(List<Vector2> points)
    {
        const int Samples = 48;
        var rotation = _driver.Rotation;
        for (var s = 0; s <= Samples; s++)
        {
            Quaternion turn;
            if (_swing)
            {
                var degrees = -27f + 54f * s / Samples - CurrentSwingDegrees();
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathX.Deg2Rad);
            }
            else
            {
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 360f * s / Samples * MathX.Deg2Rad);
            }
            var q = rotation * turn;
            for (var i = 0; i < _localPoints.Length; i++)
            {
                points.Add(GroundPatch.Flat(_driver.Position + Vector3.Transform(_localPoints[i], q)));
            }
        }
    }

    /// <summary>Takes a look at the hazard as it is now, at game time <paramref name="time"/>.</summary>
    public void Observe(float time)
    {
        var rotation = _driver.Rotation;
        var pivot = _driver.Position;
        for (var i = 0; i < _localPoints.Length; i++)
        {
            _now[i] = GroundPatch.Flat(pivot + Vector3.Transform(_localPoints[i], rotation));
        }
        if (!_swing)
        {
            return;
        }
        if (_lookCount == Looks)
        {
            Array.Copy(_lookTimes, 1, _lookTimes, 0, Looks - 1);
            Array.Copy(_lookAngles, 1, _lookAngles, 0, Looks - 1);
            _lookCount--;
        }
        _lookTimes[_lookCount] = time;
        _lookAngles[_lookCount] = CurrentSwingDegrees();
        _lookCount++;
        _swingIndex = MatchSwing();
    }

    /// <summary>Writes where the discs will be <paramref name="seconds"/> after the last look.</summary>
    public void Predict(float seconds, Span<Vector2> points)
    {
        Quaternion turn;
        if (_spin is not null)
        {
            turn = Rotations.FromEuler(_spin.eulerAngles * (_spin.speed * seconds));
        }
        else if (_swingIndex >= 0)
        {
            var ahead = SwingAt(_swingIndex + (int)MathF.Round(seconds / StepSeconds)) - SwingLaw[_swingIndex];
            turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ahead * MathX.Deg2Rad);
        }
        else
        {
            turn = Quaternion.Identity;
        }
        var q = _driver.Rotation * turn;
        var pivot = _driver.Position;
        for (var i = 0; i < _localPoints.Length; i++)
        {
            points[i] = GroundPatch.Flat(pivot + Vector3.Transform(_localPoints[i], q));
        }
    }

    private const int MaxBarDiscs = 128;

    private static MovingHazard Make(Collider volume, Placement driver, Rotate? spin, bool swing)
    {
        var placement = volume.Owner.Placement;
        var points = new List<Vector3>();
        float radius;
        var toDriver = Quaternion.Inverse(driver.Rotation);
        if (volume is BoxCollider box)
        {
            // A bar: discs along its longer side, as thick as its shorter one.
            var scale = placement.LossyScale;
            var size = new Vector3(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y), MathF.Abs(box.Size.Z * scale.Z));
            var centre = placement.TransformPoint(box.Center);
            var along = size.X >= size.Z ? placement.Right : placement.Forward;
            var length = MathF.Max(size.X, size.Z);
            radius = MathF.Min(size.X, size.Z) * 0.5f;
            // Discs 0.4 m apart; a bar longer than any level has gets fewer, fatter ones rather than
            // millions of them.
            var count = Math.Clamp((int)MathF.Ceiling(length / 0.4f) + 1, 2, MaxBarDiscs);
            radius = MathF.Max(radius, length / (count - 1) * 0.5f);
            for (var i = 0; i < count; i++)
            {
                var world = centre + along * (length * (i / (float)(count - 1) - 0.5f));
                points.Add(Vector3.Transform(world - driver.Position, toDriver));
            }
        }
        else
        {
            var bounds = volume.Bounds;
            radius = MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.5f;
            points.Add(Vector3.Transform(bounds.Center - driver.Position, toDriver));
        }
        return new MovingHazard(volume, driver, spin, swing, points.ToArray(), radius);
    }

    private float CurrentSwingDegrees()
    {
        var q = _driver.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg;
    }

    /// <summary>The step of the swing law that fits the last looks best.</summary>
    private int MatchSwing()
    {
        if (_lookCount < 3)
        {
            return -1;
        }
        var last = _lookTimes[_lookCount - 1];
        var oldest = (int)MathF.Round((last - _lookTimes[0]) / StepSeconds);
        var best = -1;
        var bestError = float.PositiveInfinity;
        for (var k = oldest; k < SwingLaw.Length; k++)
        {
            var error = 0f;
            for (var i = 0; i < _lookCount && error < bestError; i++)
            {
                var back = (int)MathF.Round((last - _lookTimes[i]) / StepSeconds);
                var d = SwingLaw[k - back] - _lookAngles[i];
                error += d * d;
            }
            if (error < bestError)
            {
                bestError = error;
                best = k;
            }
        }
        return best;
    }

    /// <summary>The swing law at a step, past the table's end carried on by whole swings.</summary>
    private static float SwingAt(int step)
    {
        var period = 4 * 51;
        var table = SwingLaw.Length;
        while (step >= table)
        {
            step -= period;
        }
        return SwingLaw[step];
    }

    /// <summary>
    /// The wreck ball's angle after each physics step from rest, as its own steps make it: the step's
    /// timer runs to just past 1 in every quarter, the angle of a step follows the quarter.
    /// </summary>
    private static float[] MakeSwingLaw()
    {
        var angles = new float[50 + 4 * 51 * 3];
        var timer = 0f;
        var phase = 0;
        var angle = 0f;
        for (var i = 0; i < angles.Length; i++)
        {
            timer += StepSeconds;
            if (timer > 1f)
            {
                phase = (phase + 1) % 4;
                timer = 0f;
            }
            var t = timer;
            angle += phase switch
            {
                0 => 1f - t,
                1 => -t,
                2 => -(1f - t),
                _ => t,
            };
            angles[i] = angle;
        }
        return angles;
    }
}
