namespace Plankway.Platform.Haptics;

/// <summary>A waveform for a phone's plain vibration motor: timings in milliseconds and one amplitude (0..255) per timing.</summary>
public sealed class VibrationWaveformAsset
{
    public long[] Pattern { get; set; } = [];

    public int[] Amplitudes { get; set; } = [];
}
