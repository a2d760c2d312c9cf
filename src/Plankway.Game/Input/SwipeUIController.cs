using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>The swipe's tuning panel: step length for the scheme and the swipe threshold for the input controller, every frame.</summary>
public class SwipeUIController : Behaviour
{
    private UISlider? _speed;
    private UISlider? _touchIntensity;
    private UIText? _speedText;
    private UIText? _touchIntensityText;
    private SwipePlayerController? _playerController;
    private InputController? _inputController;

    private SliderReadout _speedReadout;
    private SliderReadout _touchIntensityReadout;

    protected override void OnEveryFrame()
    {
        var speed = _speedReadout.Apply(_speed, _speedText);
        var touchIntensity = _touchIntensityReadout.Apply(_touchIntensity, _touchIntensityText);
        if (_playerController is not null)
        {
            _playerController.speed = speed;
        }
        if (_inputController is not null)
        {
            _inputController.touchIntensity = touchIntensity;
        }
    }
}
