/*
 * Plays the sound manager and its stored volumes on a headless scene whose device records what it
 * is asked to sound. Tests build a SoundScene, through Launch when a store on disk is wanted, call
 * the manager, then read the source volumes, the gain at the device or the saved file. ReadBack
 * opens a second store on the same folder, so it sees what was written and not what is held in
 * memory. The manager lives in a class-wide slot, which is why these tests run one at a time and
 * reset that slot before building a scene.
 */
using Plankway.Platform.Storage;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class SoundManagerTests : FreshLaunch
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test starts with an empty
    /// folder, while two Launch calls inside one test share it; that is how a restart is played
    /// out.
    /// </summary>
    private readonly TempDataFolder _data = new();

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>A later launch: a fresh store over the same folder, a fresh manager.</summary>
    private SoundScene Launch()
    {
        // The class-wide slot would otherwise still hold the manager of an earlier launch in the
        // same test.
        MonoSingleton<SoundManager>.ResetForTests();
        var launch = new SoundScene(_data.Path);
        // The first frame runs here so that start-up work is over before a test touches the
        // manager.
        launch.Host.Step();
        return launch;
    }

    /// <summary>What a second store reads from the file once the first one's values have settled and been written.</summary>
    private PreferencesStore ReadBack(SoundScene launch)
    {
        // Turns the settle time into frames at 60 a second, rounded up, plus two to be clear of
        // the limit: a settle time of 0.5 s would give 30 + 2 = 32 steps.
        launch.Host.Step((int)Math.Ceiling(PreferencesStore.SettleSeconds * 60) + 2);
        return new(new DataFolder(_data.Path), _ => { });
    }

    [Fact]
    public void A_first_launch_stores_the_default_volumes_and_the_music_plays_at_them()
    {
        var launch = Launch();
        var store = ReadBack(launch);

        // The fallback of -1 is outside the range of volumes that get stored, so a key missing
        // from the file cannot pass for a stored one.
        Assert.Equal(0.3f, store.GetFloat(Constants.MUSIC_VOLUME_KEY, -1f));
        Assert.Equal(0.3f, store.GetFloat(Constants.SOUND_VOLUME_KEY, -1f));
        Assert.Equal(0.1f, store.GetFloat(Constants.AMBIENCE_VOLUME_KEY, -1f));
        var m = launch.Manager;
        Assert.Equal((0.3f, 0.3f, 0.1f), (m.musicVolume, m.soundVolume, m.ambienceVolume));
        Assert.Equal((0.3f, 0.3f, 0.1f), (m.musicSource!.Volume, m.sfxSource!.Volume, m.ambienceSource!.Volume));

        m.PlayMusic(MusicType.BgMusic1);
        Assert.Equal(0.3f, launch.HeardGain(SoundScene.Music));
        Assert.True(m.musicSource.IsPlaying);
        Assert.True(launch.Device.History[^1].Loop);
    }

    /// <summary>
    /// Columns are the channel, the value set and whether it reaches the file. Music and sound are
    /// stored up to and including 1, ambience up to and including 0.1, and negatives are refused.
    /// NaN has rows of its own because it is neither below nor above a limit: a check that only
    /// rejects those two cases would let it in.
    /// </summary>
    public static TheoryData<string, float, bool> VolumeRules => new()
    {
        { "music", 0f, true }, { "music", 0.05f, true }, { "music", 0.5f, true }, { "music", 1f, true },
        { "music", 1.01f, false }, { "music", -0.1f, false }, { "music", float.NaN, false },
        { "sound", 0.8f, true }, { "sound", 1f, true }, { "sound", 1.5f, false }, { "sound", -1f, false }, { "sound", float.NaN, false },
        { "ambience", 0f, true }, { "ambience", 0.05f, true }, { "ambience", 0.1f, true }, { "ambience", 0.11f, false },
        { "ambience", 0.5f, false }, { "ambience", -0.01f, false }, { "ambience", float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(VolumeRules))]
    public void A_volume_is_heard_at_once_and_stored_only_within_its_range(string channel, float value, bool stored)
    {
        var launch = Launch();
        var m = launch.Manager;
        // The middle value is the default from a first launch, which the file must still hold
        // after a refused value.
        var (key, before, source) = channel switch
        {
            "music" => (Constants.MUSIC_VOLUME_KEY, 0.3f, m.musicSource!),
            "sound" => (Constants.SOUND_VOLUME_KEY, 0.3f, m.sfxSource!),
            _ => (Constants.AMBIENCE_VOLUME_KEY, 0.1f, m.ambienceSource!),
        };

        switch (channel)
        {
            case "music":
                m.SetMusicVolume(value);
                break;
            case "sound":
                m.SetSoundVolume(value);
                break;
            default:
                m.SetAmbienceVolume(value);
                break;
        }

        // The source takes refused values too, such as 1.5 for sound. The NaN rows pass because
        // Assert.Equal counts NaN as equal to NaN.
        Assert.Equal(value, source.Volume);
        // Read from the file by a second store: the value has been flushed, not only kept in memory.
        Assert.Equal(stored ? value : before, ReadBack(launch).GetFloat(key, -1f));
        // The manager's own fields keep what was read at launch: after SetMusicVolume(0.5) the
        // source and the file say 0.5, but musicVolume stays 0.3 until another launch.
        Assert.Equal((0.3f, 0.3f, 0.1f), (m.musicVolume, m.soundVolume, m.ambienceVolume));
    }

    [Fact]
    public void Stored_volumes_survive_a_restart_and_refused_ones_leave_the_last_stored()
    {
        var first = Launch();
        first.Manager.SetMusicVolume(0.5f);
        first.Manager.SetSoundVolume(0.8f);
        first.Manager.SetAmbienceVolume(0.05f);
        // The two refused values come after good ones, so the file must keep 0.05 and 0.5; falling
        // back to the defaults would fail below.
        first.Manager.SetAmbienceVolume(0.11f);
        first.Manager.SetMusicVolume(-1f);
        // Called for its steps, not its result: the values have to settle and be written before
        // the second launch reads the folder.
        ReadBack(first);

        var second = Launch();
        var m = second.Manager;

        Assert.Equal((0.5f, 0.8f, 0.05f), (m.musicVolume, m.soundVolume, m.ambienceVolume));
        m.PlayMusic(MusicType.BgMusic1);
        Assert.Equal(0.5f, second.HeardGain(SoundScene.Music));
        Assert.Equal(0.8f, m.sfxSource!.Volume);
    }

    [Fact]
    public void Two_taps_in_quick_succession_both_sound_over_the_music()
    {
        var launch = Launch();
        launch.Manager.PlayMusic(MusicType.BgMusic1);

        launch.Manager.PlaySfx(SfxSoundType.ButtonTap);
        // One frame is about 0.017 s and the tap clip lasts 0.06 s, so the first tap is still
        // sounding when the second starts.
        launch.Host.Step();
        launch.Manager.PlaySfx(SfxSoundType.ButtonTap);

        Assert.Equal(2, launch.Device.CountSounding(SoundScene.Tap));
        Assert.Equal(1, launch.Device.CountSounding(SoundScene.Music));
        // An effect does not take the source's clip slot, so a second one has nothing to replace.
        Assert.Null(launch.Manager.sfxSource!.Clip);
    }

    [Fact]
    public void Each_effect_plays_its_own_clip_at_the_effect_volume()
    {
        var launch = Launch();
        launch.Manager.SetSoundVolume(0.6f);

        launch.Manager.PlaySfx(SfxSoundType.Lose);

        // HeardGain also asserts that exactly one voice of this clip sounds, so a wrong pick from
        // the clip table fails before the gain is compared.
        Assert.Equal(0.6f, launch.HeardGain(SoundScene.LoseClip));
        Assert.Equal(1, launch.Device.SoundingCount);
    }

    [Fact]
    public void Empty_clip_tables_make_every_play_do_nothing()
    {
        // Built by hand because Launch fills the clip tables.
        MonoSingleton<SoundManager>.ResetForTests();
        var launch = new SoundScene(withClips: false);
        launch.Host.Step();

        launch.Manager.PlaySfx(SfxSoundType.ButtonTap);
        launch.Manager.PlayMusic(MusicType.BgMusic1);
        launch.Manager.PlayAmbience(AmbienceSoundType.AmbienceMusic1);
        launch.Host.Step();

        Assert.Equal(0, launch.Device.StartCount);
        Assert.Equal(0, launch.Log.Count);
    }

    [Fact]
    public void The_music_fades_out_in_half_a_second_of_real_time_while_paused_and_stays_silent_until_a_volume_is_set()
    {
        var launch = Launch();
        var m = launch.Manager;
        m.PlayMusic(MusicType.BgMusic1);
        // Game time now stands still, so a fade that ran on scaled time would stay at 0.3.
        launch.Host.Scene.Clock.TimeScale = 0f;

        m.StopMusic();
        launch.Host.StepSeconds(0.25f);
        // Half of the 0.5 s has gone: 0.3 × (1 - 0.25 / 0.5) = 0.15. A frame changes the volume by
        // about 0.01, so the range leaves room for two.
        Assert.InRange(m.musicSource!.Volume, 0.13f, 0.17f);
        Assert.InRange(launch.HeardGain(SoundScene.Music), 0.13f, 0.17f);

        launch.Host.StepSeconds(0.25f);
        Assert.Equal(0f, m.musicSource.Volume);
        // The source gets one more frame to stop after its volume has reached 0.
        launch.Host.Step();
        Assert.False(m.musicSource.IsPlaying);
        Assert.Equal(0, launch.Device.CountSounding(SoundScene.Music));

        m.PlayMusic(MusicType.BgMusic1);
        // Playing again starts a voice but does not bring the volume back: the fade left it at 0,
        // and only the SetMusicVolume call below makes it audible.
        Assert.Equal(0f, launch.HeardGain(SoundScene.Music));
        m.SetMusicVolume(0.3f);
        Assert.Equal(0.3f, launch.HeardGain(SoundScene.Music));
    }

    [Fact]
    public void The_ambience_loops_on_its_own_source()
    {
        var launch = Launch();

        launch.Manager.PlayAmbience(AmbienceSoundType.AmbienceMusic1);

        // Unlike an effect, the ambience is set as the clip of its source.
        Assert.Same(SoundScene.Sea, launch.Manager.ambienceSource!.Clip);
        Assert.Equal(0.1f, launch.HeardGain(SoundScene.Sea));
        Assert.True(launch.Device.History[^1].Loop);
    }

    [Fact]
    public void Without_a_preferences_store_the_volumes_are_kept_for_the_run_under_the_same_rules()
    {
        // No scene is built here, so there is no store behind these calls. 0.7 is in range and
        // kept; 0.2 is above the ambience limit of 0.1 and NaN is in no range, so those two read
        // back as their defaults.
        SaveDataManager.SetMusicVolume(0.7f);
        SaveDataManager.SetAmbienceVolume(0.2f);
        SaveDataManager.SetSfxVolume(float.NaN);

        Assert.Equal(0.7f, SaveDataManager.GetMusicVolume());
        Assert.Equal(0.1f, SaveDataManager.GetAmbienceVolume());
        Assert.Equal(0.3f, SaveDataManager.GetSfxVolume());
    }

    [Fact]
    public void A_manager_short_of_sources_says_so_and_the_missing_channels_stay_silent()
    {
        MonoSingleton<SoundManager>.ResetForTests();
        // The single source goes to the music, which still plays; the tap finds no source and must
        // pass without an exception.
        var launch = new SoundScene(sources: 1);
        launch.Host.Step();

        launch.Manager.PlaySfx(SfxSoundType.ButtonTap);
        launch.Manager.PlayMusic(MusicType.BgMusic1);

        Assert.True(launch.Log.Contains("needs three audio sources"));
        Assert.Equal(1, launch.Device.CountSounding(SoundScene.Music));
        Assert.Equal(0, launch.Device.CountSounding(SoundScene.Tap));
    }
}
