
namespace Plankway.Game.Tests;

/// <summary>
/// Tests that read or write the game's class-wide state (hub events, manager <c>Instance</c> slots and
/// other static flags) run one at a time in this collection; each resets what it touches in its constructor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "class-wide state";

    /// <summary>
    /// Every class-wide slot the game keeps (singletons, hub events, the save, input, the level, the
    /// analytics and social stand-ins, the haptics backend), back to a fresh launch. One list for all
    /// fixtures, so a new slot cannot be left out of some of them and leak from one test into the next.
    /// </summary>
    public static void Reset()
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
