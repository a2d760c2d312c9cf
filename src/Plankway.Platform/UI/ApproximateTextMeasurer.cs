namespace Plankway.Platform.UI;

/// <summary>Fixed-pitch metrics: every character 0.55 em wide, lines 1.2 em apart. Good enough without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float CharacterWidth { get; init; } = 0.55f;

    public float LineSpacing { get; init; } = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, string fontName, float fontSize) => text.Length * CharacterWidth * fontSize;

    public float LineHeight(string fontName, float fontSize) => LineSpacing * fontSize;
}
