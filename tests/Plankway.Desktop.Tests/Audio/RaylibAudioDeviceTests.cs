/*
 * Checks RaylibAudioDevice against a fake sound card: how voices map to copies and streams, when
 * those are reused or freed, and what happens on refusal, empty clips and disposal. Each test
 * drives the device by voice number through StartVoice, SetVoiceGain, StopVoice and Update, then
 * reads the effect from the fake's counters, handles and event list. Plain one-shots play as
 * copies of one loaded sound, while loops and starts part way in play as streams. The last test
 * lets a headless scene drive the device instead.
 */
using Plankway.Desktop.Audio;
using Plankway.Platform.Audio;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;

namespace Plankway.Desktop.Tests.Audio;

public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly FakeSoundOutput _output = new();
    /// <summary>
    /// Keeps entries without passing them on, so tests can count them.
    /// </summary>
    private readonly GameLog _log = new(sink: null);
    private readonly RaylibAudioDevice _device;
    private readonly AudioClip _tap = Tone("tap", 0.06f);
    private readonly AudioClip _song = Tone("song", 2f);

    public RaylibAudioDeviceTests() => _device = new RaylibAudioDevice(_output, _log);

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no voice or handle
    /// carries over.
    /// </summary>
    public void Dispose() => _device.Dispose();

    private static AudioClip Tone(string name, float seconds)
    {
        // At 8000 samples a second the 2 s song has 16,000 samples; the length decides which start
        // offsets fall inside the clip.
        var samples = new float[(int)(seconds * 8000)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        }
        return AudioClip.FromSamples(name, samples, 8000);
    }

    [Fact]
    public void One_shots_of_a_clip_overlap_on_copies_of_a_single_upload()
    {
        _device.StartVoice(1, _tap, 0.5f, loop: false, offsetSeconds: 0f);
        _device.StartVoice(2, _tap, 1f, loop: false, offsetSeconds: 0f);

        Assert.Equal(1, _output.SoundLoads);
        // Two separate handles are what let the voices overlap and, further down, keep a gain
        // change on voice 1 away from voice 2.
        Assert.Equal(2, _output.PlayedCopies.Distinct().Count());
        Assert.All(_output.PlayedCopies, copy => Assert.True(_output.IsPlaying(copy)));
        Assert.Equal([0.5f, 1f], _output.PlayedCopies.Select(_output.GainOf));

        _device.SetVoiceGain(1, 0.25f);
        Assert.Equal(0.25f, _output.GainOf(_output.PlayedCopies[0]));
        Assert.Equal(1f, _output.GainOf(_output.PlayedCopies[1]));
    }

    [Fact]
    public void A_clip_first_played_mid_race_is_handed_over_without_a_managed_copy_of_its_samples()
    {
        // A clip as long as the win jingle: its WAV file is over 100 kB.
        var jingle = AudioClip.FromSamples("jingle", new float[52_920]);
        // A warm-up: the first start and stop pay for one-time allocations, which would otherwise
        // be counted against the jingle.
        _device.StartVoice(1, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.StopVoice(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _device.StartVoice(2, jingle, 1f, loop: false, offsetSeconds: 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, _output.SoundLoads);
        // At 16 bits the 52,920 samples alone take 105,840 bytes, so a managed copy of them would
        // far exceed the 8,000 allowed for small bookkeeping objects.
        Assert.True(allocated < 8_000, $"{allocated} bytes allocated for a {WavWriter.Pcm16WavLength(jingle)}-byte clip");
    }

    [Fact]
    public void The_wav_file_written_into_held_memory_is_the_one_made_as_an_array()
    {
        // Three bytes too many, to show that a larger buffer is accepted; the comparison leaves
        // them off, and a buffer of 40 bytes must throw.
        var held = new byte[WavWriter.Pcm16WavLength(_song) + 3];
        WavWriter.WritePcm16Wav(_song, held);

        Assert.Equal(WavWriter.ToPcm16Wav(_song), held[..^3]);
        Assert.Throws<ArgumentException>(() => WavWriter.WritePcm16Wav(_song, new byte[40]));
    }

    [Fact]
    public void A_copy_that_played_out_is_reused_and_stopping_ended_or_unknown_voices_is_harmless()
    {
        _device.StartVoice(1, _tap, 1f, loop: false, offsetSeconds: 0f);
        var first = _output.PlayedCopies[0];
        _output.Finish(first);
        // The device learns that a sound has ended only by asking during Update, so the voice is
        // released here and not at Finish.
        _device.Update();
        Assert.Equal(0, _device.VoiceCount);

        // The engine retires the voice on its own clock, after the device has already let it go.
        _device.StopVoice(1);
        _device.StopVoice(0);
        _device.StopVoice(12345);
        _device.SetVoiceGain(12345, 0.3f);

        _device.StartVoice(2, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.StartVoice(3, _tap, 1f, loop: false, offsetSeconds: 0f);
        // Voice 2 takes over the copy that voice 1 left idle; voice 3 starts while that one is
        // sounding and needs a second, hence two alias loads.
        Assert.Equal(first, _output.PlayedCopies[1]);
        Assert.Equal(2, _output.AliasLoads);

        // Stopped while sounding: silenced, and its copy serves the next tap.
        var third = _output.PlayedCopies[2];
        _device.StopVoice(3);
        Assert.False(_output.IsPlaying(third));
        _device.StartVoice(4, _tap, 1f, loop: false, offsetSeconds: 0f);
        // PlayedCopies is now first, first, third, third: four plays from two copies and one
        // sound.
        Assert.Equal(third, _output.PlayedCopies[3]);
        Assert.Equal(2, _output.AliasLoads);
        Assert.Equal(1, _output.SoundLoads);
    }

    [Fact]
    public void A_looping_voice_streams_the_clip_from_bytes_that_stay_put_and_is_fed_every_update()
    {
        _device.StartVoice(5, _song, 0.4f, loop: true, offsetSeconds: 1.5f);
        _device.StartVoice(6, _song, 1f, loop: true, offsetSeconds: 0f);

        Assert.Equal(0, _output.SoundLoads);
        // The fake adds streams as they are loaded and removes none, so the first belongs to voice
        // 5 and the last to voice 6.
        var (id5, s5) = _output.Streams.First();
        var (_, s6) = _output.Streams.Last();
        Assert.True(s5.Loop);
        Assert.Equal(1.5f, s5.Offset);
        Assert.Equal(0.4f, _output.GainOf(id5));
        // Both streams were given the same address, so one WAV image in memory serves every loop
        // of the clip.
        Assert.Equal(s5.Wav, s6.Wav);

        for (var i = 0; i < 3; i++)
        {
            // Collections between frames move managed arrays; the stream's bytes must not care.
            GC.Collect();
            _device.Update();
        }
        Assert.Equal(3, s5.Feeds);
        // LastRead was copied from the raw address after a collection, so equal bytes show that
        // the memory was neither moved nor released.
        Assert.Equal(WavWriter.ToPcm16Wav(_song), s5.LastRead);

        _device.SetVoiceGain(5, 0.1f);
        Assert.Equal(0.1f, _output.GainOf(id5));
        _device.StopVoice(5);
        Assert.Contains($"unload-stream {id5}", _output.Events);
        _device.Update();
        // The stopped stream stays at three feeds while the other gets its fourth, so stopping one
        // leaves the shared bytes usable.
        Assert.Equal(3, s5.Feeds);
        Assert.Equal(4, s6.Feeds);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2f, false)]
    [InlineData(3f, false)]
    public void A_one_shot_that_starts_part_way_in_is_a_stream_that_does_not_loop(float offset, bool sounds)
    {
        _device.StartVoice(7, _song, 1f, loop: false, offsetSeconds: offset);

        // The song lasts 2 s: 0.5 is inside it, 2 is exactly its end and 3 is past it, and the
        // last two must create no voice at all, even before an Update.
        Assert.Equal(sounds ? 1 : 0, _device.VoiceCount);
        Assert.Equal(0, _output.SoundLoads);
        if (sounds)
        {
            var (id, stream) = _output.Streams.Single();
            Assert.False(stream.Loop);
            Assert.Equal(offset, stream.Offset);
            // raylib stops a stream that does not loop when it runs out: reclaimed at the next update.
            _output.Finish(id);
            _device.Update();
            Assert.Equal(0, _device.VoiceCount);
            Assert.Contains($"unload-stream {id}", _output.Events);
        }
    }

    [Fact]
    public void A_clip_the_sound_card_refuses_is_logged_once_and_stays_silent()
    {
        _output.Refuse = true;

        _device.StartVoice(1, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.StartVoice(2, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.StartVoice(3, _tap, 1f, loop: true, offsetSeconds: 0f);
        _device.Update();

        Assert.Equal(0, _device.VoiceCount);
        // The third start loops and would go through the stream loader, so a sum of one shows that
        // the refusal is remembered for the clip, whichever way it is played.
        Assert.Equal(1, _output.SoundLoads + _output.StreamLoads);
        Assert.Equal(1, _log.Count);
        Assert.True(_log.Contains("'tap' could not be loaded"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_clip_never_reaches_the_sound_card(bool loop)
    {
        _device.StartVoice(1, AudioClip.FromSamples("nothing", []), 1f, loop, offsetSeconds: 0f);
        _device.Update();

        Assert.Equal(0, _device.VoiceCount);
        Assert.Empty(_output.Events);
        // A refused load would leave Events empty too, but it would be logged; the empty log rules
        // that out.
        Assert.Equal(0, _log.Count);
    }

    [Fact]
    public void Dispose_unloads_streams_then_copies_before_their_sound_then_closes_and_ignores_later_calls()
    {
        _device.StartVoice(1, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.StartVoice(2, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.StartVoice(3, _song, 1f, loop: true, offsetSeconds: 0f);
        // Leaves one copy idle and the other sounding, so disposal has to free both kinds.
        _output.Finish(_output.PlayedCopies[0]);
        _device.Update();

        _device.Dispose();
        // A second call must add no events; the list below would otherwise hold a second "close".
        _device.Dispose();

        var unloads = _output.Events.Where(e => e.StartsWith("unload", StringComparison.Ordinal) || e == "close").ToList();
        // Copies go before their sound because a raylib alias uses the sample data owned by the
        // sound it was made from.
        Assert.Equal(["unload-stream", "unload-alias", "unload-alias", "unload-sound", "close"], unloads.Select(e => e.Split(' ')[0]));
        var loaded = _output.Events.Where(e => e.StartsWith("load-", StringComparison.Ordinal)).Select(e => e.Split(' ')[1]);
        var unloaded = unloads.Where(e => e != "close").Select(e => e.Split(' ')[1]);
        // The sorted handles must match one for one, so a leak and a double unload both fail here.
        Assert.Equal(loaded.Order(), unloaded.Order());

        _device.StartVoice(4, _tap, 1f, loop: false, offsetSeconds: 0f);
        _device.Update();
        Assert.Equal(0, _device.VoiceCount);
        // Still the two copies from before disposal: the late StartVoice loaded nothing.
        Assert.Equal(2, _output.AliasLoads);
    }

    [Fact]
    public void Through_a_scene_taps_overlap_retire_on_the_engine_clock_and_the_loop_is_fed_by_the_frame()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var audio = host.Scene.Audio;
        audio.Device = _device;
        var source = host.Scene.CreateObject("speaker").Add<AudioSource>();
        host.Step();
        source.Clip = _song;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(_tap);
        source.PlayOneShot(_tap, 0.5f);

        // One looping stream and two one-shots; the one-shots alone appear in PlayedCopies, which
        // is why the next count is two.
        Assert.Equal(3, _device.VoiceCount);
        Assert.Equal(2, _output.PlayedCopies.Count(_output.IsPlaying));
        var (streamId, stream) = _output.Streams.Single();

        // Our copies still "play" here, but 0.1 s is past the tap's end on the scene's clock.
        host.Step(2);
        Assert.Equal(1, _device.VoiceCount);
        // Finish was never called, so the copies are silent only because the scene stopped their
        // voices.
        Assert.Equal(0, _output.PlayedCopies.Count(_output.IsPlaying));
        // The test itself never calls Update: two frames gave two feeds, one from each step of the
        // scene.
        Assert.Equal(2, stream.Feeds);

        source.Volume = 0.3f;
        // The new volume reaches the device when it is set, with no step in between.
        Assert.Equal(0.3f, _output.GainOf(streamId));
        source.PlayOneShot(_tap);
        // The third tap reuses a copy that the retired ones gave back.
        Assert.Equal(2, _output.AliasLoads);

        audio.Device = null;
        // Taking the device off the scene stops the voices still running on it, the loop included,
        // without disposing the device.
        Assert.Equal(0, _device.VoiceCount);
        Assert.False(_output.IsPlaying(streamId));
    }
}
