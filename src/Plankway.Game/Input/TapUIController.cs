using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>The tap's tuning panel: the size of its push, every frame.</summary>
public class TapUIController : Behaviour
{
    private UISlider? _speed;
    private UIText? _speedText;
    private TapPlayerController? _playerController;

    private SliderReadout _speedReadout;

    protected override void OnEveryFrame()
    {
        var speed = _speedReadout.Apply(_speed, _speedText);
        if (_playerController is not null)
        {
            _playerController.speed = speed;
        }
    }
}
