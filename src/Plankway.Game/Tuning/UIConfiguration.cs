using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The tuning panel's screen. The game stands still while it is in front; Save (or Escape, through the
/// screen's EscapeButton, when no text input has the keyboard) goes back to the HUD. Its items come from
/// the ConfigurationUIGenerator.
/// </summary>
public class UIConfiguration : WindowScreen
{
    public void OnClickSave() => UIManager.Instance?.ShowScreen(UIManager.UIs.HUD);

    protected override void OnEnabled() => Time.TimeScale = 0f;

    protected override void OnDisabled()
    {
        // Also reached while the scene is torn down, when there is no clock left to restart.
        if (Scene is { } scene)
        {
            scene.Clock.TimeScale = 1f;
        }
    }
}
