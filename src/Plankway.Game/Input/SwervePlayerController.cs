using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Swerve steering: a horizontal finger movement slides the object sideways within a band and turns it
/// with the finger, up to a largest yaw either side; with the finger still it straightens at a constant rate.
/// </summary>
public class SwervePlayerController : Behaviour
{
    // World units of sideways travel per screen pixel of finger movement.
    private const float UnitsPerPixel = 0.02f;

    // Written by the panels like the other schemes' speeds; the swerve has no forward motion to use it for.
#pragma warning disable CS0414
    private float _speed;
#pragma warning restore CS0414
    private float _limits;
    private float _rotateAngle;
    private float _turningRate;

    private readonly Action<float> _onTouchMovement;

    public SwervePlayerController()
    {
        _onTouchMovement = onTouchMovement;
    }

    /// <summary>Kept for the tuning panels; the swerve itself has no forward speed.</summary>
    public float speed
    {
        set => _speed = value;
    }

    /// <summary>Half-width of the sideways band in world units: x stays within ±limits.</summary>
    public float limits
    {
        set => _limits = value;
    }

    /// <summary>Largest yaw either side of straight ahead, degrees; 180 or more leaves the yaw free.</summary>
    public float rotateAngle
    {
        set => _rotateAngle = value;
    }

    /// <summary>How fast the yaw returns to straight ahead, degrees per second.</summary>
    public float turningRate
    {
        set => _turningRate = value;
    }

    protected override void OnEnabled() => InputController.OnTouchMove += _onTouchMovement;

    protected override void OnDisabled() => InputController.OnTouchMove -= _onTouchMovement;

    protected override void OnEveryFrame() => Move();

    private void Move()
    {
        var step = _turningRate * Time.FrameTime;
        // A negative (or NaN) rate would swing the object away from straight ahead instead of back.
        if (step > 0f)
        {
            Placement.Rotation = MathX.RotateTowards(Placement.Rotation, Quaternion.Identity, step);
        }
    }

    private void onTouchMovement(float x)
    {
        var position = Placement.Position;
        var newX = position.X + UnitsPerPixel * x;
        if (newX > _limits)
        {
            newX = _limits;
        }
        if (newX < -_limits)
        {
            newX = -_limits;
        }
        Placement.Position = new Vector3(newX, position.Y, position.Z);

        Placement.Rotate(Vector3.UnitY, x);
        var yaw = Placement.LocalEulerAngles.Y;
        // At 180 or more either side every heading is allowed, but the wrapped range would turn over
        // (its lower end lands above its upper end) and pin the yaw to one side: leave it free instead.
        yaw = _rotateAngle >= 180f ? yaw : ClampAngle(yaw, -_rotateAngle, _rotateAngle);
        Placement.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>Clamps an angle to [min, max], all three read with wrap-around as signed angles (-180 to 180).</summary>
    protected float ClampAngle(float angle, float min, float max)
    {
        angle = Signed(NormalizeAngle(angle));
        min = Signed(NormalizeAngle(min));
        max = Signed(NormalizeAngle(max));
        if (angle < min)
        {
            return min;
        }
        return angle > max ? max : angle;
    }

    /// <summary>Wraps an angle into [0, 360]; exactly 360 stays 360.</summary>
    protected float NormalizeAngle(float angle)
    {
        // The remainder gives what subtracting or adding whole turns one at a time would, without a loop
        // that never ends on a huge angle (1e30 less 360 is still 1e30) or an infinite one.
        if (angle > 360f)
        {
            angle %= 360f;
            return angle == 0f ? 360f : angle;
        }
        if (angle < 0f)
        {
            angle %= 360f;
            return angle < 0f ? angle + 360f : 0f;
        }
        return angle;
    }

    private static float Signed(float angle)
    {
        if (angle > 180f)
        {
            return angle - 360f;
        }
        return angle < -180f ? angle + 360f : angle;
    }
}
