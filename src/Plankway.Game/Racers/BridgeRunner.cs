using System.Collections;
using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// What the player's runner and the AI runners do alike: the start of the race, the bridge step (off
/// solid ground a plank from the stack every <see cref="pathGenOffset"/> seconds, a jump when none is
/// left), the "ground" volumes, the landing check at the end of a jump, the carrying pose that follows
/// the stack, the planks a hit knocks off and the death before the fall. How each one moves, what its
/// other volumes mean, what a landing past the finish line does and what its fall reports are its own.
/// </summary>
public abstract class BridgeRunner : Behaviour
{
    // Animation triggers and the carrying layer of the runners' controller.
    protected const string RunningTrigger = "Running";
    protected const string JumpingTrigger = "Jumping";
    protected const string CarryRunTrigger = "CarryRun";
    protected const string WaveDanceTrigger = "WaveDance";
    protected const string DeathTrigger = "Death";
    protected const string HitToBodyTrigger = "HitToBody";
    protected const int CarryingLayer = 1;

    // A hit drops the speed to this and brings it back up to the runner's own over the recovery time.
    protected const float HitSpeed = 3f;
    protected const float HitRecoveryTime = 0.5f;
    protected const float FinishDelay = 0.5f;
    private const float SplashDelay = 0.3f;

    private const string GroundTag = "ground";

    /// <summary>Least number of seconds between two planks laid off ground.</summary>
    public float pathGenOffset;

    /// <summary>Seconds from the death animation to the fall into the water.</summary>
    public float deathDelay;

    /// <summary>Seconds from the start of a jump to the landing check.</summary>
    public float afterJumpDelay;

    /// <summary>True while the runner runs.</summary>
    public bool startRunning;

    [NonSerialized]
    private bool _startReceived;

    /// <summary>The runner's colour; its planks take it.</summary>
    public Color dressColor = Color.White;

    /// <summary>Played where the runner falls into the water.</summary>
    public ParticleEffect? waterSplash;

    /// <summary>The runner's animations; layer 1 is the carrying layer.</summary>
    public Animator? animator;

    /// <summary>Kinematic and without gravity until the runner drowns.</summary>
    public PhysicsBody? rb;

    public StackController? stackController;

    /// <summary>The runner's crown marker; the level root shows and hides it.</summary>
    public SceneObject? crown;

    /// <summary>True on construction, so a runner on the start platform lays nothing before its first contact.</summary>
    public bool touchingGround = true;

    /// <summary>Game time of the last plank laid; a jump sets it back to 0 so that the next plank goes down at once.</summary>
    public float lastPlankGenerated;

    /// <summary>A jump has started and no ground has been entered since.</summary>
    public bool isJumping;

    /// <summary>The carrying pose is on.</summary>
    public bool isCarrying;

    // Made with the runner, so that a jump or a death allocates nothing mid-race.
    private readonly Action _landingCheck;
    private readonly Action _fall;
    private readonly Stack<StackDrop> _spareDrops = StackDrop.Spares();

    protected BridgeRunner()
    {
        _landingCheck = LandingCheck;
        _fall = Fall;
    }

    /// <summary>Where this runner's planks are laid as bridge.</summary>
    protected abstract PathCreator? PlankPath { get; }

    protected sealed override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(GroundTag))
        {
            Log.Info("touching ground");
            touchingGround = true;
            isJumping = false;
            EnteredGround(other);
            return;
        }
        EnteredVolume(other);
    }

    protected sealed override void OnTriggerLeft(Collider other)
    {
        if (other.CompareTag(GroundTag))
        {
            Log.Info("not touching ground");
            touchingGround = false;
        }
    }

    /// <summary>A "ground" volume was entered, after the runner has counted itself on ground.</summary>
    protected virtual void EnteredGround(Collider ground)
    {
    }

    /// <summary>Any other volume was entered: what it means is the runner's own.</summary>
    protected abstract void EnteredVolume(Collider other);

    protected void GameStart()
    {
        // The start comes once a race. Resuming from the pause prompt or from the main menu sends it
        // again, and a runner that has finished, fallen in or is in mid-jump must carry on as it was.
        if (_startReceived)
        {
            return;
        }
        _startReceived = true;
        startRunning = true;
        animator?.SetTrigger(RunningTrigger);
    }

    /// <summary>The bridge step: off ground, one plank every <see cref="pathGenOffset"/> seconds, or a jump when none is left.</summary>
    protected void GeneratePath()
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
            PlankPath?.PlacePlank(plank.Placement);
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
        Jump();
        Tweens.DelayedCall(afterJumpDelay, _landingCheck, this);
    }

    /// <summary>The jump's pose; the landing check follows <see cref="afterJumpDelay"/> seconds later.</summary>
    protected virtual void Jump() => animator?.SetTrigger(JumpingTrigger);

    private void LandingCheck()
    {
        if (touchingGround)
        {
            Landed();
        }
        else
        {
            MissedGround();
        }
    }

    /// <summary>The jump ended on ground: the runner runs on.</summary>
    protected virtual void Landed() => animator?.SetTrigger(RunningTrigger);

    /// <summary>The jump ended over water: the runner dies.</summary>
    protected virtual void MissedGround() => Die();

    protected void StackUpdated(int count)
    {
        if (count != 0 && !isCarrying)
        {
            animator?.SetLayerWeight(CarryingLayer, 1f);
            animator?.SetTrigger(CarryRunTrigger);
            isCarrying = true;
        }
        else if (count == 0 && isCarrying)
        {
            animator?.SetLayerWeight(CarryingLayer, 0f);
            animator?.SetTrigger(RunningTrigger);
            isCarrying = false;
        }
    }

    /// <summary>Knocks up to five planks off the top, one per frame; they fall loose and stay in the level.</summary>
    protected void DropPlanks() => RunRoutine(StackDropRoutine());

    private IEnumerator StackDropRoutine() => StackDrop.Begin(_spareDrops, stackController);

    protected void Die()
    {
        // Counts as ground from now on, so the bridge step stays quiet while the death plays.
        touchingGround = true;
        animator?.SetTrigger(DeathTrigger);
        Tweens.DelayedCall(deathDelay, _fall, this);
    }

    /// <summary>The fall into the water, <see cref="deathDelay"/> seconds after the death.</summary>
    protected abstract void Fall();

    /// <summary>Stops running and lets the body drop; the splash shows a moment later where it went in.</summary>
    protected void SinkWithSplash()
    {
        CallLater(nameof(WaterSplashEffect), SplashDelay);
        startRunning = false;
        if (rb is not null)
        {
            rb.UseGravity = true;
            rb.IsKinematic = false;
        }
    }

    protected void WaterSplashEffect()
    {
        waterSplash?.Play();
    }

    /// <summary>The model turns round to face the camera behind it.</summary>
    protected void FaceCamera()
    {
        if (animator is not null)
        {
            animator.Placement.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }
    }
}
