/*
 * Tells which call was made, and so which values HapticRequest.Describe prints.
 */
namespace Plankway.Platform.Haptics;

public enum HapticRequestKind
{
    Transient = 0,
    ContinuousStart = 1,
    ContinuousUpdate = 2,
    ContinuousStop = 3,
    Preset = 4,
    Pattern = 5,
}
