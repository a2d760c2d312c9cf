using System.Collections;
using Plankway.Platform.Audio;
using Plankway.Platform.Routines;

namespace Plankway.Game;

/// <summary>
/// Plays all of the game's audio on three sources of its own object: music (first source),
/// effects (second) and ambience (third). Clips are picked by enum value from the clip tables.
/// Volumes come from <see cref="SaveDataManager"/> before the first frame and go back to it when
/// set; an out-of-range volume is still heard at once, it is only not stored.
/// </summary>
public class SoundManager : MonoSingleton<SoundManager>
{
    public AudioClip[] musicClips = [];
    public List<AudioClip> Musics = new();
    public AudioClip[] ambienceClips = [];
    public List<AudioClip> Ambience = new();
    public AudioClip[] sfxClips = [];
    public List<AudioClip> sfxSounds = new();
    public AudioSource? musicSource;
    public AudioSource? sfxSource;
    public AudioSource? ambienceSource;
    public float musicVolume = 0.3f;
    public float soundVolume = 0.3f;
    public float ambienceVolume = 0.1f;

    protected override void OnActivated()
    {
        base.OnActivated();
        var scene = Scene!;
        SaveDataManager.Store = scene.HasPreferences ? scene.Preferences : null;
        var sources = new List<AudioSource>(3);
        Owner.GetAll(sources);
        musicSource = sources.Count > 0 ? sources[0] : null;
        sfxSource = sources.Count > 1 ? sources[1] : null;
        ambienceSource = sources.Count > 2 ? sources[2] : null;
        if (sources.Count < 3)
        {
            Log.Error($"{this}: needs three audio sources on its object (music, effects, ambience) and found {sources.Count}; the missing channels stay silent.");
        }
    }

    protected override void OnBeforeFirstFrame()
    {
        musicVolume = SaveDataManager.GetMusicVolume();
        soundVolume = SaveDataManager.GetSfxVolume();
        ambienceVolume = SaveDataManager.GetAmbienceVolume();
        SetMusicVolume(musicVolume);
        SetSoundVolume(soundVolume);
        SetAmbienceVolume(ambienceVolume);
    }

    public void SetMusicVolume(float value)
    {
        if (musicSource is not null)
        {
            musicSource.Volume = value;
        }
        SaveDataManager.SetMusicVolume(value);
    }

    public void SetSoundVolume(float value)
    {
        if (sfxSource is not null)
        {
            sfxSource.Volume = value;
        }
        SaveDataManager.SetSfxVolume(value);
    }

    public void SetAmbienceVolume(float value)
    {
        if (ambienceSource is not null)
        {
            ambienceSource.Volume = value;
        }
        SaveDataManager.SetAmbienceVolume(value);
    }

    /// <summary>Plays the effect once over whatever the effect source already plays, so quick taps overlap.</summary>
    public void PlaySfx(SfxSoundType sfxSoundType)
    {
        if (sfxClips is null || sfxClips.Length == 0)
        {
            return;
        }
        if (ClipAt(sfxClips, (int)sfxSoundType, nameof(sfxClips)) is { } clip)
        {
            sfxSource?.PlayOneShot(clip);
        }
    }

    public void PlayMusic(MusicType musicType)
    {
        if (musicClips is null || musicClips.Length == 0)
        {
            return;
        }
        if (ClipAt(musicClips, (int)musicType, nameof(musicClips)) is { } clip && musicSource is not null)
        {
            musicSource.Stop();
            musicSource.Clip = clip;
            musicSource.Play();
        }
    }

    public void PlayAmbience(AmbienceSoundType ambienceType)
    {
        if (ambienceClips is null || ambienceClips.Length == 0)
        {
            return;
        }
        if (ClipAt(ambienceClips, (int)ambienceType, nameof(ambienceClips)) is { } clip && ambienceSource is not null)
        {
            ambienceSource.Stop();
            ambienceSource.Clip = clip;
            ambienceSource.Play();
        }
    }

    /// <summary>Fades the music out over half a second of real time, paused or not, and stops it; returns at once.</summary>
    public void StopMusic() => StartRoutine(nameof(StopMusicRoutine));

    /// <summary>
    /// A linear fade from the current volume to 0 by real time, then a stop. The volume is left at 0:
    /// music started again stays silent until a music volume is set.
    /// </summary>
    private IEnumerator StopMusicRoutine()
    {
        var t = 0f;
        var start = Time.RealTimeAsDouble;
        var from = musicSource?.Volume ?? 0f;
        while (true)
        {
            if (t >= 1f)
            {
                musicSource?.Stop();
                yield break;
            }
            t = 2f * (float)(Time.RealTimeAsDouble - start);
            if (musicSource is not null)
            {
                musicSource.Volume = from * (1f - Math.Clamp(t, 0f, 1f));
            }
            yield return Wait.EndOfFrame;
        }
    }

    private AudioClip? ClipAt(AudioClip[] clips, int index, string table)
    {
        if (index >= 0 && index < clips.Length && clips[index] is { } clip)
        {
            return clip;
        }
        Log.Error($"{this}: {table} has no clip at {index} (it holds {clips.Length}); each value needs one.");
        return null;
    }
}
