using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The pause prompt over a level: the game stands still and gameplay input is off while it is shown.
/// Resume hands the level its start again and switches input back on; Home leads to the main menu.
/// </summary>
public class UIBack : WindowScreen
{
    public void Resume()
    {
        CustomEventManager.StartGamePlayPressed();
        InputController.Enable = true;
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

    protected override void OnEnabled()
    {
        Time.TimeScale = 0f;
        InputController.Enable = false;
    }

    protected override void OnDisabled()
    {
        // Also reached while the scene is torn down, when there is no clock left to restart.
        if (Scene is { } scene)
        {
            scene.Clock.TimeScale = 1f;
        }
    }
}
