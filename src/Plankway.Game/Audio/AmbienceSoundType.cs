namespace Plankway.Game;

/// <summary>Ambience loops; each value is the index of its clip in the sound manager's ambience clips.</summary>
public enum AmbienceSoundType
{
    AmbienceMusic1 = 0,
}
