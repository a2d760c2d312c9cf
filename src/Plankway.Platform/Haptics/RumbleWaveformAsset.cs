namespace Plankway.Platform.Haptics;

/// <summary>A waveform for a game controller's two rumble motors: timings in milliseconds and an amplitude per timing for each motor.</summary>
public sealed class RumbleWaveformAsset
{
    public long[] Pattern { get; set; } = [];

    public int[] LowFrequencyAmplitudes { get; set; } = [];

    public int[] HighFrequencyAmplitudes { get; set; } = [];
}
