using Plankway.Platform.Haptics;

namespace Plankway.Game;

/// <summary>
/// A facade over the haptics library, one operation per kind of haptic. It adds no timing of its
/// own; what it adds is the fixed set of options passed with every call, so that every haptic of
/// one kind feels the same wherever it is asked for.
/// </summary>
public class CustomHapticsManager : MonoSingleton<CustomHapticsManager>
{
    /// <summary>The options of a plain preset: no vibration fallback, no rumble, nothing lent. The main menu plays its presets with these too.</summary>
    internal static readonly HapticOptions PresetOptions = new()
    {
        FallbackToVibration = false,
        Rumble = false,
        TimingComponent = null,
        ControllerId = HapticOptions.AllControllers,
    };

    public List<PresetHapticItem> hapticItems = new();

    public void StartHaptic(float magnitue, float sharpness) =>
        Haptics.PlayTransient(magnitue, sharpness, new HapticOptions
        {
            Rumble = false,
            TimingComponent = this,
            ControllerId = HapticOptions.AllControllers,
        });

    public void ContinuousHaptic(float intensity, float sharpness, float duration) =>
        Haptics.StartContinuous(intensity, sharpness, duration, new HapticOptions
        {
            FallbackPreset = HapticPresetType.LightImpact,
            TimingComponent = this,
            Rumble = true,
            ControllerId = HapticOptions.AllControllers,
            Threaded = true,
            FullIntensity = true,
        });

    public void UpdateContinousHaptic(float intensity, float sharpness) =>
        Haptics.UpdateContinuous(intensity, sharpness, new HapticOptions
        {
            Rumble = true,
            ControllerId = HapticOptions.AllControllers,
            Threaded = true,
        });

    public void StopContinous() =>
        Haptics.StopContinuous(new HapticOptions { Rumble = true, ControllerId = HapticOptions.AllControllers });

    public void Haptic(HapticPresetType type) => Haptics.PlayPreset(type, PresetOptions);

    /// <summary>Plays the authored entry of this type, each form once (repeat index -1).</summary>
    public void AdvancedHapticPattern(CustomHapticType type)
    {
        var index = (int)type;
        if (hapticItems is null || index < 0 || index >= hapticItems.Count || hapticItems[index] is not { } item)
        {
            Log.Error($"{this}: hapticItems has no entry for {type} (it holds {hapticItems?.Count ?? 0}); each value needs one.");
            return;
        }
        var vibration = item.WaveFormAsset ?? new VibrationWaveformAsset();
        var rumble = item.RumbleWaveFormAsset ?? new RumbleWaveformAsset();
        var pattern = new HapticPattern(
            item.AHAPFile ?? "",
            vibration.Pattern ?? [],
            vibration.Amplitudes ?? [],
            VibrationRepeat: -1,
            rumble.Pattern ?? [],
            rumble.LowFrequencyAmplitudes ?? [],
            rumble.HighFrequencyAmplitudes ?? [],
            RumbleRepeat: -1);
        Haptics.PlayPattern(pattern, new HapticOptions
        {
            FallbackPreset = HapticPresetType.LightImpact,
            TimingComponent = this,
            ControllerId = HapticOptions.AllControllers,
            Threaded = true,
        });
    }
}
