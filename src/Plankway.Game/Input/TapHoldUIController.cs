/*
 * Runs the speed slider through one SliderReadout each frame and writes the result to the
 * tap-and-hold controller, replacing any speed set elsewhere.
 */
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>The tap-and-hold's tuning panel: its rising speed, every frame.</summary>
public class TapHoldUIController : Behaviour
{
    private UISlider? _speed;
    private UIText? _speedText;
    private TapHoldPlayerController? _playerController;

    private SliderReadout _speedReadout;

    protected override void OnEveryFrame()
    {
        // Runs even when no controller is assigned.
        var speed = _speedReadout.Apply(_speed, _speedText);
        if (_playerController is not null)
        {
            _playerController.speed = speed;
        }
    }
}
