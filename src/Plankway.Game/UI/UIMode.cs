using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>The mode panel's home button: straight back to the main menu, without a sound.</summary>
public class UIMode : Behaviour
{
    public void LoadHomeScreen() => UIManager.Instance?.ShowScreen(UIManager.UIs.MainMenu);
}
