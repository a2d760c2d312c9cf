/*
 * Plays clips through audio sources in a headless scene and checks what reaches a device that only
 * keeps records. A source passes its playing to the AudioWorld of its scene, which holds the
 * voices and drives the device set in the constructor. Time moves only when a test steps the host,
 * so positions and endings follow from the number of frames. The device's history lists voices in
 * the order they were started.
 */
using Plankway.Platform.Audio;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Audio;

public class AudioSourceTests
{
    // Frames of 0.05 s keep the arithmetic readable: 20 frames a second.
    private readonly HeadlessHost _host = new(frameTime: 0.05f);
    private readonly NullAudioDevice _device = new();
    private readonly AudioClip _tap = Tone("tap", 0.06f);
    private readonly AudioClip _song = Tone("song", 1f);

    public AudioSourceTests() => AudioWorld.For(_host.Scene).Device = _device;

    /// <summary>
    /// At 1000 samples a second the length is easy to read: 0.06 s is 60 samples and 1 s is 1000.
    /// The samples are all zero, as only the length matters here.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 1000)], 1000);

    private AudioSource NewSource(string name = "speaker") => _host.Scene.CreateObject(name).Add<AudioSource>();

    [Fact]
    public void One_shots_overlap_each_other_and_leave_the_own_clip_playing()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Loop = true;
        source.Play();

        source.PlayOneShot(_tap);
        source.PlayOneShot(_tap);

        Assert.Equal(2, _device.CountSounding(_tap));
        Assert.Equal(1, _device.CountSounding(_song));
        Assert.Same(_song, source.Clip);
        Assert.True(source.IsPlaying);

        // Two frames are 0.1 s, past the tap's 0.06 s, so both shots are over while the looping
        // song goes on.
        _host.Step(2);
        AudioWorld.For(_host.Scene).Update();
        Assert.Equal(0, _device.CountSounding(_tap));
        Assert.Equal(1, _device.CountSounding(_song));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_after_its_length_of_real_time_even_when_paused()
    {
        // With the time scale at 0 the scene's own time stands still, so any progress below must
        // come from real frame time.
        _host.Scene.Clock.TimeScale = 0f;
        var source = NewSource();
        source.Clip = _song;
        source.Play();

        _host.Step(10);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        // Ten more frames bring the total to 1 s, exactly the song's length, and the source must
        // end there and go back to 0.
        _host.Step(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioWorld.For(_host.Scene).VoiceCount);
        Assert.Equal(0, _device.SoundingCount);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_its_time_wraps()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Loop = true;
        source.Play();

        _host.Step(25);

        Assert.True(source.IsPlaying);
        // 25 frames are 1.25 s; less one full pass of 1 s that leaves 0.25.
        Assert.Equal(0.25f, source.Time, 3);
        Assert.Equal(1, _device.SoundingCount);
    }

    /// <summary>
    /// The shot's own scale of 0.5 is applied before clamping: 1.7 x 0.5 is heard as 0.85, not as
    /// half of the clamped 1, and 3 x 0.5 = 1.5 is held at 1. Negative and NaN volumes are heard as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1.7f, 1f, 0.85f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(-0.2f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_volume_reads_back_as_given_and_the_device_hears_it_clamped(float volume, float heard, float heardHalfShot)
    {
        var source = NewSource();
        source.Clip = _song;
        source.Play();
        source.PlayOneShot(_tap, 0.5f);

        // Set after both voices have started, so the change has to reach voices that are already
        // sounding.
        source.Volume = volume;

        Assert.Equal(volume, source.Volume);
        var (own, shot) = (_device.History[0].Voice, _device.History[1].Voice);
        Assert.True(_device.TryGetSounding(own, out var ownState));
        Assert.True(_device.TryGetSounding(shot, out var shotState));
        Assert.Equal(heard, ownState.Gain);
        Assert.Equal(heardHalfShot, shotState.Gain, 5);
    }

    [Fact]
    public void Stop_silences_everything_the_source_plays_and_play_starts_over()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Play();
        source.PlayOneShot(_tap);
        // Moves the song to 0.2 s, so that an offset of 0 after the next Play proves a fresh
        // start.
        _host.Step(4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.SoundingCount);

        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(0f, _device.History[^1].Offset);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_the_next_play_starts()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Time = 0.4f;
        source.Play();

        Assert.Equal(0.4f, _device.History[^1].Offset, 5);
        // Starting at 0.4 s, two frames of 0.05 s lead to 0.5 s.
        _host.Step(2);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void Disabling_stops_the_source_and_play_on_enable_starts_it_again()
    {
        var source = NewSource();
        source.Clip = _song;
        source.PlayOnEnable = true;
        // The source was already enabled when PlayOnEnable was set, so it is switched off and on
        // to go through enabling again.
        source.IsEnabled = false;
        source.IsEnabled = true;
        Assert.True(source.IsPlaying);

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.SoundingCount);

        // On an inactive owner Play has no effect; it neither sounds nor reports playing.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.SoundingCount);
    }

    [Fact]
    public void A_copy_keeps_the_settings_but_not_the_playing()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Volume = 0.4f;
        source.Loop = true;
        source.Play();

        var copy = _host.Scene.Create(source.Owner).Get<AudioSource>()!;

        Assert.Same(_song, copy.Clip);
        Assert.Equal(0.4f, copy.Volume);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying);
        // Stopping the copy must leave the first source's voice alone, so voices belong to one
        // source each.
        copy.Stop();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_new_device_takes_over_the_voices_where_they_are()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Loop = true;
        source.Play();
        _host.Step(6);

        var next = new NullAudioDevice();
        AudioWorld.For(_host.Scene).Device = next;

        // The old device has to fall silent, and the new one picks the voice up at 6 x 0.05 = 0.3
        // s rather than from the beginning.
        Assert.Equal(0, _device.SoundingCount);
        Assert.Equal(1, next.SoundingCount);
        Assert.Equal(0.3f, next.History[0].Offset, 3);
        Assert.True(next.History[0].Loop);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_makes_room()
    {
        var source = NewSource();
        source.Clip = _song;
        source.Play();
        var first = AudioWorld.MaxVoices;
        // The song holds one voice, so this loop asks for one more than the limit. No frame
        // passes, so none ends by itself. The song is the oldest voice of all, yet it stays: only
        // a one-shot may be displaced, which leaves MaxVoices - 1 taps.
        for (var i = 0; i < first; i++)
        {
            source.PlayOneShot(_tap);
        }

        Assert.Equal(AudioWorld.MaxVoices, _device.SoundingCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(AudioWorld.MaxVoices - 1, _device.CountSounding(_tap));
    }

    [Fact]
    public void Sources_of_two_scenes_never_share_a_world()
    {
        var other = new HeadlessHost();
        var otherSource = other.Scene.CreateObject("speaker").Add<AudioSource>();
        // No device was set for this scene, yet its world still counts the voice, and the first
        // scene's device hears nothing.
        otherSource.PlayOneShot(_tap);

        Assert.NotSame(AudioWorld.For(_host.Scene), AudioWorld.For(other.Scene));
        Assert.Equal(0, _device.StartCount);
        Assert.Equal(1, AudioWorld.For(other.Scene).VoiceCount);
    }

    [Fact]
    public void A_template_prototype_never_sounds()
    {
        // Built directly and not through a scene, the object has no world to play in, so Play and
        // PlayOneShot do nothing.
        var prototype = new SceneObject("Speaker");
        var source = prototype.Add<AudioSource>();
        source.Clip = _song;
        source.Play();
        source.PlayOneShot(_tap);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.StartCount);
    }
}
