using System.Collections;
using System.Globalization;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// A slider item of the tuning panel: label, value text, the slider and its minus and plus buttons.
/// Every value it takes is rounded to tenths (halves to even) and stored under the item's name; holding
/// a step button steps again every 0.1 s of real time, so it works while the game stands still.
/// </summary>
public class SliderUIConfig : Behaviour
{
    public UIText? lableTxt;
    public UIText? valueTxt;
    public UISlider? slider;
    public float valueToAdd;
    public bool startAdding;

    private const float StepInterval = 0.1f;

    // One wait, yielded again and again: holding a button must not allocate a step.
    private readonly Wait _stepWait = Wait.RealSeconds(StepInterval);

    public void Initialize(MySliderData sliderData)
    {
        if (lableTxt is not null)
        {
            lableTxt.Text = sliderData.lable ?? "";
        }
        if (slider is not null)
        {
            // Maximum first, so that a range above the template's minimum is not turned round on the way.
            slider.MaxValue = sliderData.max_value;
            slider.MinValue = sliderData.min_value;
            slider.Value = sliderData.default_value;
            slider.WholeNumbers = sliderData.whole_numbers;
            ShowValue();
        }
        // The document's value as written, not as the slider clamped it: until the designer moves it,
        // an upload sends back what the team wrote.
        Preferences.SetFloat(Owner.Name, sliderData.default_value);
    }

    public void OnValueChange()
    {
        if (slider is null)
        {
            return;
        }
        var tenths = (float)(slider.Value * 10f);
        var rounded = MathF.Round(tenths, MidpointRounding.ToEven);
        // Divided rather than multiplied by 0.1: 13 * 0.1f is 1.3000001, and the value text would show it.
        var value = rounded / 10f;
        slider.Value = value;
        ShowValue();
        Preferences.SetFloat(Owner.Name, value);
    }

    public void AddSubtract(bool add)
    {
        var step = slider is { WholeNumbers: true } ? 1f : 0.1f;
        valueToAdd = add ? step : -step;
        startAdding = true;
        // A second finger on the other button takes over instead of running a second repeat.
        StopRoutine(nameof(AddSubtractRoutinr));
        StartRoutine(nameof(AddSubtractRoutinr));
    }

    public void AddSubtractPointUp()
    {
        startAdding = false;
        StopRoutine(nameof(AddSubtractRoutinr));
    }

    public IEnumerator AddSubtractRoutinr()
    {
        while (startAdding)
        {
            if (slider is not null)
            {
                slider.Value += valueToAdd;
            }
            yield return _stepWait;
        }
    }

    private void ShowValue()
    {
        if (valueTxt is not null && slider is not null)
        {
            valueTxt.Text = slider.Value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
