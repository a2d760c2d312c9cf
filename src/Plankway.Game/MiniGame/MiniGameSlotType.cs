namespace Plankway.Game;

/// <summary>The prize a reel symbol stands for; <see cref="None"/> means no symbol chosen, no prize.</summary>
public enum MiniGameSlotType
{
    Coin = 0,
    Gem = 1,
    Heart = 2,
    Costume = 3,
    Treasure = 4,
    None = 5,
}
