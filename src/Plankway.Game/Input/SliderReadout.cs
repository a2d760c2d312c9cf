using System.Globalization;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// A slider's value as its label shows it, in the general number form with the invariant culture
/// (3 shows as 3, 2.5 as 2.5), and as the whole number a scheme takes (truncated towards zero: -0.5
/// gives 0). The text is formatted again only when the value changes, so a panel that polls every
/// frame allocates nothing while the slider stands still.
/// </summary>
internal struct SliderReadout
{
    private float _shownValue;
    private string? _shownText;

    /// <summary>Shows the slider's value on the label and returns the whole number to apply.</summary>
    public float Apply(UISlider? slider, UIText? label)
    {
        var value = slider?.Value ?? 0f;
        if (_shownText is null || !_shownValue.Equals(value))
        {
            _shownValue = value;
            _shownText = value.ToString(CultureInfo.InvariantCulture);
        }
        if (label is not null)
        {
            label.Text = _shownText;
        }
        return MathF.Truncate(value);
    }
}
