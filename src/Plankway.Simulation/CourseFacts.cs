using System.Globalization;
using Plankway.Game;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>
/// What a level offers and asks, read from the level as the catalogue brings it up, for the level report.
/// <see cref="PlanksNeeded"/> is what bridging every stretch of water on the straight way from the start
/// to the finish takes, at the player's runner's own pace of planks; <see cref="PlanksOffered"/> is what the
/// best gate of each row of gates before a stretch gives. A level whose two are close
/// leaves no room for a wrong gate or a wandering bridge.
/// </summary>
/// <param name="IsRace">A race level; otherwise a joystick level (no planks).</param>
/// <param name="PlanksOffered">The best gate of each row of gates before water, added up.</param>
/// <param name="PlanksNeeded">Planks the water on the straight way takes.</param>
/// <param name="Balls">Wreck balls.</param>
/// <param name="Bars">Spinning bars.</param>
/// <param name="Ponds">Ponds in the islands (joystick levels).</param>
public sealed record CourseFacts(bool IsRace, int PlanksOffered, int PlanksNeeded, int Balls, int Bars, int Ponds)
{
    public static CourseFacts Read(RaceSession session, float frameTime)
    {
        var root = session.Level.Owner;
        var balls = new List<WreckBall>();
        root.GetAllInChildren(balls);
        var colliders = new List<Collider>();
        root.GetAllInChildren(colliders);
        var bars = 0;
        var ponds = 0;
        foreach (var collider in colliders)
        {
            var harmful = collider.CompareTag("blade") || collider.CompareTag("LoseObject");
            if (harmful && collider is BoxCollider && collider.Owner.Parent?.Get<Rotate>() is not null)
            {
                bars++;
            }
            else if (collider.CompareTag("LoseObject") && collider is CapsuleCollider)
            {
                ponds++;
            }
        }
        if (session.Runner is not { } runner)
        {
            return new CourseFacts(false, 0, 0, balls.Count, bars, ponds);
        }
        var (offered, needed) = Planks(CourseView.Survey(session.Level, runner), frameTime);
        return new CourseFacts(true, offered, needed, balls.Count, bars, ponds);
    }

    /// <summary>"2 balls, 1 bar", or "none".</summary>
    public string Hazards
    {
        get
        {
            var parts = new List<string>();
            Add(parts, Balls, "ball");
            Add(parts, Bars, "bar");
            Add(parts, Ponds, "pond");
            return parts.Count == 0 ? "none" : string.Join(", ", parts);
        }
    }

    private static void Add(List<string> parts, int count, string name)
    {
        if (count > 0)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{count} {name}{(count == 1 ? "" : "s")}"));
        }
    }

    private static (int Offered, int Needed) Planks(CourseView view, float frameTime)
    {
        var forward = view.Forward;
        var islands = new List<(float Near, float Far)>();
        foreach (var patch in view.Ground)
        {
            var along = view.Progress(patch.Center);
            var reach = MathF.Abs(System.Numerics.Vector2.Dot(patch.Along, forward)) * patch.HalfAlong
                + MathF.Abs(System.Numerics.Vector2.Dot(patch.Across, forward)) * patch.HalfAcross;
            islands.Add((along - reach, along + reach));
        }
        islands.Sort((a, b) => a.Near.CompareTo(b.Near));
        var finish = view.Progress(view.Finish);
        var step = MathF.Max(view.Player.runningSpeedOnWater * view.PlankInterval(frameTime), 1e-3f);
        var offered = 0;
        var needed = 0;
        var covered = float.NegativeInfinity;
        var gatesFrom = float.NegativeInfinity;
        foreach (var (near, far) in islands)
        {
            if (near > finish)
            {
                break;
            }
            if (!float.IsNegativeInfinity(covered) && near > covered)
            {
                // The runner counts as on an island a little past its edge, at both ends of a stretch.
                var water = near - covered - 2f * view.GroundReach;
                if (water > 0f)
                {
                    needed += (int)MathF.Ceiling(water / step);
                    offered += BiggestGate(view, gatesFrom, covered);
                    gatesFrom = covered;
                }
            }
            covered = MathF.Max(covered, far);
        }
        return (offered, needed);
    }

    /// <summary>
    /// The planks of the best gate of each row of gates on an island, added up: gates less than
    /// <see cref="RowDepth"/> apart along the course stand side by side, and a runner takes one of them.
    /// </summary>
    private static int BiggestGate(CourseView view, float from, float to)
    {
        var rows = new List<(float At, int Value)>();
        foreach (var gate in view.Gates)
        {
            var at = view.Progress(gate.Position);
            if (at > from && at <= to)
            {
                rows.Add((at, gate.Value));
            }
        }
        rows.Sort((a, b) => a.At.CompareTo(b.At));
        var total = 0;
        var best = 0;
        var rowStart = float.NegativeInfinity;
        foreach (var (at, value) in rows)
        {
            if (at - rowStart >= RowDepth)
            {
                total += best;
                best = 0;
                rowStart = at;
            }
            best = Math.Max(best, value);
        }
        return total + best;
    }

    private const float RowDepth = 5f;
}
