using System.Diagnostics.CodeAnalysis;

namespace Plankway.Platform.Haptics;

/// <summary>
/// The haptics a scene's components call (<see cref="Scene.Scene.Haptics"/>). What happens to a
/// request is the <see cref="Backend"/>'s business: the host sets one when it makes the scene (on
/// the desktop a <see cref="RecordingHapticsBackend"/> that logs to the scene's log), and tests put
/// in their own recorder. Every option is passed through as given.
/// </summary>
public sealed class HapticsLibrary
{
    private IHapticsBackend _backend = new RecordingHapticsBackend();

    /// <summary>Where requests go; null puts back a silent recorder.</summary>
    [AllowNull]
    public IHapticsBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new RecordingHapticsBackend();
    }

    /// <summary>One short tap of an intensity and a sharpness, both 0..1.</summary>
    public void PlayTransient(float intensity, float sharpness, HapticOptions options) =>
        Send(new HapticRequest(HapticRequestKind.Transient, intensity, sharpness, 0f, HapticPresetType.None, null, options));

    /// <summary>Starts the continuous haptic, replacing one that runs, for a duration in seconds.</summary>
    public void StartContinuous(float intensity, float sharpness, float duration, HapticOptions options) =>
        Send(new HapticRequest(HapticRequestKind.ContinuousStart, intensity, sharpness, duration, HapticPresetType.None, null, options));

    /// <summary>Changes the running continuous haptic.</summary>
    public void UpdateContinuous(float intensity, float sharpness, HapticOptions options) =>
        Send(new HapticRequest(HapticRequestKind.ContinuousUpdate, intensity, sharpness, 0f, HapticPresetType.None, null, options));

    /// <summary>Stops the running continuous haptic (and its rumble when the options say so).</summary>
    public void StopContinuous(HapticOptions options) =>
        Send(new HapticRequest(HapticRequestKind.ContinuousStop, 0f, 0f, 0f, HapticPresetType.None, null, options));

    public void PlayPreset(HapticPresetType preset, HapticOptions options) =>
        Send(new HapticRequest(HapticRequestKind.Preset, 0f, 0f, 0f, preset, null, options));

    /// <summary>Plays an authored pattern; which of its forms a device plays is the backend's choice.</summary>
    public void PlayPattern(HapticPattern pattern, HapticOptions options)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Send(new HapticRequest(HapticRequestKind.Pattern, 0f, 0f, 0f, HapticPresetType.None, pattern, options));
    }

    private void Send(HapticRequest request)
    {
        ArgumentNullException.ThrowIfNull(request.Options);
        _backend.Play(request);
    }
}
