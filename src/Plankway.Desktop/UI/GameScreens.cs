using Plankway.Game;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.UI;

/// <summary>The game's screens by their <see cref="UIManager.UIs"/> names, for `screenshot --screen`.</summary>
internal static class GameScreens
{
    /// <summary>"HUD, MainMenu, ...", in the order of their values.</summary>
    public static string Names => string.Join(", ", Enum.GetNames<UIManager.UIs>());

    /// <summary>A screen by its name, any case; numbers and lists ("HUD,Win") are not names.</summary>
    public static bool TryParse(string? name, out UIManager.UIs screen)
    {
        screen = default;
        var trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed))
        {
            return false;
        }
        foreach (var c in trimmed)
        {
            if (!char.IsAsciiLetter(c))
            {
                return false;
            }
        }
        return Enum.TryParse(trimmed, ignoreCase: true, out screen) && Enum.IsDefined(screen);
    }

    /// <summary>
    /// The scene's screen manager: the registered one when it belongs to this scene, else the first one
    /// found in it (a second scene in one process finds its own).
    /// </summary>
    public static UIManager? FindManager(Scene scene)
    {
        if (UIManager.Instance is { IsAlive: true } registered && ReferenceEquals(registered.Scene, scene))
        {
            return registered;
        }
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.IsAlive && root.GetInChildren<UIManager>(includeInactive: true) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Shows a screen the way the game does; false with the reason when the scene cannot.</summary>
    public static bool TryShow(Scene scene, UIManager.UIs screen, out string? problem)
    {
        problem = null;
        var manager = FindManager(scene);
        if (manager is null)
        {
            problem = "the scene has no screen manager (UIManager); --screen needs the game scene";
            return false;
        }
        if (manager.Frame is null)
        {
            problem = "the screen manager has not made its screens yet";
            return false;
        }
        manager.ShowScreen(screen);
        return true;
    }
}
