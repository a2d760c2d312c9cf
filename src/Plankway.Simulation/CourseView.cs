using System.Numerics;
using Plankway.Game;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>
/// What the bot sees of a level, read from the scene and never written: the islands ("ground"
/// volumes), the plank gates with their numbers, the blades, the finish line, and its own runner's
/// speed, bridge rate and stack. Everything is in the x–z plane.
/// </summary>
public sealed class CourseView
{
    /// <summary>The runner's half width, for clearances.</summary>
    public const float RunnerRadius = 0.45f;

    private readonly List<GroundPatch> _ground;
    private readonly List<GateSight> _gates;
    private readonly List<HazardZone> _hazards;
    private readonly List<RivalSight> _rivals = new();
    private readonly float[] _enter;
    private readonly float[] _leave;

    private CourseView(PlayerController player, List<GroundPatch> ground, List<GateSight> gates, List<HazardZone> hazards, Vector2 finish, Vector2 start)
    {
        Player = player;
        _ground = ground;
        _gates = gates;
        _hazards = hazards;
        Finish = finish;
        Start = start;
        var toFinish = finish - start;
        Forward = toFinish.LengthSquared() > 1e-6f ? Vector2.Normalize(toFinish) : Vector2.UnitY;
        _enter = new float[Math.Max(4, ground.Count)];
        _leave = new float[Math.Max(4, ground.Count)];
    }

    public PlayerController Player { get; }

    /// <summary>
    /// How far past an island's edge the runner still counts as on it: its contact box only has to
    /// touch the island's volume, so it is half the box's depth (the least of its half sizes).
    /// </summary>
    public float GroundReach { get; private set; }

    public IReadOnlyList<GroundPatch> Ground => _ground;

    public IReadOnlyList<GateSight> Gates => _gates;

    public IReadOnlyList<HazardZone> Hazards => _hazards;

    /// <summary>The middle of the finish line.</summary>
    public Vector2 Finish { get; }

    /// <summary>Where the runner stood when the level came up.</summary>
    public Vector2 Start { get; }

    /// <summary>From the start towards the finish.</summary>
    public Vector2 Forward { get; }

    public Vector2 Across => new(Forward.Y, -Forward.X);

    /// <summary>Where the runner is heading for: the pacer it chases, or the body without one.</summary>
    public Placement Pacer => Player.playerTargetObject ?? Player.Placement;

    public int Planks => Player.stackController?.PlanksCount ?? 0;

    /// <summary>Seconds between two planks as the frames fall: the bridge step looks once a frame.</summary>
    public float PlankInterval(float frameTime)
    {
        var offset = MathF.Max(Player.pathGenOffset, 0f);
        var frames = MathF.Max(1f, MathF.Ceiling(offset / frameTime - 1e-3f));
        return frames * frameTime;
    }

    public static CourseView Survey(Level level, PlayerController player)
    {
        var root = level.Owner;
        var colliders = new List<Collider>();
        root.GetAllInChildren(colliders);
        var ground = new List<GroundPatch>();
        var hazards = new List<HazardZone>();
        Collider? finishLine = null;
        foreach (var collider in colliders)
        {
            if (!collider.IsTrigger && !collider.CompareTag("blade"))
            {
                continue;
            }
            if (collider.CompareTag("ground") && GroundPatch.From(collider) is { } patch)
            {
                ground.Add(patch);
            }
            else if (collider.CompareTag("blade"))
            {
                hazards.Add(new HazardZone(collider));
            }
            else if (collider.CompareTag("finishline"))
            {
                finishLine ??= collider;
            }
        }

        var gateComponents = new List<Gate>();
        root.GetAllInChildren(gateComponents);
        var gates = new List<GateSight>();
        foreach (var gate in gateComponents)
        {
            var box = gate.Owner.Get<Collider>() ?? gate.Owner.GetInChildren<Collider>();
            var position = box is null ? GroundPatch.Flat(gate.Placement.Position) : GroundPatch.Flat(box.Bounds.Center);
            var halfWidth = box is null ? 0.5f : MathF.Max(box.Bounds.Size.X, 0.2f) * 0.5f;
            gates.Add(new GateSight(gate, position, halfWidth));
        }

        var start = GroundPatch.Flat(player.Placement.Position);
        Vector2 finish;
        if (finishLine is not null)
        {
            finish = GroundPatch.Flat(finishLine.Bounds.Center);
        }
        else if (level.finishLine is not null)
        {
            finish = GroundPatch.Flat(level.finishLine.Position);
        }
        else
        {
            // No finish line at all: straight on is all there is.
            finish = start + GroundPatch.Flat(player.Placement.Forward) * 1000f;
        }
        var view = new CourseView(player, ground, gates, hazards, finish, start);
        if (player.Owner.Get<BoxCollider>() is { } contact)
        {
            var size = contact.Size * player.Placement.LossyScale;
            view.GroundReach = MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
        }
        var rivals = new List<EnemyAI>();
        root.GetAllInChildren(rivals);
        foreach (var rival in rivals)
        {
            view._rivals.Add(new RivalSight(rival, gates));
        }
        return view;
    }

    /// <summary>Seconds until the first rival runs through gate <paramref name="gate"/> (an index into <see cref="Gates"/>).</summary>
    public float RivalSecondsToGate(int gate)
    {
        var soonest = float.PositiveInfinity;
        for (var i = 0; i < _rivals.Count; i++)
        {
            soonest = MathF.Min(soonest, _rivals[i].SecondsToGate(gate));
        }
        return soonest;
    }

    /// <summary>How far along the course a point is, from the start.</summary>
    public float Progress(Vector2 point) => Vector2.Dot(point - Start, Forward);

    /// <summary>Grows the blade zones by where the blades are now; call once a frame.</summary>
    public void ObserveHazards()
    {
        for (var i = 0; i < _hazards.Count; i++)
        {
            _hazards[i].Observe();
        }
    }

    public bool CrossesHazard(Vector2 a, Vector2 b)
    {
        for (var i = 0; i < _hazards.Count; i++)
        {
            if (_hazards[i].IsActive && _hazards[i].Crosses(a, b, RunnerRadius))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Walks the straight run from <paramref name="a"/> to <paramref name="b"/> and hands each stretch over
    /// water to <paramref name="water"/>, in order. The islands count as reaching <see cref="GroundReach"/>
    /// past their edges, as they do for the runner's contact box.
    /// </summary>
    public void Water<TVisitor>(Vector2 a, Vector2 b, ref TVisitor water) where TVisitor : struct, IWaterVisitor
    {
        var length = Vector2.Distance(a, b);
        if (length < 1e-4f)
        {
            return;
        }
        var count = 0;
        for (var i = 0; i < _ground.Count; i++)
        {
            if (_ground[i].Clip(a, b, GroundReach, out var enter, out var leave))
            {
                // Kept sorted by where the run enters, for the sweep below.
                var at = count;
                while (at > 0 && _enter[at - 1] > enter)
                {
                    _enter[at] = _enter[at - 1];
                    _leave[at] = _leave[at - 1];
                    at--;
                }
                _enter[at] = enter;
                _leave[at] = leave;
                count++;
            }
        }
        var covered = 0f;
        for (var i = 0; i < count; i++)
        {
            if (_enter[i] > covered)
            {
                water.Stretch((_enter[i] - covered) * length);
            }
            covered = MathF.Max(covered, _leave[i]);
        }
        if (covered < 1f)
        {
            water.Stretch((1f - covered) * length);
        }
    }
}
