using Plankway.Platform.Haptics;

namespace Plankway.Game;

/// <summary>One authored haptic in the three forms a device may play: an AHAP document, a vibration waveform and a rumble waveform.</summary>
[Serializable]
public sealed class PresetHapticItem
{
    public string Name = "";
    public string AHAPFile = "";
    public VibrationWaveformAsset WaveFormAsset = new();
    public RumbleWaveformAsset RumbleWaveFormAsset = new();
}
