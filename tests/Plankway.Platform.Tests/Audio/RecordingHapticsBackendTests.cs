/*
 * Checks the haptics backend that records requests instead of playing them: how many it keeps,
 * what it logs, and how long a continuous haptic counts as running.
 */
using Plankway.Platform.Haptics;
using Plankway.Platform.Hosting;

namespace Plankway.Platform.Tests.Audio;

public class RecordingHapticsBackendTests
{
    private static HapticRequest Preset(HapticPresetType preset) =>
        new(HapticRequestKind.Preset, 0f, 0f, 0f, preset, null, new HapticOptions());

    [Fact]
    public void Keeps_the_latest_requests_and_logs_one_line_each()
    {
        var lines = new List<string>();
        var backend = new RecordingHapticsBackend(lines.Add, capacity: 2);

        backend.Play(Preset(HapticPresetType.Selection));
        backend.Play(Preset(HapticPresetType.Success));
        backend.Play(Preset(HapticPresetType.HeavyImpact));

        Assert.Equal(2, backend.Count);
        // The total goes on counting past the capacity of 2. Index 0 is the oldest request still
        // kept, so Selection is gone and index 2 is out of range.
        Assert.Equal(3, backend.TotalCount);
        Assert.Equal(HapticPresetType.Success, backend[0].Preset);
        Assert.Equal(HapticPresetType.HeavyImpact, backend.Last!.Preset);
        Assert.Equal(["haptic: preset Selection", "haptic: preset Success", "haptic: preset HeavyImpact"], lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => backend[2]);
    }

    [Fact]
    public void A_continuous_haptic_runs_until_stopped_or_until_its_duration_on_the_lent_clock()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        // Any component of the scene would do; the audio source is here only to lend its clock.
        var lender = host.Scene.CreateObject("haptics").Add<Plankway.Platform.Audio.AudioSource>();
        var backend = new RecordingHapticsBackend();
        var timed = new HapticOptions { TimingComponent = lender };

        backend.Play(new HapticRequest(HapticRequestKind.ContinuousStart, 1f, 0.5f, 0.5f, HapticPresetType.None, null, timed));
        // Four frames are 0.4 s, short of the 0.5 s duration; two more make 0.6 s and end it
        // without a stop request.
        host.Step(4);
        Assert.True(backend.IsContinuousRunning);
        host.Step(2);
        Assert.False(backend.IsContinuousRunning);

        // With 60 s to run and no frame stepped, only the stop request can end this one.
        backend.Play(new HapticRequest(HapticRequestKind.ContinuousStart, 1f, 0.5f, 60f, HapticPresetType.None, null, timed));
        backend.Play(new HapticRequest(HapticRequestKind.ContinuousStop, 0f, 0f, 0f, HapticPresetType.None, null, new HapticOptions()));
        Assert.False(backend.IsContinuousRunning);
    }
}
