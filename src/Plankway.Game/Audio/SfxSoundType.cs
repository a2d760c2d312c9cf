namespace Plankway.Game;

/// <summary>Sound effects; each value is the index of its clip in the sound manager's effect clips.</summary>
public enum SfxSoundType
{
    ButtonTap = 0,
    Win = 1,
    Lose = 2,
}
