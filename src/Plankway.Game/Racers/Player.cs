using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The joystick-driven avatar: it turns to the stick's direction, walks after its guide
/// (<see cref="PlayerDirectionObject"/>), feeds its walking animation, keeps the camera level with it
/// along the course and tells the HUD every frame how far it has come towards the level's target-win
/// object. A "WinTrigger" volume ends the level with the level-up, a "LoseObject" volume with a loss.
/// It walks only while the game runs; a level load sends it back to where it stood at first.
/// <para>
/// It is also the progress source of the race levels: there it rides on the player's runner with no
/// guide, stick, animation or camera, and does nothing but measure.
/// </para>
/// </summary>
public class Player : Behaviour
{
    private const string ForwardParameter = "Forward";
    private const string WinParameter = "Win";
    private const string WinTriggerTag = "WinTrigger";
    private const string LoseObjectTag = "LoseObject";
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>The guide the avatar walks towards.</summary>
    private PlayerDirectionObject? _objectToFollow;

    /// <summary>The on-screen stick; its vector turns and moves the avatar (a length of 1 is full deflection).</summary>
    public UIJoystick? joystick;

    /// <summary>Takes the float "Forward" (how much of the push is along the avatar's facing) and the bool "Win".</summary>
    public Animator? anim;

    /// <summary>The camera (or the rig it hangs on) that follows the avatar along the course.</summary>
    private SceneObject? _camera;

    // Kept because the avatar's data sets it (Racers/Avatar.json) and the loader refuses unknown fields; no behaviour reads it.
#pragma warning disable CS0169
    private float _cameraZOffset;
#pragma warning restore CS0169

    private SceneObject? _targetWinObject;

    /// <summary>Straight-line distance from the avatar to the target when the target was set.</summary>
    private float _totalDistance;

    private Vector3 _originalPosition;

    private readonly Action<SceneObject> _updateTarget;
    private readonly Action _resetState;

    public Player()
    {
        _updateTarget = UpdateTarget;
        _resetState = ResetState;
    }

    internal SceneObject? TargetWinObject => _targetWinObject;

    /// <summary>The share of the way to the target told to the HUD last, 0 to 1.</summary>
    public float Progress { get; private set; }

    internal float TotalDistance => _totalDistance;

    internal PlayerDirectionObject? ObjectToFollow => _objectToFollow;

    internal SceneObject? FollowingCamera => _camera;

    public void UpdateTarget(SceneObject targetWin)
    {
        _targetWinObject = targetWin;
        // A level without a target sends none; the bar then stays at 0.
        _totalDistance = targetWin is { IsAlive: true } ? Vector3.Distance(Placement.Position, targetWin.Placement.Position) : 0f;
    }

    protected override void OnBeforeFirstFrame()
    {
        _originalPosition = Placement.Position;
    }

    protected override void OnEnabled()
    {
        CustomEventManager.onSetLevelEndTarget += _updateTarget;
        CustomEventManager.onLevelStarted += _resetState;
    }

    protected override void OnDisabled()
    {
        CustomEventManager.onSetLevelEndTarget -= _updateTarget;
        CustomEventManager.onLevelStarted -= _resetState;
    }

    protected override void OnEveryFrame()
    {
        ShowStickWhilePlaying();
        UpdateDistance();
        UpdateAnimator();
        FollowJoystick();
    }

    /// <summary>After the frame's walking, tweens and all: the camera keeps its height and side and takes the avatar's z.</summary>
    protected override void OnAfterFrame()
    {
        if (!IsGameRunning() || _camera is not { IsAlive: true } camera)
        {
            return;
        }
        var at = camera.Placement.Position;
        camera.Placement.Position = new Vector3(at.X, at.Y, Placement.Position.Z);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // Both are tested, in this order, as a volume could carry either tag.
        if (other.CompareTag(WinTriggerTag))
        {
            GameManager.Instance?.LevelUpgraded();
            anim?.SetBool(WinParameter, true);
        }
        if (other.CompareTag(LoseObjectTag))
        {
            GameManager.Instance?.LevelFailed();
        }
    }

    private void ResetState()
    {
        Placement.Position = _originalPosition;
        if (_objectToFollow is { IsAlive: true } guide)
        {
            guide.ResetPositionForNewStage();
        }
        if (_camera is { IsAlive: true } camera)
        {
            camera.Placement.EulerAngles = Vector3.Zero;
        }
        anim?.SetBool(WinParameter, false);
    }

    private void UpdateDistance()
    {
        var progress = 0f;
        if (_targetWinObject is { IsAlive: true } target)
        {
            var d = Vector3.Distance(Placement.Position, target.Placement.Position);
            var r = _totalDistance - d;
            if (r >= 0f)
            {
                // A target that lay right where the avatar stood (a total of 0) has been reached: the bar is full.
                progress = _totalDistance > 0f ? r / _totalDistance : 1f;
            }
        }
        Progress = progress;
        CustomEventManager.UpdateDistanceCovered(progress);
    }

    private void UpdateAnimator()
    {
        if (anim is null)
        {
            return;
        }
        var input = Stick();
        var view = Scene!.Rendering.MainCamera;
        var forward = view?.Placement.Forward ?? Vector3.UnitZ;
        var right = view?.Placement.Right ?? Vector3.UnitX;
        forward.Y = 0f;
        forward = MathX.Normalized(forward);
        var move = forward * input.Y + right * input.X;
        if (move.Length() > 1f)
        {
            move = Vector3.Normalize(move);
        }
        var local = Placement.InverseTransformDirection(move);
        anim.SetFloat(ForwardParameter, MathF.Abs(local.Z));
    }

    private void FollowJoystick()
    {
        if (!IsGameRunning() || _objectToFollow is not { IsAlive: true } guide)
        {
            return;
        }
        var input = Stick();
        var length = input.Length();
        if (!(length > 0f))
        {
            return;
        }
        RotateTowardsMoving(input);
        var position = Placement.Position;
        var target = guide.Placement.Position;
        if (Vector3.Distance(position, target) > 0f)
        {
            Placement.Position = MathX.MoveTowards(position, target, length * guide.Speed * Time.DeltaTime);
        }
    }

    /// <summary>Faces the stick's direction in the world (up is +z, right is +x), whatever the camera does.</summary>
    private void RotateTowardsMoving(Vector2 input)
    {
        if (input.X == 0f && input.Y == 0f)
        {
            return;
        }
        var e = Placement.EulerAngles;
        Placement.EulerAngles = new Vector3(e.X, MathF.Atan2(input.X, input.Y) * RadiansToDegrees, e.Z);
    }

    // The stick and its keys act only while gameplay input is on: behind the menus, the result screens
    // and the tuning panel nothing may walk the avatar.
    private Vector2 Stick() => InputController.Enable && joystick is { IsAlive: true } stick ? stick.InputVector : Vector2.Zero;

    /// <summary>The stick is on screen only while it can be used; hidden, it also lets go of its push.</summary>
    private void ShowStickWhilePlaying()
    {
        if (joystick is { IsAlive: true } stick && stick.Owner.ActiveSelf != InputController.Enable)
        {
            stick.Owner.SetActive(InputController.Enable);
        }
    }

    private static bool IsGameRunning() => GameManager.Instance is { IsAlive: true, _gameRunning: true };
}
