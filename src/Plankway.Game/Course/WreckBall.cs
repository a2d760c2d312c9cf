using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// A swinging hazard: turns its object back and forth about its own z axis in four quarters of just
/// over a second each, starting from rest towards the positive side. The angle of a step is not scaled
/// by the step length, so the swing's width belongs to the physics step rate (24.5 degrees out for the
/// first quarter at 0.02 s a step, 25.5 for every later one). The hazard's contact volume, tagged
/// "blade", is level data; the runners react to it themselves.
/// </summary>
public class WreckBall : Behaviour
{
    // Run-time state only: a copy of a ball, like every new one, starts at rest in quarter 0.
    [NonSerialized]
    private float timer;

    [NonSerialized]
    private float speed = 1f;

    [NonSerialized]
    private int phase;

    /// <summary>The quarter of the swing being played, 0 to 3.</summary>
    internal int Phase => phase;

    protected override void OnPhysicsStep()
    {
        timer += Time.DeltaTime;
        if (timer > 1f)
        {
            phase = (phase + 1) % 4;
            timer = 0f;
        }
        var t = timer;
        var s = speed;
        var degrees = phase switch
        {
            0 => s * (1f - t),
            1 => -s * t,
            2 => -s * (1f - t),
            _ => s * t,
        };
        Placement.Rotate(Vector3.UnitZ, degrees);
    }
}
