using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The lose screen's second line: "So close!" only when the player really was close to the finish,
/// plain encouragement otherwise. The way covered is the level's own progress source, as the HUD's bar
/// last showed it.
/// </summary>
public class LoseHint : Behaviour
{
    public UIText? hint;

    /// <summary>From how much of the way (0 to 1) a loss counts as close.</summary>
    public float closeFrom = 0.75f;

    public string closeText = "So close! Give it another go.";

    public string farText = "Watch your step and give it another go.";

    protected override void OnEnabled()
    {
        if (hint is null)
        {
            return;
        }
        var progress = Level.Instance is { IsAlive: true } level ? level.Owner.GetInChildren<Player>(includeInactive: true)?.Progress ?? 0f : 0f;
        hint.Text = progress >= closeFrom ? closeText : farText;
    }
}
