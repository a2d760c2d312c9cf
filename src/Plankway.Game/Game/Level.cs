using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Sits on the root of each level's content. The racers and the course reach the level through
/// <see cref="Instance"/>: they read and set the race-outcome flags and parent to it whatever must
/// vanish with the level (laid planks, dropped planks, a drowned runner's splash). Every frame it shows
/// the crown of the runner nearest to the finish line, until someone crosses it.
/// </summary>
public class Level : Behaviour
{
    private static Level? _instance;

    /// <summary>One crown per runner of this level, from the level data.</summary>
    public List<CrownController> crowns = new();

    /// <summary>The finish line; its position is what the crown ranking measures against.</summary>
    public Placement? finishLine;

    /// <summary>What the player's progress is measured against; level data may leave it empty.</summary>
    public SceneObject? _targetWinObject;

    /// <summary>The colour theme of this level.</summary>
    public int colorShadeIndex;

    /// <summary>Cleared when an AI runner crosses the finish line first.</summary>
    public bool playerWins = true;

    /// <summary>Set when any runner crosses the finish line; the crowns freeze from then on.</summary>
    public bool finishLineCrossed;

    /// <summary>
    /// The level root activated last. It is not cleared when that level is destroyed: the next level's
    /// root takes its place as soon as it is created.
    /// </summary>
    public static Level? Instance => _instance;

    protected override void OnActivated()
    {
        base.OnActivated();
        // Unlike the managers, the newest root always wins: a level is replaced while the old one still
        // waits for its end-of-frame destroy.
        _instance = this;
        // Bridge planks, dropped planks and splashes all end up under the level root during a race.
        Owner.EnsureChildCapacity(LikelyChildren);
    }

    private const int LikelyChildren = 512;

    protected override void OnBeforeFirstFrame()
    {
        if (crowns.Count > 0 && finishLine is null)
        {
            Log.Warning($"{this}: has crowns but no finishLine; no crown is ranked in this level.");
        }
        CustomEventManager.UpdateColor(colorShadeIndex);
    }

    protected override void OnEveryFrame()
    {
        GetCrownAtFirstPosition();
    }

    private void GetCrownAtFirstPosition()
    {
        if (finishLineCrossed || finishLine is null)
        {
            return;
        }
        var finish = finishLine.Position;
        CrownController? leader = null;
        var leaderDistance = 0f;
        for (var i = 0; i < crowns.Count; i++)
        {
            var crown = crowns[i];
            if (!IsInRace(crown))
            {
                continue;
            }
            var distance = Vector3.Distance(crown.Placement.Position, finish);
            // Strictly nearer only: on a tie the crown listed first keeps the lead.
            if (leader is null || distance < leaderDistance)
            {
                leader = crown;
                leaderDistance = distance;
            }
        }
        // Hiding every crown and then showing the leader's ends in the same state as this; switching only
        // the ones that differ spares the leader's object a disable and enable every frame.
        for (var i = 0; i < crowns.Count; i++)
        {
            var crown = crowns[i];
            if (IsInRace(crown))
            {
                crown.Owner.SetActive(ReferenceEquals(crown, leader));
            }
        }
    }

    // A hole in the level data's list, or a crown destroyed with its runner, takes no part in the ranking.
    private static bool IsInRace([NotNullWhen(true)] CrownController? crown) => crown is not null && crown.IsAlive;

    /// <summary>Forgets the registered level root so that each test starts from a fresh launch; the game itself never does this.</summary>
    internal static void ResetForTests() => _instance = null;
}
