using System.Globalization;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Draws the outcome of a spin before the reels play it out: first whether there is a prize at all
/// (<see cref="_matchingProbability"/>), then which symbol, by the weights of the symbols of one reel.
/// </summary>
public class MiniGameManager : Behaviour
{
    private static MiniGameManager? _instance;

    /// <summary>Chance of a prize in percent: a draw r of 0 to 100 wins when r is at most this, so m gives (m + 1) in 101.</summary>
    public int _matchingProbability;

    /// <summary>The reel whose symbols, in sibling order, carry the weights of the second draw.</summary>
    public Reel? _reelObject;

    /// <summary>The manager activated last; null before the mini-game screen was first shown.</summary>
    public static MiniGameManager? Instance => _instance;

    protected override void OnActivated()
    {
        base.OnActivated();
        if (_instance is { IsAlive: true } earlier && !ReferenceEquals(earlier, this))
        {
            // Two screens each carrying a manager is a data slip; the newer one takes over, as a level root does.
            Log.Warning($"{this}: a second MiniGameManager was activated; it replaces {earlier} for the prize draw.");
        }
        _instance = this;
    }

    /// <summary>The drawn prize symbol, or null for no prize.</summary>
    public Slot? GetSelectedSlotObject()
    {
        var r = Random.Range(0, 101);
        Log.Info("Matching Prob is " + r.ToString(CultureInfo.InvariantCulture));
        if (_matchingProbability < r)
        {
            return null;
        }
        Log.Info("Give Reward");
        var s = Random.Range(0, 101);
        if (_reelObject is null)
        {
            Log.Error($"{this}: no _reelObject to draw the prize from; no prize this spin.");
            return null;
        }
        var reel = _reelObject.Owner;
        var total = 0;
        for (var i = 0; i < reel.ChildCount; i++)
        {
            if (reel.GetChild(i).Get<Slot>() is not { } slot)
            {
                continue;
            }
            total += slot._winProbability;
            if (total >= s)
            {
                return slot;
            }
        }
        // Weights that fall short of the second draw: no prize after all (the checker on the reel says why).
        return null;
    }

    /// <summary>Empties the slot so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests() => _instance = null;
}
