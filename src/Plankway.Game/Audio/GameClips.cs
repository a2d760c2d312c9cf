using Plankway.Platform.Audio;

namespace Plankway.Game;

/// <summary>
/// The game's own sounds, made in code by <see cref="Synth"/> and named in the scene data as
/// "synth:ButtonTap" and so on: the tap, win and lose effects (the <see cref="SfxSoundType"/> order),
/// the background music and the sea ambience.
/// </summary>
public static class GameClips
{
    public const string ButtonTap = "ButtonTap";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string BgMusic1 = "BgMusic1";
    public const string AmbienceMusic1 = "AmbienceMusic1";

    /// <summary>
    /// One registry for the whole process: the samples are the same on every run, and making the music
    /// and the sea takes long enough that every scene and test of a run should share one copy.
    /// </summary>
    public static ClipRegistry Registry { get; } = Create();

    private static ClipRegistry Create()
    {
        var registry = new ClipRegistry();
        registry.Add(ButtonTap, Synth.ButtonTap);
        registry.Add(Win, Synth.Win);
        registry.Add(Lose, Synth.Lose);
        registry.Add(BgMusic1, Synth.BackgroundMusic);
        registry.Add(AmbienceMusic1, Synth.SeaWaves);
        return registry;
    }
}
