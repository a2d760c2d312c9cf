
namespace Plankway.Game;

/// <summary>
/// Every class-wide slot the game keeps: the managers' <c>Instance</c> slots, the hub's events, the stored
/// volumes, the input events and flag, the level root, the quit handler, the analytics and social start-ups,
/// the haptics backend and the cached tuning document. A run fills them once and never empties them; a test
/// process runs many games one after another, so each test puts them back to a fresh launch here. One list,
/// so that a slot added later cannot be left out of some test's reset and leak into the next test.
/// </summary>
internal static class ClassWideState
{
    internal static void Reset()
    {
        MonoSingleton<UIManager>.ResetForTests();
        MonoSingleton<SoundManager>.ResetForTests();
        MonoSingleton<CustomHapticsManager>.ResetForTests();
        MonoSingleton<BuildConfiguration>.ResetForTests();
        MonoSingleton<GameManager>.ResetForTests();
        CustomEventManager.ResetForTests();
        SaveDataManager.ResetForTests();
        InputController.ResetForTests();
        ApplicationQuit.ResetForTests();
        Level.ResetForTests();
        MiniGameManager.ResetForTests();
        Analytics.ResetForTests();
        SocialNetwork.ResetForTests();
        ConfigurationParser.ResetForTests();
    }
}
