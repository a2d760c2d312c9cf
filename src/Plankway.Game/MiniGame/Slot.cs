using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// One symbol of a reel, on each direct child of the reel's container. It only carries data: which
/// prize it is, its weight in the prize draw and the picture the win animation shows for it.
/// </summary>
public class Slot : Component
{
    public MiniGameSlotType _slotType = MiniGameSlotType.None;

    /// <summary>Weight in the prize draw, in percent; the weights of one reel add up to 100.</summary>
    public int _winProbability;

    /// <summary>Texture name of the large picture the win animation shows for this prize.</summary>
    public string? _animationImage;
}
