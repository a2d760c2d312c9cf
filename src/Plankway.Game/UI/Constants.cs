namespace Plankway.Game;

/// <summary>
/// Names shared between the code and the data: the screen ids, which must match the screen
/// templates' names character for character ("UI Levelup", "UI Setting" and "UI Configuration"
/// included), and the preference keys of the three volumes.
/// </summary>
public static class Constants
{
    public static readonly string MainMenu = "UI MainMenu";
    public static readonly string LevelUp = "UI Levelup";
    public static readonly string HUD = "UI HUD";
    public static readonly string Lose = "UI Lose";
    public static readonly string Win = "UI Win";
    public static readonly string Shop = "UI Shop";
    public static readonly string Exit = "UI Exit";
    public static readonly string Back = "UI Back";
    public static readonly string Settings = "UI Setting";
    public static readonly string Tutorial = "Tutorial";
    public static readonly string Minigame = "UI MiniGame";
    public static readonly string Config = "UI Configuration";

    public static readonly string MUSIC_VOLUME_KEY = "MUSIC_VOLUME";
    public static readonly string SOUND_VOLUME_KEY = "SOUND_VOLUME";
    public static readonly string AMBIENCE_VOLUME_KEY = "AMBIENCE_VOLUME";
}
