using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// The controls lab's Reset button: puts every test figure back where the lab opened with it, at rest,
/// so a figure that rose out of sight or stepped off the floor can be tried again.
/// </summary>
public class LabFigureReset : Behaviour
{
    private List<SceneObject> _figures = new();

    private readonly List<(SceneObject Figure, Vector3 Position, Quaternion Rotation)> _start = new();

    // Taken when the lab comes alive, before any scheme has had a frame to move its figure.
    protected override void OnActivated()
    {
        _start.Clear();
        foreach (var figure in _figures)
        {
            if (figure is not null)
            {
                _start.Add((figure, figure.Placement.LocalPosition, figure.Placement.LocalRotation));
            }
        }
    }

    public void ResetFigures()
    {
        foreach (var (figure, position, rotation) in _start)
        {
            if (!figure.IsAlive)
            {
                continue;
            }
            figure.Placement.LocalPosition = position;
            figure.Placement.LocalRotation = rotation;
            if (figure.Get<PhysicsBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
            }
        }
    }
}
