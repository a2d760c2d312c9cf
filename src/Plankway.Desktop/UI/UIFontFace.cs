namespace Plankway.Desktop.UI;

/// <summary>
/// One UI font: the file's bytes (for the rasteriser), its metrics, and the letters it draws. A letter
/// outside the drawn set, or missing from the font, is shown and measured as '?', so what layout
/// measures is always what the painter puts down.
/// </summary>
internal sealed class UIFontFace
{
    public const char Fallback = '?';

    /// <summary>The narrowest word gap the UI draws, in ems.</summary>
    public const float MinSpaceEm = 0.46f;

    private readonly char[] _drawAs = new char[char.MaxValue + 1];
    private readonly ushort[] _advance = new ushort[char.MaxValue + 1];

    private UIFontFace(string name, byte[] file, TrueTypeMetrics metrics, int[] codepoints)
    {
        Name = name;
        File = file;
        Metrics = metrics;
        Codepoints = codepoints;
        var fallbackAdvance = (ushort)metrics.Advance(metrics.GlyphIndex(Fallback));
        Array.Fill(_drawAs, Fallback);
        Array.Fill(_advance, fallbackAdvance);
        foreach (var c in codepoints)
        {
            _drawAs[c] = (char)c;
            _advance[c] = (ushort)metrics.Advance(metrics.GlyphIndex(c));
        }
        // The UI face's own space is narrow beside its round letters: next to a digit with wide side
        // bearings ("V 1 B 1") it reads as no gap at all. A word gap of at least MinSpaceEm keeps words apart.
        _advance[' '] = (ushort)Math.Max(_advance[' '], (int)MathF.Ceiling(MinSpaceEm * metrics.UnitsPerEm));
        // A tab or a no-break space reads as a plain space.
        _drawAs['\t'] = ' ';
        _advance['\t'] = _advance[' '];
        _drawAs['\u00A0'] = ' ';
        _advance['\u00A0'] = _advance[' '];
        var metricsHeight = metrics.Ascender - metrics.Descender;
        LineHeightEm = (metricsHeight + Math.Max(0, metrics.LineGap)) / (float)metrics.UnitsPerEm;
        BaselineEm = (Math.Max(0, metrics.LineGap) * 0.5f + metrics.Ascender) / metrics.UnitsPerEm;
        RasterEmRatio = metricsHeight / (float)metrics.UnitsPerEm;
    }

    public string Name { get; }

    /// <summary>The TTF file, kept for building atlases at new sizes.</summary>
    public byte[] File { get; }

    public TrueTypeMetrics Metrics { get; }

    /// <summary>The characters the atlases hold, each one present in the font.</summary>
    public int[] Codepoints { get; }

    /// <summary>Distance between line tops, in ems.</summary>
    public float LineHeightEm { get; }

    /// <summary>Distance of the baseline below the line's top, in ems.</summary>
    public float BaselineEm { get; }

    /// <summary>
    /// The rasteriser sizes a font by the height from descender to ascender, not by the em: a raster
    /// size of N pixels is an em of N / this.
    /// </summary>
    public float RasterEmRatio { get; }

    /// <summary>The characters a UI font is asked to draw: printable ASCII, Latin-1 and the signs the game's texts use.</summary>
    public static IEnumerable<int> WantedCodepoints()
    {
        for (var c = 32; c < 127; c++)
        {
            yield return c;
        }
        for (var c = 0xA1; c <= 0xFF; c++)
        {
            yield return c;
        }
        foreach (var c in "•−…€‘’“”–—")
        {
            yield return c;
        }
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> or an IO exception with the reason.</summary>
    public static UIFontFace Load(string name, byte[] file)
    {
        var metrics = TrueTypeMetrics.Read(file);
        if (metrics.GlyphIndex(Fallback) == 0 || metrics.GlyphIndex(' ') == 0)
        {
            throw new InvalidDataException("the font has no '?' or no space");
        }
        var present = new List<int>();
        foreach (var c in WantedCodepoints())
        {
            if (metrics.GlyphIndex(c) != 0)
            {
                present.Add(c);
            }
        }
        return new UIFontFace(name, file, metrics, present.ToArray());
    }

    /// <summary>The character actually drawn for <paramref name="c"/> (itself, a space, or '?').</summary>
    public char DrawAs(char c) => _drawAs[c];

    /// <summary>Advance of a character in font units, as it is drawn.</summary>
    public int AdvanceUnits(char c) => _advance[c];

    /// <summary>Width of a run of text in font units.</summary>
    public long MeasureUnits(ReadOnlySpan<char> text)
    {
        long sum = 0;
        foreach (var c in text)
        {
            sum += _advance[c];
        }
        return sum;
    }

    /// <summary>Width of a run of text at an em size, in the size's units.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float emSize) =>
        MeasureUnits(text) * emSize / Metrics.UnitsPerEm;
}
