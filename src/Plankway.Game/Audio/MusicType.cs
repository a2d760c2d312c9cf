namespace Plankway.Game;

/// <summary>Music tracks; each value is the index of its clip in the sound manager's music clips.</summary>
public enum MusicType
{
    BgMusic1 = 0,
}
