using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Drives the player's runner: it waits for gameplay to start, then runs forward on its own while the
/// player steers by dragging sideways. Off solid ground it lays a plank from its stack every
/// <see cref="pathGenOffset"/> seconds; with none left it jumps, and if it is still off ground when the
/// jump ends it drowns and the level is failed. A blade slows it and knocks planks off. At the finish it
/// either ends the level at once or, still winning with planks left, runs on over the water until they
/// run out and then dances.
/// <para>
/// The runner chases a separate pacer object (<see cref="playerTargetObject"/>): steering turns the
/// pacer, the pacer moves along its own facing, and the body follows its position and rotation.
/// </para>
/// </summary>
public class PlayerController : BridgeRunner
{
    private const string SadIdleTrigger = "SadIdle";

    // Degrees of yaw per pixel of horizontal drag, before the laziness smoothing.
    private const float SteeringPerPixel = 0.2f;
    private const float WaterAnimationSpeed = 1.2f;
    private const float RotationFollow = 0.25f;

    private readonly FinishSpacing _spacing = new();
    private const float ReturnToGroundTime = 0.5f;

    // Where a blade hit brings the speed back up to.
    private const float RecoveredSpeed = 7.5f;

    /// <summary>Speed on ground, world units per second; a blade hit leaves it at 7.5.</summary>
    public float runningSpeed;

    /// <summary>Speed while off ground.</summary>
    public float runningSpeedOnWater;

    /// <summary>The pacer the runner chases.</summary>
    public Placement? playerTargetObject;

    public PathCreator? pathCreator;

    /// <summary>Carried by the runner until it drowns; then it stays where it was.</summary>
    public Placement? mainCamera;

    /// <summary>Steering smoothing, 1 to 10: each update turns the pacer by 1/this of the way to its target yaw.</summary>
    public float horizontalLaziness = 1f;

    // Kept so that runner data setting it loads (the loader refuses unknown fields); no behaviour reads or writes it.
#pragma warning disable CS0169
    private Vector3 _targetPosition;
#pragma warning restore CS0169

    // The pacer's rotation target (Euler degrees) from the last steering update.
    private Vector3 _targetRotation;

    public bool finishLineReached;

    /// <summary>The last "ground" volume entered; a winner over water is carried back to it.</summary>
    public Placement? lastGroundTouch;

    // Delayed calls and tween callbacks, made once: a hit or a finish must not allocate a closure.
    // Made with the runner, so that nothing is allocated mid-race when they are first needed.
    private readonly Action _finishWon;
    private readonly Action _finishLost;
    private readonly Action _danceOnGround;
    private readonly Action<float> _writeRunningSpeed;

    public PlayerController()
    {
        _finishWon = FinishWon;
        _finishLost = FinishLost;
        _danceOnGround = DanceOnGround;
        _writeRunningSpeed = WriteRunningSpeed;
    }

    protected override PathCreator? PlankPath => pathCreator;

    protected override void OnActivated()
    {
        base.OnActivated();
        if (stackController is not null)
        {
            stackController.onStackUpdate += StackUpdated;
        }
        else
        {
            Log.Error($"{this}: no stackController is set; the runner carries no planks.");
        }
    }

    protected override void OnEnabled()
    {
        // Taken out only when destroyed: a runner switched off and on again hears the start twice.
        CustomEventManager.onGameplayStarted += GameStart;
    }

    protected override void OnDestroyed()
    {
        CustomEventManager.onGameplayStarted -= GameStart;
    }

    protected override void OnBeforeFirstFrame()
    {
        stackController?.SetPlankColor(dressColor);
    }

    protected override void OnEveryFrame()
    {
        var input = Input;
        if (input.TouchCount > 0)
        {
            // A finger down before the start skips this whole frame, bridge step included.
            if (!startRunning)
            {
                return;
            }
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
            {
                Steer(touch.DeltaPosition.X);
            }
        }
        GeneratePath();
    }

    protected override void OnPhysicsStep()
    {
        if (!startRunning)
        {
            return;
        }
        float speed;
        if (touchingGround)
        {
            speed = runningSpeed;
            SetAnimationSpeed(1f);
        }
        else
        {
            speed = runningSpeedOnWater;
            SetAnimationSpeed(WaterAnimationSpeed);
        }
        if (playerTargetObject is null)
        {
            return;
        }
        var step = Time.DeltaTime * speed;
        playerTargetObject.Position += playerTargetObject.Forward * step;
        if (rb is not null)
        {
            var body = rb.Placement;
            body.Position = MathX.MoveTowards(body.Position, playerTargetObject.Position, step);
            body.Rotation = MathX.Slerp(body.Rotation, playerTargetObject.Rotation, RotationFollow);
        }
    }

    protected override void EnteredGround(Collider ground) => lastGroundTouch = ground.Placement;

    protected override void EnteredVolume(Collider other)
    {
        if (other.CompareTag("nonGround"))
        {
            Log.Info("not touching ground");
            touchingGround = false;
        }
        else if (other.CompareTag("finishline"))
        {
            FinishLine();
        }
        else if (other.CompareTag("blade"))
        {
            HitReaction();
        }
    }

    /// <summary>
    /// Turns the pacer's yaw towards the dragged target by 1/<see cref="horizontalLaziness"/> of the way.
    /// The arithmetic is on the angles as read back (each in [0, 360)): the target is built from the
    /// same reading, so the difference is always 0.2 × dx for the yaw and 0 for pitch and roll, and a
    /// yaw of 359.5 turned further right simply reads back near 0 the next time.
    /// </summary>
    private void Steer(float dx)
    {
        if (playerTargetObject is null)
        {
            return;
        }
        var e = playerTargetObject.LocalEulerAngles;
        _targetRotation = new Vector3(e.X, e.Y + SteeringPerPixel * dx, e.Z);
        var t = MathX.Clamp01(1f / horizontalLaziness);
        playerTargetObject.LocalEulerAngles = e + (_targetRotation - e) * t;
    }

    /// <summary>The player's runner also drops the carrying pose as it jumps.</summary>
    protected override void Jump()
    {
        animator?.SetLayerWeight(CarryingLayer, 0f);
        base.Jump();
    }

    protected override void Landed()
    {
        if (!finishLineReached)
        {
            base.Landed();
        }
        else if (PlanksLeft() == 0)
        {
            LevelFinisher(true);
        }
        // On ground past the line with planks left: the bonus run goes on.
    }

    protected override void MissedGround()
    {
        if (!finishLineReached)
        {
            base.MissedGround();
            return;
        }
        // Past the line and over water with nothing left to lay: back to the last ground to dance.
        startRunning = false;
        if (lastGroundTouch is null || !lastGroundTouch.Owner.IsAlive)
        {
            DanceOnGround();
            return;
        }
        Tweens.Position(Owner, lastGroundTouch.Position, ReturnToGroundTime).OnComplete(_danceOnGround);
    }

    private void DanceOnGround()
    {
        StandClear();
        FaceCamera();
        animator?.SetTrigger(WaveDanceTrigger);
        animator?.SetLayerWeight(CarryingLayer, 0f);
        GameManager.Instance?.LevelUpgraded();
    }

    private void FinishLine()
    {
        finishLineReached = true;
        var level = Level.Instance;
        if (level is not null)
        {
            level.finishLineCrossed = true;
        }
        if (PlanksLeft() == 0)
        {
            Tweens.DelayedCall(FinishDelay, _finishWon, this);
        }
        else if (level is not null && !level.playerWins)
        {
            Tweens.DelayedCall(FinishDelay, _finishLost, this);
        }
        // Still winning with planks: run on and bridge; the landing check ends the level.
    }

    private void FinishWon() => LevelFinisher(true);

    private void FinishLost() => LevelFinisher(false);

    /// <summary>Ends the level for the runner: a dance for a win, a sad pose otherwise; the level-up screen either way.</summary>
    private void LevelFinisher(bool win)
    {
        startRunning = false;
        StandClear();
        stackController?.Owner.SetActive(false);
        FaceCamera();
        animator?.SetTrigger(win ? WaveDanceTrigger : SadIdleTrigger);
        animator?.SetLayerWeight(CarryingLayer, 0f);
        GameManager.Instance?.LevelUpgraded();
    }

    /// <summary>
    /// At once, before the win move takes the camera (which rides with this runner): a side step off an
    /// AI runner already dancing where this one stopped.
    /// </summary>
    private void StandClear() => Placement.Position = _spacing.SpotFor(this);

    private void HitReaction()
    {
        animator?.SetTrigger(HitToBodyTrigger);
        runningSpeed = HitSpeed;
        // Two hits close together run two of these side by side; both end on the same speed.
        Tweens.Value(this, HitSpeed, RecoveredSpeed, HitRecoveryTime, _writeRunningSpeed);
        DropPlanks();
    }

    private void WriteRunningSpeed(float value) => runningSpeed = value;

    protected override void Fall()
    {
        var levelRoot = Level.Instance?.Owner;
        // Left in the level where the runner went in, so the splash and the camera stay put.
        waterSplash?.Owner.SetParent(levelRoot, keepWorldPlacement: true);
        mainCamera?.SetParent(levelRoot?.Placement, keepWorldPlacement: true);
        SinkWithSplash();
        GameManager.Instance?.LevelFailed();
    }

    private int PlanksLeft() => stackController?.PlanksCount ?? 0;

    private void SetAnimationSpeed(float speed)
    {
        if (animator is not null)
        {
            animator.Speed = speed;
        }
    }
}
