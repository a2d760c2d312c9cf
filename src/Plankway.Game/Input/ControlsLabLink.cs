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

    /// <summary>Opens the controls lab in place of the game.</summary>
    public void OpenControlsLab() => Scene?.RequestScene(LabScene);

    /// <summary>Leaves the lab for the game.</summary>
    public void LeaveControlsLab() => Scene?.RequestScene(GameScene);
}
