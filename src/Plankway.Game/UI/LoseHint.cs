using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The lose screen's words for how the level was lost: "So close!" only when the player really was close
/// to the finish, plain encouragement otherwise; and a title for the water or for a hazard's blow. The
/// way covered is the level's own progress source, as the HUD's bar last showed it.
/// </summary>
public class LoseHint : Behaviour
{
    public UIText? hint;

    /// <summary>The big title: a splash for the water, a blow for a hazard that knocked the avatar down.</summary>
    public UIText? title;

    public string splashTitle = "SPLASH!";

    public string knockedTitle = "OUCH!";

    /// <summary>From how much of the way (0 to 1) a loss counts as close.</summary>
    public float closeFrom = 0.75f;

    public string closeText = "So close! Give it another go.";

    public string farText = "Watch your step and give it another go.";

    protected override void OnEnabled()
    {
        var level = Level.Instance is { IsAlive: true } root ? root.Owner : null;
        if (hint is not null)
        {
            var progress = level?.GetInChildren<Player>(includeInactive: true)?.Progress ?? 0f;
            hint.Text = progress >= closeFrom ? closeText : farText;
        }
        if (title is not null)
        {
            var knocked = level?.GetInChildren<AvatarFall>(includeInactive: true)?.WasKnockedDown ?? false;
            title.Text = knocked ? knockedTitle : splashTitle;
        }
    }
}
