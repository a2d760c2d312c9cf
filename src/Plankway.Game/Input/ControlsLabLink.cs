using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// The way into the controls lab and back out, for buttons: the window host swaps the scenes after the
/// frame. The game stands still behind the lab and comes back as it was left.
/// </summary>
public class ControlsLabLink : Behaviour
{
    public const string LabScene = "Scenes/Lab";
    public const string GameScene = "Scenes/Main";

    /// <summary>In the lab: the back key leaves it as Home does (main menu, then the game).</summary>
    public bool leaveOnBack;

    private readonly Action _onBack;

    public ControlsLabLink()
    {
        _onBack = OnBack;
    }

    /// <summary>Opens the controls lab in place of the game.</summary>
    public void OpenControlsLab() => Scene?.RequestScene(LabScene);

    /// <summary>Leaves the lab for the game.</summary>
    public void LeaveControlsLab() => Scene?.RequestScene(GameScene);

    protected override void OnEnabled()
    {
        if (leaveOnBack)
        {
            InputController.OnBack += _onBack;
        }
    }

    protected override void OnDisabled() => InputController.OnBack -= _onBack;

    private void OnBack()
    {
        Get<UIMode>()?.LoadHomeScreen();
        LeaveControlsLab();
    }
}
