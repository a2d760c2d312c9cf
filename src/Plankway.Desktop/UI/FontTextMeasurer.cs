using Plankway.Platform.UI;

namespace Plankway.Desktop.UI;

/// <summary>
/// Text metrics from the UI's real fonts, so that wrapping, alignment and caret placement agree with
/// the letters the painter draws. A font size is the em; lines are the font's own ascender to
/// descender (plus its gap) apart. Without any readable font the fixed-pitch guess stands in.
/// </summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly UIFontLibrary _fonts;

    public FontTextMeasurer(UIFontLibrary fonts)
    {
        _fonts = fonts;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, string fontName, float fontSize)
    {
        if (!(fontSize > 0f))
        {
            return 0f;
        }
        var face = _fonts.Get(fontName);
        return face is null
            ? ApproximateTextMeasurer.Instance.MeasureWidth(text, fontName, fontSize)
            : face.MeasureWidth(text, fontSize);
    }

    public float LineHeight(string fontName, float fontSize)
    {
        if (!(fontSize > 0f))
        {
            return 0f;
        }
        var face = _fonts.Get(fontName);
        return face is null
            ? ApproximateTextMeasurer.Instance.LineHeight(fontName, fontSize)
            : face.LineHeightEm * fontSize;
    }
}
