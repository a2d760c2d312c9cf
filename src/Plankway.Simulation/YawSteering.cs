namespace Plankway.Simulation;

/// <summary>
/// Turns a wanted heading into a sideways drag. The runner's controller turns the pacer's yaw by
/// 0.2 × dx / horizontalLaziness degrees for a drag of dx pixels in a frame, so the yaw is a plain
/// integrator of the drag: a proportional term on the yaw error closes the gap, a derivative term on the
/// error damps the swing that the pacer's lagging body and a moving target would otherwise set up. The
/// drag per frame is capped as a finger's would be, and kept in whole pixels with the remainder carried.
/// </summary>
public sealed class YawSteering
{
    public const float DegreesPerPixel = 0.2f;
    public const float Proportional = 0.35f;
    public const float Derivative = 0.25f;
    public const float MostPixelsPerFrame = 45f;

    private float _lastError;
    private bool _hasLast;
    private float _carry;

    /// <summary>Pixels to drag this frame (right is positive) to turn from <paramref name="yaw"/> towards <paramref name="wanted"/>.</summary>
    public float Drag(float yaw, float wanted, float horizontalLaziness)
    {
        var error = Wrap(wanted - yaw);
        var change = _hasLast ? Wrap(error - _lastError) : 0f;
        _lastError = error;
        _hasLast = true;
        var turn = Proportional * error + Derivative * change;
        var perPixel = DegreesPerPixel * Math.Clamp(1f / MathF.Max(horizontalLaziness, 1e-3f), 0f, 1f);
        if (perPixel <= 0f)
        {
            return 0f;
        }
        var pixels = Math.Clamp(turn / perPixel + _carry, -MostPixelsPerFrame, MostPixelsPerFrame);
        var whole = MathF.Round(pixels);
        _carry = Math.Clamp(pixels - whole, -1f, 1f);
        return whole;
    }

    /// <summary>Forgets the last error, as after the finger was lifted.</summary>
    public void Reset()
    {
        _hasLast = false;
        _carry = 0f;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }
}
