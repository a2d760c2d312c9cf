namespace Plankway.Platform.Haptics;

/// <summary>The library's ready-made haptics, by value.</summary>
public enum HapticPresetType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
