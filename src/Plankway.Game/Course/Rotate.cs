using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Turns its object at a constant rate about its own axes, every frame while enabled. Also the
/// camera rig's win spin, which is switched by enabling and disabling this component.
/// </summary>
public class Rotate : Behaviour
{
    /// <summary>Multiplies <see cref="eulerAngles"/>; 0 holds the object still.</summary>
    public float speed;

    /// <summary>Degrees per second about the object's own x, y and z axes, before <see cref="speed"/>.</summary>
    public Vector3 eulerAngles;

    protected override void OnEveryFrame()
    {
        var turn = eulerAngles * (speed * Time.FrameTime);
        // Turning by nothing would still renormalise the rotation and let a resting object creep.
        if (turn == Vector3.Zero || !float.IsFinite(turn.X) || !float.IsFinite(turn.Y) || !float.IsFinite(turn.Z))
        {
            return;
        }
        Placement.Rotate(turn);
    }
}
