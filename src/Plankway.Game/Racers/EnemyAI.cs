using System.Collections;
using System.Numerics;
using Plankway.Platform.Animation;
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
public class EnemyAI : Behaviour
{
    private const int CarryingLayer = 1;
    private const float HitSpeed = 3f;
    private const float RecoveredSpeed = 7f;
    private const float RecoverySeconds = 0.5f;
    private const float FinishDelay = 0.5f;
    private const float SideStepTime = 0.25f;
    private const float SplashDelay = 0.3f;

    /// <summary>Speed along the path on ground; a hit leaves it at 7 whatever it was.</summary>
    public float moveSpeed;

    /// <summary>Speed along the path off ground.</summary>
    public float moveSpeedOnWater;

    /// <summary>Least number of seconds between two planks laid off ground.</summary>
    public float pathGenOffset;

    /// <summary>Seconds from the death trigger to the fall into the water.</summary>
    public float deathDelay;

    /// <summary>Seconds from the start of a jump to the landing check.</summary>
    public float afterJumpDelay;

    /// <summary>Colour of the dress and of the planks this runner carries.</summary>
    public Color dressColor = Color.White;

    public MeshRenderer? dressRenderer;

    /// <summary>Played where the runner falls in.</summary>
    public ParticleEffect? waterSplash;

    /// <summary>Layer 1 of its controller is the carrying layer.</summary>
    public Animator? animator;

    /// <summary>Kinematic and without gravity while running; let go on death.</summary>
    public PhysicsBody? rb;

    public StackController? stackController;

    /// <summary>Lays a plank under the runner.</summary>
    public PathCreator? planksPathCreator;

    /// <summary>The leader's crown marker; the level root shows and hides it.</summary>
    public SceneObject? crown;

    /// <summary>The path ridden.</summary>
    public SmoothPathComponent? pathCreator;

    public EndOfPathInstruction endOfPathInstruction;

    /// <summary>How far along the path the runner is, in world units.</summary>
    public float distanceTravelled;

    public bool startRunning;

    [NonSerialized]
    private bool _startReceived;

    /// <summary>True on construction, so a runner on the start platform lays nothing before its first contact.</summary>
    public bool touchingGround = true;

    /// <summary>Game time of the last plank laid; a jump sets it back to 0.</summary>
    public float lastPlankGenerated;

    public bool isJumping;

    public bool isCarrying;

    // Made once: the hub, the stack, the path and the tweens get the same delegates every time.
    private readonly Action _gameStart;
    private readonly Action<int> _stackUpdated;
    private readonly Action _pathChanged;
    private readonly Action _landingCheck;
    private readonly Action _fall;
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
        _landingCheck = LandingCheck;
        _fall = Fall;
        _finish = StopAndDance;
        _writeMoveSpeed = value => moveSpeed = value;
    }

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
        Placement.Position = pathCreator.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        var euler = Rotations.ToEuler(pathCreator.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
        // The roll about the direction of travel is dropped: the runner stays upright on a banked curve.
        Placement.Rotation = Rotations.FromEuler(euler.X, euler.Y, 0f);
    }

    protected override void OnEveryFrame() => GeneratePath();

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag("ground"))
        {
            Log.Info("touching ground");
            touchingGround = true;
            isJumping = false;
        }
        else if (other.CompareTag("Player") || other.CompareTag("blade"))
        {
            HitReaction();
        }
        else if (other.CompareTag("finishline"))
        {
            FinishLineCrossed();
        }
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.CompareTag("ground"))
        {
            Log.Info("not touching ground");
            touchingGround = false;
        }
    }

    private void GameStart()
    {
        // The start comes once a race. Resuming from the pause prompt or from the main menu sends it
        // again, and a runner that has finished, fallen in or is in mid-jump must carry on as it was.
        if (_startReceived)
        {
            return;
        }
        _startReceived = true;
        startRunning = true;
        animator?.SetTrigger("Running");
    }

    /// <summary>The bridge step: off ground, a plank every <see cref="pathGenOffset"/> seconds, or a jump when none is left.</summary>
    private void GeneratePath()
    {
        if (touchingGround)
        {
            return;
        }
        var now = Time.Time;
        if (now - lastPlankGenerated < pathGenOffset)
        {
            return;
        }
        // Asked every frame while jumping, so a plank gained in mid-air is laid at once.
        var plank = stackController?.GetPlank();
        if (plank is not null)
        {
            planksPathCreator?.PlacePlank(plank.Placement);
            lastPlankGenerated = now;
            return;
        }
        if (isJumping)
        {
            return;
        }
        // Back to 0 so that a plank gained during the jump goes down without waiting out the interval.
        lastPlankGenerated = 0f;
        isJumping = true;
        animator?.SetTrigger("Jumping");
        Tweens.DelayedCall(afterJumpDelay, _landingCheck, this);
    }

    // Unlike the player's runner, the AI never looks at the finish line here.
    private void LandingCheck()
    {
        if (touchingGround)
        {
            animator?.SetTrigger("Running");
        }
        else
        {
            Die();
        }
    }

    private void StackUpdated(int count)
    {
        if (count > 0 && !isCarrying)
        {
            animator?.SetLayerWeight(CarryingLayer, 1f);
            animator?.SetTrigger("CarryRun");
            isCarrying = true;
        }
        else if (count == 0 && isCarrying)
        {
            animator?.SetLayerWeight(CarryingLayer, 0f);
            animator?.SetTrigger("Running");
            isCarrying = false;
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
        animator?.SetTrigger("HitToBody");
        // Two hits close together run two tweens side by side; both end on the same speed.
        moveSpeed = HitSpeed;
        Tweens.Value(this, HitSpeed, RecoveredSpeed, RecoverySeconds, _writeMoveSpeed);
        RunRoutine(StackDropRoutine());
    }

    /// <summary>Throws up to five planks off the stack, one per frame; an empty stack ends it at once.</summary>
    private IEnumerator StackDropRoutine() => StackDrop.Begin(_spareDrops, stackController);

    private readonly Stack<StackDrop> _spareDrops = StackDrop.Spares();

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
        if (animator is not null)
        {
            // The model turns round to face the camera behind it.
            animator.Placement.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            animator.SetTrigger("WaveDance");
        }
    }

    private void Die()
    {
        // Counts as ground from now on, so that no plank is laid and no jump starts while it dies.
        touchingGround = true;
        animator?.SetTrigger("Death");
        Tweens.DelayedCall(deathDelay, _fall, this);
    }

    private void Fall()
    {
        // The splash stays where the runner went in, and goes with the level.
        waterSplash?.Owner.SetParent(LevelRoot());
        CallLater(nameof(WaterSplashEffect), SplashDelay);
        startRunning = false;
        if (rb is not null)
        {
            rb.UseGravity = true;
            rb.IsKinematic = false;
        }
    }

    private void WaterSplashEffect()
    {
        waterSplash?.Play();
    }

    private static SceneObject? LevelRoot()
    {
        var level = Level.Instance;
        return level is not null && level.IsAlive ? level.Owner : null;
    }
}
