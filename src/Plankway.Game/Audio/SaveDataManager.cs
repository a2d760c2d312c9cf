using Plankway.Platform.Storage;

namespace Plankway.Game;

/// <summary>
/// The stored volumes. Music and effects are kept from 0 to 1, ambience from 0 to 0.1; anything
/// else (negative, too loud, not a number) is dropped without a word and the stored value stays,
/// because a slider may well hand over a value the store should not keep. Values go to
/// <see cref="Store"/>, which the sound manager points at its scene's preferences store; without
/// one they are kept in memory for the rest of the run.
/// </summary>
public static class SaveDataManager
{
    public static readonly float defaultMusicValue = 0.3f;
    public static readonly float defaultSfxValue = 0.3f;
    public static readonly float defaultAmbienceValue = 0.1f;

    private const float MaxMusicVolume = 1f;
    private const float MaxSfxVolume = 1f;
    private const float MaxAmbienceVolume = 0.1f;

    private static readonly Dictionary<string, float> Unsaved = new(StringComparer.Ordinal);

    /// <summary>Where the volumes are kept across runs; null keeps them in memory only.</summary>
    public static PreferencesStore? Store { get; set; }

    public static float GetMusicVolume() => Get(Constants.MUSIC_VOLUME_KEY, defaultMusicValue);

    public static float GetSfxVolume() => Get(Constants.SOUND_VOLUME_KEY, defaultSfxValue);

    public static float GetAmbienceVolume() => Get(Constants.AMBIENCE_VOLUME_KEY, defaultAmbienceValue);

    public static void SetMusicVolume(float value) => Set(Constants.MUSIC_VOLUME_KEY, value, MaxMusicVolume);

    public static void SetSfxVolume(float value) => Set(Constants.SOUND_VOLUME_KEY, value, MaxSfxVolume);

    public static void SetAmbienceVolume(float value) => Set(Constants.AMBIENCE_VOLUME_KEY, value, MaxAmbienceVolume);

    /// <summary>Writes the volumes set so far to disk now (a slider let go, a screen closed).</summary>
    public static void Commit() => Store?.Save();

    /// <summary>Back to a fresh launch without a store; the game itself never does this.</summary>
    internal static void ResetForTests()
    {
        Store = null;
        Unsaved.Clear();
    }

    private static float Get(string key, float fallback)
    {
        if (Store is { } store)
        {
            return store.GetFloat(key, fallback);
        }
        return Unsaved.TryGetValue(key, out var value) ? value : fallback;
    }

    private static void Set(string key, float value, float max)
    {
        // Written so that NaN fails the test too.
        if (!(value >= 0f && value <= max))
        {
            return;
        }
        if (Store is { } store)
        {
            // Kept in memory: a dragged slider sets a volume every frame. The store writes it once it
            // settles, and the settings screen commits it when the slider is let go.
            store.SetFloat(key, value);
        }
        else
        {
            Unsaved[key] = value;
        }
    }
}
