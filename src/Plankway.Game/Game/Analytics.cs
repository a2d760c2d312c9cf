using Plankway.Platform.Diagnostics;

namespace Plankway.Game;

/// <summary>
/// The analytics start-up. The desktop build sends nothing anywhere: initialising only notes in the
/// log that it happened, once per run, however many game flow controllers start.
/// </summary>
public static class Analytics
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize(GameLog log)
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        log.Info("Analytics initialised (desktop build: nothing is sent).");
    }

    /// <summary>Forgets the start-up so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests() => IsInitialized = false;
}
