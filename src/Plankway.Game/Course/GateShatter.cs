using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Sits on a gate's pane. When the gate is taken it frees the pane's body and strikes the pane from
/// each hit point; the pane's shattering part breaks it there and hands the pieces back through
/// <see cref="PostSplit"/>, which fades them out and clears them away.
/// </summary>
public class GateShatter : Behaviour
{
    private const float HitRayLength = 1f;
    private const float PieceFadeSeconds = 0.9f;
    private const float PieceLifeSeconds = 1f;

    /// <summary>The pane's body, kinematic until the gate is taken.</summary>
    public PhysicsBody? rb;

    /// <summary>Where the pane is struck from; each one's forward axis points at the pane.</summary>
    public List<Placement> shatterHitPoints = new();

    /// <summary>The layers the hit rays may strike: the pane's.</summary>
    public LayerMask gateLayermask;

    protected override void OnBeforeFirstFrame()
    {
        // Cut the pane now, where the hit rays will strike it, so that smashing the gate mid-race only
        // switches the pieces on.
        for (var i = 0; i < shatterHitPoints.Count; i++)
        {
            var point = shatterHitPoints[i];
            if (point is not null && point.Owner.IsAlive
                && Physics.Raycast(point.Position, point.Forward, out var hit, HitRayLength, gateLayermask))
            {
                hit.SceneObject.SendMessage("PrepareShatter", hit.Point);
            }
        }
    }

    public void ShatterGate()
    {
        if (rb is not null && rb.IsAlive)
        {
            rb.IsKinematic = false;
        }
        for (var i = 0; i < shatterHitPoints.Count; i++)
        {
            var point = shatterHitPoints[i];
            if (point is null || !point.Owner.IsAlive)
            {
                continue;
            }
            if (!Physics.Raycast(point.Position, point.Forward, out var hit, HitRayLength, gateLayermask))
            {
                continue;
            }
            var struck = hit.SceneObject;
            // Off the gate first, so that what is struck stays where it is while the gate sinks; it goes
            // under the level root rather than the scene root so that it leaves with the level.
            var level = Level.Instance;
            struck.SetParent(level is not null && level.IsAlive ? level.Owner : null);
            struck.SendMessage("Shatter", hit.Point);
        }
    }

    /// <summary>The pieces of a broken pane: each fades out and is gone a second later.</summary>
    public void PostSplit(SceneObject[] pieces)
    {
        if (pieces is null)
        {
            return;
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece is null || !piece.IsAlive || piece.Scene != Scene)
            {
                continue;
            }
            Tweens.Alpha(piece, 0f, PieceFadeSeconds);
            Destroy(piece, PieceLifeSeconds);
        }
    }
}
