using System.Numerics;
using Plankway.Game;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Simulation;

/// <summary>
/// What the bot sees of a joystick level, read from the scene and never written: the avatar, the guide
/// it walks after (and so its speed), its on-screen stick, the "WinTrigger" volumes, the still
/// "LoseObject" volumes laid into a <see cref="WalkMap"/> and the moving ones as
/// <see cref="MovingHazard"/>s. Everything is in the x–z plane.
/// </summary>
public sealed class AvatarView
{
    /// <summary>The avatar's contact capsule, seen from above.</summary>
    public const float AvatarRadius = 0.35f;

    /// <summary>Room kept from still water beyond the capsule itself.</summary>
    public const float WaterClearance = 0.1f;

    // The map reaches this far round the avatar's start and the goal.
    private const float MapMargin = 12f;

    private readonly List<MovingHazard> _hazards;

    private AvatarView(Player avatar, PlayerDirectionObject? guide, UIJoystick stick, WalkMap map, List<MovingHazard> hazards, Vector2 goal)
    {
        Avatar = avatar;
        Guide = guide;
        Stick = stick;
        Map = map;
        _hazards = hazards;
        Goal = goal;
    }

    public Player Avatar { get; }

    public PlayerDirectionObject? Guide { get; }

    public UIJoystick Stick { get; }

    public WalkMap Map { get; }

    public IReadOnlyList<MovingHazard> Hazards => _hazards;

    /// <summary>The middle of the first "WinTrigger".</summary>
    public Vector2 Goal { get; }

    public Vector2 Position => GroundPatch.Flat(Avatar.Placement.Position);

    /// <summary>Where the guide is; the avatar itself when there is none.</summary>
    public Vector2 GuidePosition => Guide is { IsAlive: true } guide ? GroundPatch.Flat(guide.Placement.Position) : Position;

    /// <summary>The avatar's speed at full deflection.</summary>
    public float Speed => Guide?.Speed ?? 0f;

    /// <summary>The view of a level whose avatar is <paramref name="avatar"/>, or null with the reason when it cannot be played.</summary>
    public static AvatarView? Survey(Level level, Player avatar, out string? problem)
    {
        if (avatar.joystick is not { } stick)
        {
            problem = "the avatar has no joystick";
            return null;
        }
        var root = level.Owner;
        var guides = new List<PlayerDirectionObject>();
        root.GetAllInChildren(guides);
        var colliders = new List<Collider>();
        root.GetAllInChildren(colliders);
        var goals = new List<GroundPatch>();
        var still = new List<Collider>();
        var hazards = new List<MovingHazard>();
        foreach (var collider in colliders)
        {
            if (collider.CompareTag("WinTrigger") && GroundPatch.From(collider) is { } goal)
            {
                goals.Add(goal);
            }
            else if (collider.CompareTag("LoseObject"))
            {
                if (MovingHazard.From(collider, root) is { } moving)
                {
                    hazards.Add(moving);
                }
                else
                {
                    still.Add(collider);
                }
            }
        }
        if (goals.Count == 0)
        {
            problem = "the level has no \"WinTrigger\" volume to walk to";
            return null;
        }

        var start = GroundPatch.Flat(avatar.Placement.Position);
        var min = Vector2.Min(start, goals[0].Center) - new Vector2(MapMargin);
        var max = Vector2.Max(start, goals[0].Center) + new Vector2(MapMargin);
        if (WalkMap.TryCreate(min, max, out problem) is not { } map)
        {
            return null;
        }
        var reach = AvatarRadius + WaterClearance;
        foreach (var collider in still)
        {
            if (collider is BoxCollider && GroundPatch.From(collider) is { } patch)
            {
                map.Shut(patch, reach);
            }
            else
            {
                var bounds = collider.Bounds;
                map.Shut(GroundPatch.Flat(bounds.Center), MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.5f + reach);
            }
        }
        var swept = new List<Vector2>();
        foreach (var hazard in hazards)
        {
            swept.Clear();
            hazard.Sweep(swept);
            foreach (var point in swept)
            {
                map.Slow(point, hazard.Radius + AvatarRadius + AvatarBot.HazardClearance);
            }
        }
        map.Solve(goals);
        problem = null;
        return new AvatarView(avatar, guides.Count > 0 ? guides[0] : null, stick, map, hazards, goals[0].Center);
    }

    /// <summary>Looks at the moving hazards; call once a frame.</summary>
    public void Observe(float time)
    {
        for (var i = 0; i < _hazards.Count; i++)
        {
            _hazards[i].Observe(time);
        }
    }
}
