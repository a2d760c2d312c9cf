using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.UI;

/// <summary>
/// Text in its object's rectangle: aligned, wrapped at the rectangle's width (words first, a word
/// too long for a line by characters), with line breaks kept. The lines are broken again only when
/// the text, size, width, font or measurer changes, so a score label costs nothing while its number stands.
/// The painter reads the lines with their pixel positions through <see cref="GetLine"/> and
/// <see cref="GetLineText"/>.
/// </summary>
public sealed class UIText : UIGraphic
{
    public const string DefaultFont = "Comfortaa-Bold";

    private string _text = "";

    [NonSerialized]
    private readonly List<LineSpan> _spans = new(2);

    [NonSerialized]
    private readonly List<UITextLine> _lines = new(2);

    [NonSerialized]
    private string?[] _lineTexts = new string?[2];

    [NonSerialized]
    private string? _brokenText;

    [NonSerialized]
    private float _brokenWidth = -1f;

    [NonSerialized]
    private float _brokenSize;

    [NonSerialized]
    private bool _brokenWrap;

    [NonSerialized]
    private string? _brokenFont;

    [NonSerialized]
    private ITextMeasurer? _brokenMeasurer;

    [NonSerialized]
    private float _lineHeight;

    public UIText()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => LayoutInputs.Set(this, ref _text, value ?? "");
    }

    /// <summary>Font size in canvas units (the height of a line before spacing).</summary>
    public float FontSize { get; set => LayoutInputs.Set(this, ref field, value); } = 40f;

    /// <summary>A font file name under content/Fonts, without extension.</summary>
    public string FontName { get; set => LayoutInputs.Set(this, ref field, value); } = DefaultFont;

    public UIHorizontalAlignment HorizontalAlignment { get; set => LayoutInputs.Set(this, ref field, value); } = UIHorizontalAlignment.Center;

    public UIVerticalAlignment VerticalAlignment { get; set => LayoutInputs.Set(this, ref field, value); } = UIVerticalAlignment.Middle;

    /// <summary>Break lines at the rectangle's width; off, only line breaks in the text start new lines.</summary>
    public bool Wrap { get; set => LayoutInputs.Set(this, ref field, value); } = true;

    /// <summary>A hint for painters with a bold face; the default fonts ignore it.</summary>
    public bool Bold { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set => LayoutInputs.Set(this, ref field, value); } = 1f;

    public Color OutlineColor { get; set => LayoutInputs.Set(this, ref field, value); } = Color.Black;

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set => LayoutInputs.Set(this, ref field, value); }

    public Color ShadowColor { get; set => LayoutInputs.Set(this, ref field, value); } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up: [4, -4] is right and down); zero for none.</summary>
    public Vector2 ShadowOffset { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>Lines from the last layout.</summary>
    public int LineCount => _lines.Count;

    public UITextLine GetLine(int index) => _lines[index];

    /// <summary>The characters of a line as a string, made once per change of the text.</summary>
    public string GetLineText(int index)
    {
        var line = _spans[index];
        return _lineTexts[index] ??= _brokenText is null ? "" : _brokenText.Substring(line.Start, line.Length);
    }

    /// <summary>Width of the widest line at the last layout, in canvas units of the text's own space.</summary>
    [field: NonSerialized]
    public float ContentWidth { get; private set; }

    /// <summary>Height of all lines at the last layout, in canvas units of the text's own space.</summary>
    public float ContentHeight => _spans.Count * _lineHeight;

    /// <summary>Line height in canvas units at the last layout.</summary>
    public float LineHeight => _lineHeight;

    [NonSerialized]
    private LayoutSpace _space;

    [NonSerialized]
    private UIRectangle _layoutRect;

    internal override void Layout(Canvas canvas, in LayoutSpace space, in UIRectangle layoutRect)
    {
        var measurer = canvas.TextMeasurer;
        var width = layoutRect.Width;
        // Equal text set again (a label rewritten every frame) keeps its lines and their strings.
        if (!string.Equals(_brokenText, _text, StringComparison.Ordinal) || _brokenWidth != width || _brokenSize != FontSize || _brokenWrap != Wrap
            || !string.Equals(_brokenFont, FontName, StringComparison.Ordinal) || !ReferenceEquals(_brokenMeasurer, measurer))
        {
            _brokenText = _text;
            _brokenWidth = width;
            _brokenSize = FontSize;
            _brokenWrap = Wrap;
            _brokenFont = FontName;
            _brokenMeasurer = measurer;
            BreakLines(measurer, width);
        }

        _space = space;
        _layoutRect = layoutRect;
        _lineHeight = measurer.LineHeight(FontName, FontSize) * LineSpacing;
        var top = BlockTop(Math.Max(_spans.Count, 1));
        var pixelsPerUnit = MathF.Abs(space.Scale.X) * space.CanvasScale;
        _lines.Clear();
        for (var i = 0; i < _spans.Count; i++)
        {
            var span = _spans[i];
            var x = LineLeft(span.Width);
            var topLeft = space.ToScreenPoint(new Vector2(x, top - i * _lineHeight));
            _lines.Add(new UITextLine(span.Start, span.Length, topLeft.X, topLeft.Y, span.Width * pixelsPerUnit));
        }
    }

    /// <summary>The caret before character <paramref name="index"/> at the last layout, in screen pixels (y down).</summary>
    internal UIRectangle CaretScreenRect(int index, float caretWidth)
    {
        var line = LineOf(index);
        float left;
        if (line < 0 || _brokenMeasurer is null)
        {
            line = 0;
            left = LineLeft(0f);
        }
        else
        {
            var span = _spans[line];
            var count = Math.Clamp(index - span.Start, 0, span.Length);
            left = LineLeft(span.Width) + Measure(_brokenMeasurer, _brokenText!, span.Start, span.Start + count);
        }
        var top = BlockTop(Math.Max(_spans.Count, 1)) - line * _lineHeight;
        var rect = new UIRectangle(left - caretWidth * 0.5f, top - _lineHeight, caretWidth, _lineHeight);
        return _space.ToScreen(_space.ToCanvas(rect));
    }

    /// <summary>The character index nearest to a point in canvas units, for placing the caret where the pointer went down.</summary>
    internal int IndexAt(Vector2 canvasPoint)
    {
        if (_spans.Count == 0 || _brokenMeasurer is null || _space.Scale.X == 0f || _space.Scale.Y == 0f)
        {
            return _text.Length;
        }
        var p = (canvasPoint - _space.Offset) / _space.Scale;
        var top = BlockTop(_spans.Count);
        var line = _lineHeight > 0f ? (int)MathF.Floor((top - p.Y) / _lineHeight) : 0;
        line = Math.Clamp(line, 0, _spans.Count - 1);
        var span = _spans[line];
        var x = p.X - LineLeft(span.Width);
        var previous = 0f;
        for (var k = 1; k <= span.Length; k++)
        {
            var w = Measure(_brokenMeasurer, _brokenText!, span.Start, span.Start + k);
            if (x < (previous + w) * 0.5f)
            {
                return span.Start + k - 1;
            }
            previous = w;
        }
        return span.Start + span.Length;
    }

    private int LineOf(int index)
    {
        var found = -1;
        for (var i = 0; i < _spans.Count && _spans[i].Start <= index; i++)
        {
            found = i;
        }
        return found;
    }

    private float BlockTop(int lineCount)
    {
        var total = lineCount * _lineHeight;
        return VerticalAlignment switch
        {
            UIVerticalAlignment.Top => _layoutRect.YMax,
            UIVerticalAlignment.Bottom => _layoutRect.Y + total,
            _ => _layoutRect.Y + (_layoutRect.Height + total) * 0.5f,
        };
    }

    private float LineLeft(float lineWidth) => HorizontalAlignment switch
    {
        UIHorizontalAlignment.Left => _layoutRect.X,
        UIHorizontalAlignment.Right => _layoutRect.XMax - lineWidth,
        _ => _layoutRect.X + (_layoutRect.Width - lineWidth) * 0.5f,
    };

    private void BreakLines(ITextMeasurer measurer, float width)
    {
        _spans.Clear();
        ContentWidth = 0f;
        var text = _text;
        if (text.Length > 0)
        {
            var start = 0;
            while (true)
            {
                var end = text.IndexOf('\n', start);
                if (end < 0)
                {
                    end = text.Length;
                }
                BreakParagraph(measurer, text, start, end, width);
                if (end >= text.Length)
                {
                    break;
                }
                start = end + 1;
            }
        }
        if (_lineTexts.Length < _spans.Count)
        {
            _lineTexts = new string?[_spans.Count];
        }
        else
        {
            Array.Clear(_lineTexts);
        }
    }

    private void BreakParagraph(ITextMeasurer measurer, string text, int start, int end, float width)
    {
        if (end > start && text[end - 1] == '\r')
        {
            end--;
        }
        if (!Wrap || width <= 0f || end == start)
        {
            AddLine(measurer, text, start, end);
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var lineEnd = lineStart;
            var cursor = lineStart;
            while (cursor < end)
            {
                var wordEnd = text.IndexOf(' ', cursor, end - cursor);
                if (wordEnd < 0)
                {
                    wordEnd = end;
                }
                else if (wordEnd == cursor)
                {
                    // Spaces at the start of a paragraph are kept as indentation.
                    wordEnd = cursor + 1;
                }
                var fits = Measure(measurer, text, lineStart, wordEnd) <= width;
                if (!fits && lineEnd > lineStart)
                {
                    break;
                }
                if (!fits)
                {
                    // One word wider than the line: as many characters as fit, at least one.
                    var k = 1;
                    while (lineStart + k < wordEnd && Measure(measurer, text, lineStart, lineStart + k + 1) <= width)
                    {
                        k++;
                    }
                    lineEnd = lineStart + k;
                    cursor = lineEnd;
                    break;
                }
                lineEnd = wordEnd;
                cursor = wordEnd;
                while (cursor < end && text[cursor] == ' ')
                {
                    cursor++;
                }
            }
            AddLine(measurer, text, lineStart, lineEnd);
            lineStart = cursor;
        }
    }

    private float Measure(ITextMeasurer measurer, string text, int start, int end) =>
        measurer.MeasureWidth(text.AsSpan(start, end - start), FontName, FontSize);

    private void AddLine(ITextMeasurer measurer, string text, int start, int end)
    {
        var visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }
        var w = Measure(measurer, text, start, visibleEnd);
        ContentWidth = MathF.Max(ContentWidth, w);
        _spans.Add(new LineSpan(start, end - start, w));
    }

    private readonly record struct LineSpan(int Start, int Length, float Width);
}
