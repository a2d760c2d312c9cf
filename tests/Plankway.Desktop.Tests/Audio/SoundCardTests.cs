/*
 * Plays a short timed programme of taps and music through the real device and measures what a
 * recorder on the sink's monitor took in. The test starts the recorder, opens the device, lets
 * Play drive a small scene in real time, closes the device and only then stops the recorder. Stats
 * and QuietestBlock turn slices of the recording into peaks, RMS values and full-scale counts. The
 * time constants tie both halves together: Play uses them as its schedule, and the test uses them
 * to find its slices.
 */
using System.Diagnostics;
using System.Globalization;
using Plankway.Desktop.Audio;
using Plankway.Game;
using Plankway.Platform.Audio;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Xunit.Abstractions;

namespace Plankway.Desktop.Tests.Audio;

/// <summary>
/// The real raylib device, heard through a PulseAudio null sink. Skipped unless such a sink is the
/// default output (see the machine recipes); a real sound card is not used, because nothing here
/// could listen to it.
/// </summary>
[Collection(SoundCardCollection.Name)]
public sealed class SoundCardTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds on the clock that Play starts. The recording begins earlier, so the test subtracts
    /// TapsAt to count from the first tap: music due at 0.8 is looked for 0.5 s after the onset.
    /// </summary>
    private const float TapsAt = 0.3f;
    private const float TapGap = 0.03f;
    private const float MusicAt = 0.8f;
    private const float TapsOverMusicAt = 1.5f;
    private const float EndAt = 2.8f;

    [SkippableFact]
    public void Overlapping_taps_and_looping_music_reach_the_sink_audible_unbroken_and_unclipped()
    {
        var sink = NullSinkRecorder.FindDefaultNullSink();
        Skip.If(sink is null, "no PulseAudio null sink is the default output");
        var log = new GameLog(sink: null);
        short[] recorded;
        using (var recorder = NullSinkRecorder.Start(sink))
        {
            Thread.Sleep(200);
            using (var device = RaylibAudioDevice.TryOpen(log))
            {
                Assert.True(device is not null, "the null sink is there but raylib found no playback device");
                Assert.True(recorder.WaitForSeconds(0.3, TimeSpan.FromSeconds(10)), "the sink's monitor gives no sound although the device is open");
                Play(device);
            }
            Thread.Sleep(300);
            recorded = recorder.Stop();
        }

        // The first sample above 300, about 0.009 of full scale, is taken as the first tap, and
        // the windows below count from it. The cast to int matters: Math.Abs throws on a short of
        // -32768.
        var onset = Array.FindIndex(recorded, s => Math.Abs((int)s) > 300);
        Assert.True(onset >= 0, $"{recorded.Length} samples recorded, all silent");
        var rate = NullSinkRecorder.SampleRate;
        int At(float seconds) => onset + (int)(seconds * rate);
        var taps = Stats(recorded, At(0f), At(0.1f));
        // From 0.2 s to 0.8 - 0.3 - 0.1 = 0.4 s after the onset, between the first taps and the
        // start of the music.
        var gap = Stats(recorded, At(0.2f), At(MusicAt - TapsAt - 0.1f));
        // From 0.6 s to 2.3 s after the onset. This takes in the second pair of taps at 1.2 s, so
        // clipping in the mix of taps and music is counted too.
        var music = Stats(recorded, At(MusicAt - TapsAt + 0.1f), At(EndAt - TapsAt - 0.2f));
        var quietestTenth = QuietestBlock(recorded, At(MusicAt - TapsAt + 0.1f), At(EndAt - TapsAt - 0.2f), rate / 10);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"samples {recorded.Length}, onset {onset}\ntaps peak {taps.Peak:0.000} rms {taps.Rms:0.0000}\ngap peak {gap.Peak:0.000}\nmusic peak {music.Peak:0.000} rms {music.Rms:0.0000}, quietest 0.1 s rms {quietestTenth:0.0000}\nfull-scale samples {music.FullScale + taps.FullScale}"));

        Assert.True(taps.Peak > 0.1, $"the taps peak at {taps.Peak:0.000} of full scale");
        Assert.True(gap.Peak < 0.01, $"after the taps the sink should be silent until the music, peak {gap.Peak:0.000}");
        Assert.True(music.Rms > 0.02, $"the music's RMS is {music.Rms:0.0000}");
        // A stream that is not fed every frame runs dry and leaves holes.
        Assert.True(quietestTenth > 0.002, $"the music drops out: a tenth of a second at RMS {quietestTenth:0.0000}");
        Assert.Equal(0, taps.FullScale + music.FullScale);
    }

    private static void Play(RaylibAudioDevice device)
    {
        var scene = new Scene(1, new GameLog(sink: null));
        scene.Audio.Device = device;
        var music = scene.CreateObject("music").Add<AudioSource>();
        music.Clip = GameClips.Registry.Get(GameClips.BgMusic1);
        music.Loop = true;
        music.Volume = 0.5f;
        var taps = scene.CreateObject("taps").Add<AudioSource>();
        taps.Volume = 0.4f;
        var tap = GameClips.Registry.Get(GameClips.ButtonTap);
        float[] tapTimes = [TapsAt, TapsAt + TapGap, TapsOverMusicAt, TapsOverMusicAt + TapGap];
        var nextTap = 0;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < EndAt)
        {
            var now = clock.Elapsed.TotalSeconds;
            // A loop rather than a single check: after a slow frame, each tap already due is still
            // played.
            while (nextTap < tapTimes.Length && now >= tapTimes[nextTap])
            {
                taps.PlayOneShot(tap);
                nextTap++;
            }
            if (!music.IsPlaying && now >= MusicAt)
            {
                music.Play();
            }
            scene.RunFrame((float)(now - last));
            last = now;
            Thread.Sleep(16);
        }
        // The caller owns the device and disposes it once this returns, so the scene lets go of it
        // first.
        scene.Audio.Device = null;
    }

    /// <summary>
    /// Peak and RMS are fractions of 32768; samples of 32767, -32767 and -32768 count as full
    /// scale. The end is cut to the recording's length, and a range wholly past it gives zeros
    /// because the divisor is at least 1.
    /// </summary>
    private static (double Peak, double Rms, int FullScale) Stats(short[] samples, int from, int to)
    {
        to = Math.Min(to, samples.Length);
        var peak = 0;
        var sum = 0.0;
        var fullScale = 0;
        for (var i = from; i < to; i++)
        {
            var s = Math.Abs((int)samples[i]);
            peak = Math.Max(peak, s);
            sum += (double)s * s;
            if (s >= short.MaxValue)
            {
                fullScale++;
            }
        }
        var count = Math.Max(1, to - from);
        return (peak / 32768.0, Math.Sqrt(sum / count) / 32768.0, fullScale);
    }

    /// <summary>
    /// Takes the lowest RMS of the whole blocks in the range, so a short hole shows that the RMS of
    /// the full 1.7 s would hide. A remainder shorter than a block is ignored, and with no whole
    /// block the result is double.MaxValue.
    /// </summary>
    private static double QuietestBlock(short[] samples, int from, int to, int block)
    {
        var quietest = double.MaxValue;
        for (var start = from; start + block <= Math.Min(to, samples.Length); start += block)
        {
            quietest = Math.Min(quietest, Stats(samples, start, start + block).Rms);
        }
        return quietest;
    }
}
