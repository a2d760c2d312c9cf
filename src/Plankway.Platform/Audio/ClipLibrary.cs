using System.Diagnostics.CodeAnalysis;

namespace Plankway.Platform.Audio;

/// <summary>
/// The synthesised clips by name, each made on first request and then shared for the rest of the
/// run: the samples never change, so every scene and test may use the same clip object.
/// </summary>
public static class ClipLibrary
{
    public const string ButtonTap = "ButtonTap";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string BgMusic1 = "BgMusic1";
    public const string AmbienceMusic1 = "AmbienceMusic1";

    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        [ButtonTap] = Synth.ButtonTap,
        [Win] = Synth.Win,
        [Lose] = Synth.Lose,
        [BgMusic1] = Synth.BackgroundMusic,
        [AmbienceMusic1] = Synth.SeaWaves,
    };

    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Every name <see cref="Get"/> knows, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = [ButtonTap, Win, Lose, BgMusic1, AmbienceMusic1];

    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No synthesised clip named '{name}' ({string.Join(", ", Names)}).");

    public static bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Makers.TryGetValue(name, out var make))
        {
            clip = null;
            return false;
        }
        lock (Gate)
        {
            if (!Made.TryGetValue(name, out clip))
            {
                clip = make();
                Made[name] = clip;
            }
        }
        return true;
    }
}
