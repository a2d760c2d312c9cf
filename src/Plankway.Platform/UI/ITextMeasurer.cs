namespace Plankway.Platform.UI;

/// <summary>
/// Font metrics for laying out text. The desktop host sets one backed by its real fonts
/// (<see cref="UIEventSystem.TextMeasurer"/>); without one, <see cref="ApproximateTextMeasurer"/>
/// keeps headless layout close enough for wrapping and caret placement.
/// Sizes and results are in the same units (canvas units when called by the layout).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string fontName, float fontSize);

    /// <summary>Distance from one line's top to the next line's top at a font size.</summary>
    float LineHeight(string fontName, float fontSize);
}
