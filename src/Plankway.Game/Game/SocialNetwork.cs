using Plankway.Platform.Diagnostics;

namespace Plankway.Game;

/// <summary>
/// The social-network start-up. The desktop build signs in nowhere: initialising notes in the log that
/// it happened, once per run, and calls <c>completed</c> at once when one is given.
/// </summary>
public static class SocialNetwork
{
    public static bool IsInitialized { get; private set; }

    /// <param name="log">Where the start-up line goes.</param>
    /// <param name="completed">Called when start-up is done.</param>
    /// <param name="visibilityChanged">Called when the network's own overlay shows or hides the game; never, here.</param>
    /// <param name="authentication">A stored sign-in to resume; unused here.</param>
    public static void Initialize(GameLog log, Action? completed = null, Action<bool>? visibilityChanged = null, string? authentication = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            log.Info("Social network initialised (desktop build: no sign-in).");
        }
        completed?.Invoke();
    }

    /// <summary>Forgets the start-up so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests() => IsInitialized = false;
}
