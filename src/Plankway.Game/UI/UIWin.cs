using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// First across the line: the game stands still (time scale 0) while it is in front. Continue hands the
/// runners of the finished level their start first, which brings the HUD up and the clock back, and then
/// loads the next level; there is no delayed start here. Only <see cref="GameManager.LevelCompleted"/>
/// shows it.
/// </summary>
public class UIWin : WindowScreen
{
    public void Continue()
    {
        CustomEventManager.StartGamePlayPressed();
        InputController.Enable = true;
        LoadNextLevel();
    }

    public void LoadNextLevel()
    {
        GameManager.Instance?.LoadNextLevel();
        GameManager.Instance?.StartLevel();
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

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
