namespace Plankway.Platform.Haptics;

/// <summary>
/// An authored haptic in the three forms a device may play: an AHAP document (JSON text) for
/// phones with a haptic engine, vibration timings and amplitudes for phones with a plain motor,
/// and low- and high-frequency rumble for game controllers. A repeat index of -1 plays once.
/// </summary>
public sealed record HapticPattern(
    string AhapText,
    long[] VibrationTimings,
    int[] VibrationAmplitudes,
    int VibrationRepeat,
    long[] RumbleTimings,
    int[] RumbleLowFrequency,
    int[] RumbleHighFrequency,
    int RumbleRepeat);
