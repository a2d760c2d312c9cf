using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Moves the camera at the level's edges: back to its starting pose whenever a level is loaded, and on
/// a completed level a short glide to the win viewpoint followed by a spin of the rig this component
/// sits on. The spin is the <see cref="Rotate"/> beside it, switched on and off; its rate is that
/// component's configuration. Through the whole win move the camera keeps clear of everything drawn
/// around the runner it turns about (see <see cref="CameraClearance"/>): wherever a level puts its
/// finish banner, trees or other runners, the camera never ends up inside them or right against them.
/// </summary>
public class CameraSettings : Behaviour
{
    private const float GlideSeconds = 0.3f;

    /// <summary>Least distance, in metres, between the camera and anything drawn, beyond the camera's near clip.</summary>
    public const float Clearance = 0.6f;

    /// <summary>The camera never comes nearer than this to the point it looks at, however crowded it gets.</summary>
    public const float MinArm = 1.8f;

    // Coming in is at once (or the camera would be inside the thing for a few frames); going back out
    // is at this many metres a second, so the camera does not jump as an obstacle slides out of the way.
    private const float ArmOutSpeed = 3f;

    // The point looked at is never lower than this above the rig (the runner's feet).
    private const float MinPivotHeight = 0.5f;

    // Rising over an obstacle starts while it is still this far (metres) from the line of sight.
    private const float ComfortClearance = 1.2f;

    // Elevations (radians) tried when rising, and how fast the camera rises and settles back.
    private const float ElevationStep = 4f * MathF.PI / 180f;
    private const float MaxElevation = 72f * MathF.PI / 180f;
    private const float RiseSpeed = 120f * MathF.PI / 180f;
    private const float SettleSpeed = 30f * MathF.PI / 180f;

    public Camera? _camera;

    /// <summary>Its world position is where the camera glides to on a win.</summary>
    public SceneObject? winReferencePositionObject;

    /// <summary>Its world position and orientation are the camera's starting pose.</summary>
    public SceneObject? originalPositionObject;

    /// <summary>The runner the win turn goes round; the rig is brought over it when the win move starts.</summary>
    public SceneObject? _targetObject;

    /// <summary>Set when the win spin starts; nothing clears it.</summary>
    public bool rotating;

    private bool _winning;
    private bool _glided;
    private float _arm;
    private float _elevation;
    private Quaternion _lookAtWin = Quaternion.Identity;

    private readonly Action _resetState;
    private readonly Action _playWinEffect;
    private readonly Action _startRotation;

    public CameraSettings()
    {
        _resetState = ResetState;
        _playWinEffect = PlayWinEffect;
        _startRotation = StartRotation;
    }

    protected override void OnEnabled()
    {
        CustomEventManager.onLevelStarted += _resetState;
        CustomEventManager.onLevelCompleted += _playWinEffect;
    }

    protected override void OnDisabled()
    {
        CustomEventManager.onLevelStarted -= _resetState;
        CustomEventManager.onLevelCompleted -= _playWinEffect;
    }

    private void ResetState()
    {
        if (_camera is not null && originalPositionObject is not null)
        {
            var camera = _camera.Placement;
            camera.Position = originalPositionObject.Placement.Position;
            camera.EulerAngles = originalPositionObject.Placement.EulerAngles;
        }
        _winning = false;
        _glided = false;
        // The spin stops where it is; the rig keeps the turn it has made.
        var spin = Get<Rotate>();
        if (spin is not null)
        {
            spin.IsEnabled = false;
        }
    }

    private void PlayWinEffect()
    {
        if (_camera is null || winReferencePositionObject is null)
        {
            Log.Error($"{this}: needs _camera and winReferencePositionObject for the win move.");
            return;
        }
        _winning = true;
        _glided = false;
        CentreOnTarget(keepCamera: true);
        _arm = float.PositiveInfinity;
        _elevation = float.NaN;
        _lookAtWin = _camera.Placement.LocalRotation;
        // The full glide even from the viewpoint itself, so the spin always starts 0.3 s after the win.
        Tweens.Position(_camera.Owner, winReferencePositionObject.Placement.Position, GlideSeconds).OnComplete(_startRotation);
    }

    /// <summary>
    /// The turn goes round the rig, so the rig stands where the winner stands: a rig that only follows its
    /// runner along the course (the joystick avatar's) would otherwise swing the camera through the
    /// avatar at its side, or leave behind an avatar that still takes a step. When the move starts the
    /// camera stays where it is, and the glide starts from there; after that it rides along.
    /// </summary>
    private void CentreOnTarget(bool keepCamera)
    {
        if (_targetObject is not { IsAlive: true } target || _camera is null || !ReferenceEquals(_camera.Owner.Parent, Owner))
        {
            return;
        }
        var offset = target.Placement.Position - Placement.Position;
        offset.Y = 0f;
        if (offset.LengthSquared() < 1e-6f)
        {
            return;
        }
        var cameraAt = _camera.Placement.Position;
        Placement.Position += offset;
        if (keepCamera)
        {
            _camera.Placement.Position = cameraAt;
        }
    }

    private void StartRotation()
    {
        _glided = true;
        var spin = Get<Rotate>();
        if (spin is not null)
        {
            spin.IsEnabled = true;
        }
        rotating = true;
    }

    /// <summary>
    /// After the glide's step and the spin's turn of this frame. The camera keeps its distance from the
    /// point it looks at (the runner); where something stands in the line between them it rises over it,
    /// looking down at the runner, and only if no height clears the way does it come in closer.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (!_winning || _camera is null || !_camera.IsAlive || winReferencePositionObject is null || Scene is not { } scene)
        {
            return;
        }
        CentreOnTarget(keepCamera: false);
        var camera = _camera.Placement;
        // Where the move itself puts the camera: gliding, wherever the tween has put it this frame; after
        // that the viewpoint, which turns with the rig. It looks the way it looked when the win began.
        var wanted = _glided ? winReferencePositionObject.Placement.Position : camera.Position;
        var facing = (camera.Parent?.Rotation ?? Quaternion.Identity) * _lookAtWin;
        if (!TryLookedAt(wanted, Vector3.Transform(Vector3.UnitZ, facing), out var pivot))
        {
            // Not looking at the runner it turns about: nothing to keep in sight.
            return;
        }
        var line = wanted - pivot;
        var length = line.Length();
        var flat = new Vector2(line.X, line.Z);
        if (length < 1e-4f || flat.Length() < 1e-4f)
        {
            return;
        }
        var bearing = Vector2.Normalize(flat);
        var baseElevation = MathF.Asin(Math.Clamp(line.Y / length, -1f, 1f));
        var subject = Owner.Parent ?? Owner;

        // Rise early, before anything is actually in the way, and settle back slowly once it has passed.
        var comfortable = LowestClear(scene, pivot, bearing, length, baseElevation, subject, ComfortClearance);
        var step = (comfortable > _elevation ? RiseSpeed : SettleSpeed) * Time.DeltaTime;
        _elevation = float.IsNaN(_elevation) ? comfortable : MathX.MoveTowards(_elevation, comfortable, step);
        if (CameraClearance.ClearFraction(scene, pivot, Along(pivot, bearing, length, _elevation), subject, Clearance) < 1f)
        {
            // Too quick for the easing: up at once to the first height that is clear.
            _elevation = MathF.Max(_elevation, LowestClear(scene, pivot, bearing, length, _elevation, subject, Clearance));
        }
        var at = Along(pivot, bearing, length, _elevation);
        var arm = length * CameraClearance.ClearFraction(scene, pivot, at, subject, Clearance);
        arm = Math.Clamp(arm, MathF.Min(MinArm, length), length);
        _arm = arm < _arm ? arm : MathF.Min(arm, _arm + ArmOutSpeed * Time.DeltaTime);
        camera.Position = pivot + (at - pivot) * (_arm / length);
        camera.Rotation = MathF.Abs(_elevation - baseElevation) < 1e-4f
            ? facing
            : Rotations.LookRotation(pivot - camera.Position, Vector3.UnitY);
    }

    /// <summary>The lowest elevation, from <paramref name="from"/> up in steps, at which the camera's line to the pivot is clear; <paramref name="from"/> when none is.</summary>
    private static float LowestClear(Scene scene, Vector3 pivot, Vector2 bearing, float length, float from, SceneObject subject, float clearance)
    {
        // The steps end on the highest elevation itself, whatever height they start from: that is the
        // one that clears a banner the runner stands just past.
        for (var e = MathF.Min(from, MaxElevation); ; e = MathF.Min(e + ElevationStep, MaxElevation))
        {
            if (CameraClearance.ClearFraction(scene, pivot, Along(pivot, bearing, length, e), subject, clearance) >= 1f)
            {
                return e;
            }
            if (e >= MaxElevation)
            {
                return from;
            }
        }
    }

    private static Vector3 Along(Vector3 pivot, Vector2 bearing, float length, float elevation)
    {
        var across = MathF.Cos(elevation) * length;
        return pivot + new Vector3(bearing.X * across, MathF.Sin(elevation) * length, bearing.Y * across);
    }


    /// <summary>
    /// The point the camera at <paramref name="at"/> looks at: where its line of sight passes the rig's
    /// upright axis (the runner), not lower than a little above the runner's feet; false when the camera
    /// looks away from the rig or down at it from straight above.
    /// </summary>
    private bool TryLookedAt(Vector3 at, Vector3 forward, out Vector3 pivot)
    {
        var rig = Placement.Position;
        var toRig = new Vector2(rig.X - at.X, rig.Z - at.Z);
        var flatForward = new Vector2(forward.X, forward.Z);
        var along = flatForward.Length();
        pivot = at;
        if (along < 0.1f || Vector2.Dot(toRig, flatForward) <= 0f)
        {
            return false;
        }
        pivot = at + forward * (toRig.Length() / along);
        pivot.Y = MathF.Max(pivot.Y, rig.Y + MinPivotHeight);
        return true;
    }
}
