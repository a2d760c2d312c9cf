using System.Globalization;

namespace Plankway.Platform.Haptics;

/// <summary>One call made of the haptics library, with everything passed in it.</summary>
public sealed record HapticRequest(
    HapticRequestKind Kind,
    float Intensity,
    float Sharpness,
    float Duration,
    HapticPresetType Preset,
    HapticPattern? Pattern,
    HapticOptions Options)
{
    /// <summary>The log line of the request, e.g. "haptic: preset Selection".</summary>
    public string Describe() => Kind switch
    {
        HapticRequestKind.Transient => Format($"haptic: transient {Intensity:0.##}/{Sharpness:0.##}"),
        HapticRequestKind.ContinuousStart => Format($"haptic: continuous {Intensity:0.##}/{Sharpness:0.##} for {Duration:0.##} s"),
        HapticRequestKind.ContinuousUpdate => Format($"haptic: continuous now {Intensity:0.##}/{Sharpness:0.##}"),
        HapticRequestKind.ContinuousStop => "haptic: continuous stopped",
        HapticRequestKind.Preset => $"haptic: preset {Preset}",
        _ => Format($"haptic: pattern of {Pattern?.VibrationTimings.Length ?? 0} steps"),
    };

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
