using Plankway.Platform.Mathematics;
using Plankway.Platform.Paths;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// An AI runner. It does not steer: it rides its smooth path, a little further every physics step.
/// Otherwise it plays by the same plank rules as the player's runner: off solid ground it lays a
/// plank from its stack every <see cref="pathGenOffset"/> seconds, with an empty stack it jumps, and
/// unless it is back on ground when the jump ends it dies and falls into the water. Where it differs:
/// it ignores "nonGround" volumes, is knocked by the player's runner as well as by blades and recovers
/// to 7 rather than 7.5, always dances at the finish line and takes the win from the player there, and
/// its death reports nothing.
/// </summary>
public class EnemyAI : BridgeRunner
{
    // Where a hit brings the speed back up to.
    private const float RecoveredSpeed = 7f;
    private const float SideStepTime = 0.25f;

    /// <summary>Speed along the path on ground; a hit leaves it at 7 whatever it was.</summary>
    public float moveSpeed;

    /// <summary>Speed along the path off ground.</summary>
    public float moveSpeedOnWater;

    /// <summary>Wears <see cref="BridgeRunner.dressColor"/>.</summary>
    public MeshRenderer? dressRenderer;

    /// <summary>Lays a plank under the runner.</summary>
    public PathCreator? planksPathCreator;

    /// <summary>The path ridden.</summary>
    public SmoothPathComponent? pathCreator;

    public EndOfPathInstruction endOfPathInstruction;

    /// <summary>How far along the path the runner is, in world units.</summary>
    public float distanceTravelled;

    // Made once: the hub, the stack, the path and the tweens get the same delegates every time.
    private readonly Action _gameStart;
    private readonly Action<int> _stackUpdated;
    private readonly Action _pathChanged;
    private readonly Action _finish;
    private readonly FinishSpacing _spacing = new();
    private readonly Action<float> _writeMoveSpeed;

    // Which path and stack the subscriptions went to, so that they come off the same ones.
    [NonSerialized]
    private SmoothPathComponent? _subscribedPath;

    public EnemyAI()
    {
        _gameStart = GameStart;
        _stackUpdated = StackUpdated;
        _pathChanged = OnPathChanged;
        _finish = StopAndDance;
        _writeMoveSpeed = value => moveSpeed = value;
    }

    protected override PathCreator? PlankPath => planksPathCreator;

    protected override void OnEnabled()
    {
        if (pathCreator is not null)
        {
            pathCreator.PathUpdated += _pathChanged;
            _subscribedPath = pathCreator;
        }
        // Never taken off: handling a count twice changes nothing, so a re-enable may add it again.
        if (stackController is not null)
        {
            stackController.onStackUpdate += _stackUpdated;
        }
        CustomEventManager.onGameplayStarted += _gameStart;
    }

    protected override void OnDisabled()
    {
        if (_subscribedPath is not null)
        {
            _subscribedPath.PathUpdated -= _pathChanged;
            _subscribedPath = null;
        }
        CustomEventManager.onGameplayStarted -= _gameStart;
    }

    protected override void OnBeforeFirstFrame()
    {
        if (dressRenderer is not null)
        {
            dressRenderer.Material.Color = dressColor;
        }
        stackController?.SetPlankColor(dressColor);
        if (pathCreator is null)
        {
            Log.Error($"{this}: no pathCreator is set; the runner stays where it is.");
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!startRunning || pathCreator is null)
        {
            return;
        }
        var speed = touchingGround ? moveSpeed : moveSpeedOnWater;
        distanceTravelled += speed * Time.DeltaTime;
        pathCreator.GetPointAndRotationAtDistance(distanceTravelled, endOfPathInstruction, out var point, out var rotation);
        Placement.Position = point;
        var euler = Rotations.ToEuler(rotation);
        // The roll about the direction of travel is dropped: the runner stays upright on a banked curve.
        Placement.Rotation = Rotations.FromEuler(euler.X, euler.Y, 0f);
    }

    protected override void OnEveryFrame() => GeneratePath();

    // "nonGround" means nothing to an AI runner.
    protected override void EnteredVolume(Collider other)
    {
        if (other.CompareTag("Player") || other.CompareTag("blade"))
        {
            HitReaction();
        }
        else if (other.CompareTag("finishline"))
        {
            FinishLineCrossed();
        }
    }

    private void OnPathChanged()
    {
        if (pathCreator is not null)
        {
            distanceTravelled = pathCreator.GetClosestDistanceAlongPath(Placement.Position);
        }
    }

    private void HitReaction()
    {
        animator?.SetTrigger(HitToBodyTrigger);
        // Two hits close together run two tweens side by side; both end on the same speed.
        moveSpeed = HitSpeed;
        Tweens.Value(this, HitSpeed, RecoveredSpeed, HitRecoveryTime, _writeMoveSpeed);
        DropPlanks();
    }

    private void FinishLineCrossed()
    {
        var level = Level.Instance;
        if (level is not null && level.IsAlive)
        {
            // Ends the crown ranking and hands the player's runner, if it comes later with planks, the losing finish.
            level.playerWins = false;
            level.finishLineCrossed = true;
        }
        Tweens.DelayedCall(FinishDelay, _finish, this);
    }

    private void StopAndDance()
    {
        startRunning = false;
        // A runner that stops where another already dances steps aside first.
        var spot = _spacing.SpotFor(this);
        if (spot != Placement.Position)
        {
            Tweens.Position(Owner, spot, SideStepTime);
        }
        stackController?.Owner.SetActive(false);
        FaceCamera();
        animator?.SetTrigger(WaveDanceTrigger);
    }

    protected override void Fall()
    {
        // The splash stays where the runner went in, and goes with the level.
        waterSplash?.Owner.SetParent(LevelRoot());
        SinkWithSplash();
    }

    private static SceneObject? LevelRoot()
    {
        var level = Level.Instance;
        return level is not null && level.IsAlive ? level.Owner : null;
    }
}
