using Plankway.Platform.Mathematics;

namespace Plankway.Platform.UI;

/// <summary>
/// A filled rectangle: a flat or vertically graded colour, optionally a texture, rounded corners and
/// an outline. <see cref="FillAmount"/> below 1 draws only the left part (a progress bar); hits still
/// use the whole rectangle.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of a texture the painter knows (a content file), or null for a plain colour.</summary>
    public string? Texture { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set => LayoutInputs.Set(this, ref field, value); }

    public Color OutlineColor { get; set => LayoutInputs.Set(this, ref field, value); } = Color.Black;

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>When set, the colour runs from <see cref="UIGraphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottomColor { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>How much of the width is drawn, from the left, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => LayoutInputs.Set(this, ref _fillAmount, float.IsNaN(value) ? _fillAmount : MathX.Clamp01(value));
    }
}
