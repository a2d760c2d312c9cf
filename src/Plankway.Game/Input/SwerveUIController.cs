/*
 * Passes each slider and its text through a SliderReadout of its own once a frame, then copies the
 * three results into the swerve controller.
 */
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>The swerve's tuning panel: every frame its three sliders are shown and fed, as whole numbers, into the scheme.</summary>
public class SwerveUIController : Behaviour
{
    private UISlider? _playerLimits;
    private UISlider? _maxRotateAngle;
    private UISlider? _angleTurningRate;
    private UIText? _playerLimitsText;
    private UIText? _maxRotateAngleText;
    private UIText? _angleTurningRateText;
    private SwervePlayerController? _playerController;

    private SliderReadout _limits;
    private SliderReadout _rotateAngle;
    private SliderReadout _turningRate;

    protected override void OnEveryFrame()
    {
        // All three readouts run before the null check, so the panel keeps working with no
        // controller assigned.
        var limits = _limits.Apply(_playerLimits, _playerLimitsText);
        var rotateAngle = _rotateAngle.Apply(_maxRotateAngle, _maxRotateAngleText);
        var turningRate = _turningRate.Apply(_angleTurningRate, _angleTurningRateText);
        if (_playerController is null)
        {
            return;
        }
        // Rewritten every frame, so a value set elsewhere lasts only until this panel's next
        // update.
        _playerController.limits = limits;
        _playerController.rotateAngle = rotateAngle;
        _playerController.turningRate = turningRate;
    }
}
