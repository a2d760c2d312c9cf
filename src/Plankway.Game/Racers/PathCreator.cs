using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// A runner's bridge builder: puts a plank taken off the stack exactly at the runner's plank spot and
/// leaves it there in the level, where it no longer follows the runner and goes with the level.
/// </summary>
public class PathCreator : Behaviour
{
    /// <summary>Where the next bridge plank goes (its position and orientation), under the runner.</summary>
    public Placement? plankParent;

    public void PlacePlank(Placement plankRef)
    {
        if (plankParent is null)
        {
            Log.Error($"{this}: no plankParent is set; the plank is left where it is.");
            return;
        }
        plankRef.SetParent(plankParent, keepWorldPlacement: true);
        plankRef.LocalPosition = Vector3.Zero;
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
