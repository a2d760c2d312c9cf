using Plankway.Desktop.Rendering;
using Raylib_cs;

namespace Plankway.Desktop.UI;

/// <summary>
/// One font at one pixel size (and one outline radius) on the GPU: the sheet of every letter the face
/// draws, with each letter's coverage and its coverage grown by the outline. UI text is drawn from the
/// atlas nearest its size, at one texel a pixel when it can be, so that letters stay sharp.
/// </summary>
internal sealed unsafe class UIGlyphAtlas : IDisposable
{
    private UIGlyphAtlas(UIFontFace face, int rasterSize, int outlineRadius, UIGlyphSheet sheet, Texture2D texture)
    {
        Face = face;
        RasterSize = rasterSize;
        OutlineRadius = outlineRadius;
        Sheet = sheet;
        Texture = texture;
        EmPixels = rasterSize / face.RasterEmRatio;
        AscentPixels = RasterAscent(face, rasterSize);
    }

    public UIFontFace Face { get; }

    /// <summary>The rasteriser's size: pixels from descender to ascender.</summary>
    public int RasterSize { get; }

    public int OutlineRadius { get; }

    public UIGlyphSheet Sheet { get; }

    public Texture2D Texture { get; }

    /// <summary>The em of this atlas in its own pixels.</summary>
    public float EmPixels { get; }

    /// <summary>Where the rasteriser put the baseline below a glyph's line top, in atlas pixels.</summary>
    public int AscentPixels { get; }

    public long Bytes => Sheet.Pixels.LongLength;

    public long LastUsedFrame { get; set; }

    public static UIGlyphAtlas Build(UIFontFace face, int rasterSize, int outlineRadius) =>
        Upload(face, rasterSize, outlineRadius, BuildSheet(face, rasterSize, outlineRadius));

    /// <summary>The CPU half of a build: letters rasterised and packed. Safe on any thread.</summary>
    public static UIGlyphSheet BuildSheet(UIFontFace face, int rasterSize, int outlineRadius) =>
        UIGlyphSheet.Build(Rasterize(face, rasterSize), outlineRadius);

    /// <summary>The GPU half: the sheet becomes a texture. On the window's thread only.</summary>
    public static UIGlyphAtlas Upload(UIFontFace face, int rasterSize, int outlineRadius, UIGlyphSheet sheet)
    {
        Texture2D texture;
        fixed (byte* data = sheet.Pixels)
        {
            // Two channels: the shader reads the coverage as red and the outline as alpha.
            var image = new Image
            {
                Data = data,
                Width = sheet.Width,
                Height = sheet.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Drawn one texel a pixel, or close to it: no mipmaps, and no wrapping into the opposite edge.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new UIGlyphAtlas(face, rasterSize, outlineRadius, sheet, texture);
    }

    /// <summary>An atlas kept in memory only, with no texture: for choosing atlases without a window.</summary>
    public static UIGlyphAtlas OffScreen(UIFontFace face, int rasterSize, int outlineRadius, UIGlyphSheet sheet) =>
        new(face, rasterSize, outlineRadius, sheet, default);

    /// <summary>
    /// The baseline as the rasteriser places it: it scales by raster size over ascender minus descender
    /// and cuts the ascender to whole pixels, in single precision.
    /// </summary>
    public static int RasterAscent(UIFontFace face, int rasterSize)
    {
        var scale = rasterSize / (float)(face.Metrics.Ascender - face.Metrics.Descender);
        return (int)(face.Metrics.Ascender * scale);
    }

    /// <summary>
    /// The smallest size the rasteriser is asked for. Below it, rounding a tall letter's box out to whole
    /// pixels (brackets, the broken bar, accented capitals) makes its bitmap taller than the size, which
    /// raylib reports as a warning for every such letter; the game's font is clean from 25 pixels up.
    /// </summary>
    public const int SmallestRasterSize = 25;

    /// <summary>
    /// The face's letters as coverage bitmaps at a raster size (no window needed). Sizes under
    /// <see cref="SmallestRasterSize"/> are rasterised at a whole multiple and averaged down: a letter's
    /// coverage is its area in each pixel, so the average of the finer pixels is the same coverage.
    /// </summary>
    public static List<GlyphBitmap> Rasterize(UIFontFace face, int rasterSize)
    {
        var factor = rasterSize >= SmallestRasterSize ? 1 : (SmallestRasterSize + rasterSize - 1) / rasterSize;
        var glyphs = RasterizeDirect(face, rasterSize * factor);
        if (factor == 1)
        {
            return glyphs;
        }
        var fineAscent = RasterAscent(face, rasterSize * factor);
        var ascent = RasterAscent(face, rasterSize);
        for (var i = 0; i < glyphs.Count; i++)
        {
            glyphs[i] = Reduce(glyphs[i], factor, fineAscent, ascent);
        }
        return glyphs;
    }

    /// <summary>
    /// A letter rasterised <paramref name="factor"/> times finer, averaged down to whole pixels. Its box
    /// is placed against the baseline, which both sizes put on a whole row, so the letter stands where
    /// one rasterised at the small size would.
    /// </summary>
    public static GlyphBitmap Reduce(GlyphBitmap fine, int factor, int fineAscent, int ascent)
    {
        var left = FloorDiv(fine.OffsetX, factor);
        var fromBaseline = fine.OffsetY - fineAscent;
        var top = FloorDiv(fromBaseline, factor);
        var shiftX = fine.OffsetX - left * factor;
        var shiftY = fromBaseline - top * factor;
        // Cut to whole pixels, as the rasteriser cuts its own advances.
        var advance = fine.Advance / factor;
        if (fine.Width == 0 || fine.Height == 0)
        {
            return new GlyphBitmap(fine.Codepoint, 0, 0, [], left, top + ascent, advance);
        }
        var width = (shiftX + fine.Width + factor - 1) / factor;
        var height = (shiftY + fine.Height + factor - 1) / factor;
        var sums = new int[width * height];
        for (var y = 0; y < fine.Height; y++)
        {
            var row = (y + shiftY) / factor * width;
            for (var x = 0; x < fine.Width; x++)
            {
                sums[row + (x + shiftX) / factor] += fine.Coverage[y * fine.Width + x];
            }
        }
        var area = factor * factor;
        var coverage = new byte[sums.Length];
        for (var i = 0; i < sums.Length; i++)
        {
            coverage[i] = (byte)((sums[i] + area / 2) / area);
        }
        return new GlyphBitmap(fine.Codepoint, width, height, coverage, left, top + ascent, advance);
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>The face's letters straight from the rasteriser at exactly this size, however small.</summary>
    public static List<GlyphBitmap> RasterizeDirect(UIFontFace face, int rasterSize)
    {
        var codepoints = face.Codepoints;
        var result = new List<GlyphBitmap>(codepoints.Length);
        fixed (byte* data = face.File)
        fixed (int* cps = codepoints)
        {
            // Called from the thread pool too: nothing here may touch raylib's process-wide state (its log
            // level included), only its font loader, which keeps to the memory it is given.
            var glyphs = Raylib.LoadFontData(data, face.File.Length, rasterSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return result;
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // A space is only an advance: its blank bitmap would just take room in the atlas.
                var blank = g.Image.Data is null || codepoints[i] == ' ';
                var w = blank ? 0 : g.Image.Width;
                var h = blank ? 0 : g.Image.Height;
                var coverage = new byte[w * h];
                if (w > 0 && h > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale)
                {
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                }
                result.Add(new GlyphBitmap(codepoints[i], w, h, coverage, g.OffsetX, g.OffsetY, g.AdvanceX));
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return result;
    }

    public void Dispose()
    {
        // An atlas made without a window (tests) has no texture to give back.
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
        }
    }
}
