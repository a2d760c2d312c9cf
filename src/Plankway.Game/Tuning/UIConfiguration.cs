using Plankway.Platform.Input;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The tuning panel's screen. The game stands still while it is in front; Save (or Escape, when no
/// text input has the keyboard) goes back to the HUD. Its items come from the ConfigurationUIGenerator.
/// </summary>
public class UIConfiguration : WindowScreen
{
    public void OnClickSave() => UIManager.Instance?.ShowScreen(UIManager.UIs.HUD);

    protected override void OnEnabled()
    {
        _inputFocused = false;
        Time.TimeScale = 0f;
    }

    // Whether a text input had the keyboard last frame: the input may already have let go of it on
    // this frame's Escape before this screen looks.
    private bool _inputFocused;

    protected override void OnEveryFrame()
    {
        // Escape in a text input only takes the keyboard from it.
        var focused = AnyInputFocused();
        if (Input.GetKeyDown(Key.Escape) && !focused && !_inputFocused)
        {
            OnClickSave();
        }
        _inputFocused = focused;
    }

    protected override void OnDisabled()
    {
        // Also reached while the scene is torn down, when there is no clock left to restart.
        if (Scene is { } scene)
        {
            scene.Clock.TimeScale = 1f;
        }
    }

    private bool AnyInputFocused()
    {
        var generator = Owner.Get<ConfigurationUIGenerator>();
        if (generator is null)
        {
            return false;
        }
        foreach (var item in generator.uiItems)
        {
            if (item.IsAlive && item.Get<InputFieldUIConfig>() is { inputField.IsFocused: true })
            {
                return true;
            }
        }
        return false;
    }
}
