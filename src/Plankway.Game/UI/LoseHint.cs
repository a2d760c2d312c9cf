using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The lose screen's second line: "So close!" only when the player really was close to the finish,
/// plain encouragement otherwise. It keeps the latest progress of the level (the HUD's bar reads the
/// same event) for the whole run, since the screen is hidden while the level is played.
/// </summary>
public class LoseHint : Behaviour
{
    public UIText? hint;

    /// <summary>From how much of the way (0 to 1) a loss counts as close.</summary>
    public float closeFrom = 0.75f;

    public string closeText = "So close! Give it another go.";

    public string farText = "Watch your step and give it another go.";

    [NonSerialized]
    private float _progress;

    [NonSerialized]
    private bool _listening;

    private readonly Action<float> _track;

    public LoseHint()
    {
        _track = Track;
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        CustomEventManager.onUpdateDistance += _track;
        _listening = true;
    }

    protected override void OnEnabled()
    {
        if (hint is not null)
        {
            hint.Text = _progress >= closeFrom ? closeText : farText;
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            CustomEventManager.onUpdateDistance -= _track;
            _listening = false;
        }
        base.OnDestroyed();
    }

    private void Track(float progress) => _progress = progress;
}
