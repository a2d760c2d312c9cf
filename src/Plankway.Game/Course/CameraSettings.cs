using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Moves the camera at the level's edges: back to its starting pose whenever a level is loaded, and on
/// a completed level a short glide to the win viewpoint followed by a spin of the rig this component
/// sits on. The spin is the <see cref="Rotate"/> beside it, switched on and off; its rate is that
/// component's configuration.
/// </summary>
public class CameraSettings : Behaviour
{
    private const float GlideSeconds = 0.3f;

    public Camera? _camera;

    /// <summary>Its world position is where the camera glides to on a win.</summary>
    public SceneObject? winReferencePositionObject;

    /// <summary>Its world position and orientation are the camera's starting pose.</summary>
    public SceneObject? originalPositionObject;

    public SceneObject? _targetObject;

    /// <summary>Set when the win spin starts; nothing clears it.</summary>
    public bool rotating;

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
        // The full glide even from the viewpoint itself, so the spin always starts 0.3 s after the win.
        Tweens.Position(_camera.Owner, winReferencePositionObject.Placement.Position, GlideSeconds).OnComplete(_startRotation);
    }

    private void StartRotation()
    {
        var spin = Get<Rotate>();
        if (spin is not null)
        {
            spin.IsEnabled = true;
        }
        rotating = true;
    }
}
