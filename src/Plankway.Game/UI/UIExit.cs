using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// "Leave the game?" over the main menu. The game stands still while it is asked; Resume goes back to
/// the main menu (never into a level), Exit asks the host to close the game.
/// </summary>
public class UIExit : WindowScreen
{
    public void Resume() => CustomEventManager.MainMenuButtonPressed();

    public void Exit()
    {
        if (!ApplicationQuit.Request())
        {
            Log.Info($"{this}: quitting was asked for, but this host cannot close the game.");
        }
    }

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
