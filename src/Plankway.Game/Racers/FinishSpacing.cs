using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Where a runner that stops at the finish stands, so that runners who finish together dance side by
/// side instead of inside one another: the spot where it stopped if that is clear of every runner that
/// already stands still, otherwise the nearest clear spot to either side of it, across the course.
/// </summary>
public sealed class FinishSpacing
{
    /// <summary>Least distance, on the ground, between the centres of two runners standing still: a body and a bit.</summary>
    public const float Gap = 2f;

    // Side steps are tried in these increments, alternately right and left, this many each way.
    private const float StepLength = 0.65f;
    private const int StepsEachWay = 8;

    private readonly List<BridgeRunner> _runners = new(6);
    private readonly List<Vector3> _standing = new(8);

    /// <summary>
    /// The clear spot nearest to <paramref name="at"/> along <paramref name="across"/> (a horizontal
    /// direction); <paramref name="at"/> itself when nothing stands within <see cref="Gap"/> of it.
    /// </summary>
    public static Vector3 FreeSpot(Vector3 at, Vector3 across, IReadOnlyList<Vector3> standing)
    {
        across.Y = 0f;
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        if (IsClear(at, standing))
        {
            return at;
        }
        for (var k = 1; k <= StepsEachWay; k++)
        {
            for (var side = 1; side >= -1; side -= 2)
            {
                var spot = at + across * (side * k * StepLength);
                if (IsClear(spot, standing))
                {
                    return spot;
                }
            }
        }
        // A crowd this thick never forms at a finish; stay put rather than wander off.
        return at;
    }

    /// <summary>
    /// Where <paramref name="runner"/>, just stopped, should stand among the other runners of its level
    /// that stand still (finished, or stopped for any reason).
    /// </summary>
    public Vector3 SpotFor(Component runner)
    {
        var at = runner.Placement.Position;
        var root = runner.Owner;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        _runners.Clear();
        _standing.Clear();
        // Players and the AI alike, in one walk of the level: a level with a shattered gate or two has
        // hundreds of objects. The order they come in does not matter, only which of them stand.
        root.GetAllInChildren(_runners);
        for (var i = 0; i < _runners.Count; i++)
        {
            if (!ReferenceEquals(_runners[i], runner) && !_runners[i].startRunning)
            {
                _standing.Add(_runners[i].Placement.Position);
            }
        }
        return FreeSpot(at, runner.Placement.Right, _standing);
    }

    private static bool IsClear(Vector3 spot, IReadOnlyList<Vector3> standing)
    {
        for (var i = 0; i < standing.Count; i++)
        {
            var dx = spot.X - standing[i].X;
            var dz = spot.Z - standing[i].Z;
            if (dx * dx + dz * dz < Gap * Gap)
            {
                return false;
            }
        }
        return true;
    }
}
