using Plankway.Platform.Input;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// Keeps the lab's schemes out of its own controls: a press that starts on a button, a slider or a
/// panel belongs to that control, so gameplay input is off from that press until the frame after its
/// release (no tap, no swipe, no slide while a slider is dragged). A press that starts on the floor is
/// the schemes' whole, wherever it wanders. Must come before the input controller in the scene, so that
/// the switch is set before the controller reads it in the same frame.
/// </summary>
public class LabPointerGate : Behaviour
{
    private bool _gated;

    protected override void OnEveryFrame()
    {
        var input = Input;
        if (input.GetButtonDown(InputState.Fire1))
        {
            var overControl = Scene is { } scene && UIEventSystem.For(scene)?.Raycast(input.PointerPosition, out _) is not null;
            if (overControl)
            {
                _gated = true;
                InputController.Enable = false;
            }
            else if (_gated)
            {
                Open();
            }
            return;
        }
        // The release frame itself stays shut: the press was never a tap, so it has no release either.
        if (_gated && !input.GetButton(InputState.Fire1) && !input.GetButtonUp(InputState.Fire1))
        {
            Open();
        }
    }

    protected override void OnDisabled()
    {
        if (_gated)
        {
            Open();
        }
    }

    private void Open()
    {
        _gated = false;
        InputController.Enable = true;
    }
}
