using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Base of the scene-wide managers: the first instance of <typeparamref name="T"/> to be activated
/// registers itself and everyone else reaches it through <see cref="Instance"/> instead of holding a
/// reference. Each scene is meant to hold one of each manager; a stray second one is left running
/// but never registered, so a duplicated manager in level data cannot steal the role mid-run.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    // One slot per closed generic type, so GameManager and UIManager never share it.
    protected static T? instance;

    /// <summary>
    /// The registered instance, or null before any <typeparamref name="T"/> was activated. Nothing clears
    /// it: once the registered one is destroyed this still returns it, with <see cref="Component.IsAlive"/>
    /// false, until the next instance to activate takes its place.
    /// </summary>
    public static T? Instance => instance;

    /// <summary>Registers this component unless a live one already holds the slot. Overrides call this first.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        // A destroyed manager only counts as gone after the end-of-frame flush; until then it is still
        // alive, and a replacement activated in that same frame stays unregistered.
        if (instance is not null && instance.IsAlive)
        {
            return;
        }
        instance = (T)this;
    }

    /// <summary>Empties the slot so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests() => instance = null;
}
