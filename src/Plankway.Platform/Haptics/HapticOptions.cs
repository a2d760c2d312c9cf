using Plankway.Platform.Scene;

namespace Plankway.Platform.Haptics;

/// <summary>
/// How a haptic is to be played, passed with every request and kept as given: the desktop has no
/// motor to apply them to, but a test or a future device backend reads exactly what the game asked.
/// </summary>
public sealed record HapticOptions
{
    /// <summary>The controller id meaning every connected game controller.</summary>
    public const int AllControllers = -1;

    /// <summary>On a device without haptic presets, buzz the plain vibration motor instead.</summary>
    public bool FallbackToVibration { get; init; }

    /// <summary>Also rumble game controllers.</summary>
    public bool Rumble { get; init; }

    /// <summary>Which controller rumbles; <see cref="AllControllers"/> for all of them.</summary>
    public int ControllerId { get; init; } = AllControllers;

    /// <summary>The library may drive the vibration from a thread of its own.</summary>
    public bool Threaded { get; init; }

    /// <summary>Play at full intensity regardless of the system's haptic strength setting.</summary>
    public bool FullIntensity { get; init; }

    /// <summary>What plays on a device that cannot play the request itself; null for nothing.</summary>
    public HapticPresetType? FallbackPreset { get; init; }

    /// <summary>The component lent to the library to run its timed work on; null when none is lent.</summary>
    public Component? TimingComponent { get; init; }
}
