using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// A runner's bridge builder: puts a plank taken off the stack exactly at the runner's plank spot and
/// leaves it there in the level, where it no longer follows the runner and goes with the level.
/// Each builder of a level lays at a height of its own, a little below the one before it, and every
/// other plank a hair lower still: two bridges that cross, or two planks of one bridge that overlap,
/// never have their faces in one plane, so they do not flicker through each other.
/// </summary>
public class PathCreator : Behaviour
{
    /// <summary>How much lower each further builder of a level lays its bridge than the one listed before it.</summary>
    public const float LaneDrop = 0.012f;

    /// <summary>How much lower every second plank of one bridge lies than the first.</summary>
    public const float StaggerDrop = 0.004f;

    // Lanes repeat after this many builders; a level has three or four runners.
    private const int Lanes = 4;

    /// <summary>Where the next bridge plank goes (its position and orientation), under the runner.</summary>
    public Placement? plankParent;

    private int _lane;
    private int _laid;

    /// <summary>This builder's place among the builders of its level, listed first to last (the player's runner comes first).</summary>
    public int Lane => _lane;

    protected override void OnBeforeFirstFrame()
    {
        // All runners of a level are made with it, so by now every builder of the level exists.
        var root = Owner;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        var builders = new List<PathCreator>();
        root.GetAllInChildren(builders);
        _lane = Math.Max(0, builders.IndexOf(this)) % Lanes;
    }

    /// <summary>How far below the plank spot the <paramref name="laid"/>-th plank (from 0) of lane <paramref name="lane"/> goes.</summary>
    public static float DropFor(int lane, int laid) => lane * LaneDrop + (laid % 2) * StaggerDrop;

    public void PlacePlank(Placement plankRef)
    {
        if (plankParent is null)
        {
            Log.Error($"{this}: no plankParent is set; the plank is left where it is.");
            return;
        }
        plankRef.SetParent(plankParent, keepWorldPlacement: true);
        plankRef.LocalPosition = new Vector3(0f, -DropFor(_lane, _laid), 0f);
        _laid++;
        plankRef.LocalRotation = Quaternion.Identity;
        // Without a level root the plank goes to the scene root, still in place in the world.
        plankRef.SetParent(Level.Instance?.Placement, keepWorldPlacement: true);
        var plank = plankRef.Owner.Get<Plank>();
        if (plank is not null)
        {
            plank.Popup();
            plank.PlayRipple();
        }
    }
}
