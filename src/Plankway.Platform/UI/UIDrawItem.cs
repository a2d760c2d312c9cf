using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.UI;

/// <summary>
/// One thing to paint, as the canvas lists them in drawing order (later items on top). Everything is
/// in screen pixels with y down from the top-left corner and colours are final (tint and group alpha
/// applied), so a painter needs nothing else from the layout. Items that would be invisible (alpha 0,
/// empty rectangle, empty text) are left out.
/// </summary>
public readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }

    /// <summary>The image or text this item paints (for a caret: the input's text).</summary>
    public UIGraphic Graphic { get; init; }

    public UIImage? Image => Graphic as UIImage;

    public UIText? Text => Graphic as UIText;

    /// <summary>What to fill: the image rectangle (already cut to its fill amount), the text's box, the caret.</summary>
    public UIRectangle Rect { get; init; }

    /// <summary>Draw only inside this rectangle when <see cref="HasClip"/> (scissor).</summary>
    public UIRectangle Clip { get; init; }

    public bool HasClip { get; init; }

    /// <summary>Fill colour; for a graded image the top colour; for text the glyph colour.</summary>
    public Color Color { get; init; }

    /// <summary>Bottom colour of a graded image (equal to <see cref="Color"/> when not graded).</summary>
    public Color BottomColor { get; init; }

    public Color OutlineColor { get; init; }

    /// <summary>Outline width in pixels; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Corner radius in pixels, no more than half the shorter side.</summary>
    public float CornerRadius { get; init; }

    /// <summary>
    /// How far an image is turned about its rectangle's centre, in radians, anticlockwise as seen
    /// (the object's own turn about z); 0 for upright.
    /// </summary>
    public float Rotation { get; init; }

    /// <summary>Texture name of an image, or null.</summary>
    public string? Texture { get; init; }

    /// <summary>Font size of a text in pixels (the line positions of <see cref="UIText.GetLine"/> use the same scale).</summary>
    public float FontSize { get; init; }

    public Color ShadowColor { get; init; }

    /// <summary>Shadow offset in pixels, y down; zero for no shadow.</summary>
    public Vector2 ShadowOffset { get; init; }
}
