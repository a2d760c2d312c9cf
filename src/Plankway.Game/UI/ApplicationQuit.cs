namespace Plankway.Game;

/// <summary>
/// How the game asks to be closed. The engine layer has no way to end the program, so the host that
/// owns the window sets <see cref="Handler"/> at start-up (the desktop closes its window and ends the
/// run); headless runs and tests leave it unset, or set a recorder.
/// </summary>
public static class ApplicationQuit
{
    /// <summary>Ends the program; set by the host. Null: quitting is not possible here.</summary>
    public static Action? Handler { get; set; }

    /// <summary>Asks the host to quit; false when no host can (nothing set).</summary>
    public static bool Request()
    {
        if (Handler is not { } quit)
        {
            return false;
        }
        quit();
        return true;
    }

    /// <summary>Back to a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests() => Handler = null;
}
