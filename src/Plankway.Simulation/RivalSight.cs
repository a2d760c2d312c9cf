using System.Numerics;
using Plankway.Game;

namespace Plankway.Simulation;

/// <summary>
/// An AI runner as the bot sees it: the line it rides and which gates lie on that line, so the bot can
/// tell a gate the rival will reach first from one that is worth running for.
/// </summary>
public sealed class RivalSight
{
    // A gate counts as on the rival's line when the line passes within its opening, give or take the
    // rival's own half width; a line just outside the posts takes nothing.
    private const float OnLine = 0.3f;

    private readonly EnemyAI _rival;
    private readonly float[] _gateDistance;

    public RivalSight(EnemyAI rival, IReadOnlyList<GateSight> gates)
    {
        _rival = rival;
        _gateDistance = new float[gates.Count];
        var path = rival.pathCreator;
        for (var i = 0; i < gates.Count; i++)
        {
            _gateDistance[i] = float.NaN;
            if (path is null || !path.IsAlive || path.Length <= 0f)
            {
                continue;
            }
            var gate = gates[i];
            var at = new Vector3(gate.Position.X, 0f, gate.Position.Y);
            var closest = GroundPatch.Flat(path.GetClosestPointOnPath(at));
            if (Vector2.Distance(closest, gate.Position) <= gate.HalfWidth + OnLine)
            {
                _gateDistance[i] = path.GetClosestDistanceAlongPath(at);
            }
        }
    }

    /// <summary>Seconds until the rival runs through gate <paramref name="gate"/>, or infinity when it never will.</summary>
    public float SecondsToGate(int gate)
    {
        var distance = _gateDistance[gate];
        if (float.IsNaN(distance) || !_rival.IsAlive)
        {
            return float.PositiveInfinity;
        }
        // A rival that has stopped for good (drowned, or done) takes nothing more; the bot only looks once the race is on.
        if (!_rival.startRunning)
        {
            return float.PositiveInfinity;
        }
        var ahead = distance - _rival.distanceTravelled;
        if (ahead < -0.5f)
        {
            return float.PositiveInfinity;
        }
        return MathF.Max(ahead, 0f) / MathF.Max(_rival.moveSpeed, 0.1f);
    }
}
