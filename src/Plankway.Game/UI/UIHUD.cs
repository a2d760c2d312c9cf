using System.Globalization;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The in-race overlay: the level number, the runner's progress towards the level's target, a back
/// button to the main menu, a button to the tuning panel, and a floating "+N" for every plank gate the
/// player's runner passes. Everything it shows comes from the hub while it is in front; whatever hides
/// it (a result screen, the main menu, the tuning panel) switches gameplay input off.
/// </summary>
public class UIHUD : WindowScreen
{
    private UIText? _levelNo;

    // Kept so that a layout linking a score line loads (the loader refuses unknown fields); nothing writes it.
#pragma warning disable CS0169
    private UIText? _score;
#pragma warning restore CS0169

    private SceneObject? _highScore;

    private UISlider? _progressSlider;

    /// <summary>Inactive template of the floating counter, copied under the HUD for every plank gate.</summary>
    public PlanksCollected? planksCollectedRef;

    // Made once: the hub is joined and left every time the HUD comes and goes, and progress arrives every frame.
    private readonly Action<float> _updateSlider;
    private readonly Action<int> _updateLevel;
    private readonly Action<int> _showPlanksCollectedCount;

    public UIHUD()
    {
        _updateSlider = UpdateSlider;
        _updateLevel = UpdateLevel;
        _showPlanksCollectedCount = ShowPlanksCollectedCount;
    }

    /// <summary>Back to the main menu, only while gameplay input is on: during a level's start or end it does nothing.</summary>
    public void BackButton()
    {
        if (!InputController.Enable)
        {
            return;
        }
        UIManager.Instance?.ShowScreen(UIManager.UIs.MainMenu);
        CustomEventManager.MainMenuButtonPressed();
    }

    /// <summary>Opens the tuning panel; no sound, and no check of the input switch.</summary>
    public void ConfigButton() => UIManager.Instance?.ShowScreen(UIManager.UIs.Config);

    // Counters made ahead each time the HUD comes up (a level has fewer gates than this), so that a gate
    // mid-race only brings one to life.
    private const int CountersMadeAhead = 12;

    protected override void OnEnabled()
    {
        if (planksCollectedRef is { IsAlive: true } template && !template.Owner.ActiveSelf)
        {
            Scene?.PrepareCopies(template.Owner, CountersMadeAhead, CountersMadeAhead);
        }
        _highScore?.SetActive(false);
        CustomEventManager.onUpdateDistance += _updateSlider;
        CustomEventManager.onUpdateLevelNo += _updateLevel;
        CustomEventManager.onPlanksCollected += _showPlanksCollectedCount;
        // A level loaded while another screen was in front announced its number to nobody: read it again.
        if (GameManager.Instance?._levelManager is { } levels)
        {
            UpdateLevel(levels.CurrentLevelNumber);
        }
    }

    protected override void OnDisabled()
    {
        InputController.Enable = false;
        CustomEventManager.onUpdateDistance -= _updateSlider;
        CustomEventManager.onUpdateLevelNo -= _updateLevel;
        CustomEventManager.onPlanksCollected -= _showPlanksCollectedCount;
    }

    private void UpdateSlider(float value)
    {
        if (_progressSlider is not null)
        {
            _progressSlider.Value = value;
        }
    }

    private void UpdateLevel(int level)
    {
        if (_levelNo is not null)
        {
            _levelNo.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
        }
    }

    private void ShowPlanksCollectedCount(int count)
    {
        if (planksCollectedRef is not { IsAlive: true } template)
        {
            Log.Warning($"{this}: no counter template (planksCollectedRef) to show +{count.ToString(CultureInfo.InvariantCulture)} with.");
            return;
        }
        // A template left switched on in the data would show its text over the course and start
        // counting in the copy before Init has given it a number.
        if (template.Owner.ActiveSelf)
        {
            template.Owner.SetActive(false);
        }
        var counter = Create(template, Placement);
        counter.Init(count);
        counter.Owner.SetActive(true);
    }
}
