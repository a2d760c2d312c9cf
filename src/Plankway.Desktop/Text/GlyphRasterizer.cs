using System.Runtime.CompilerServices;
using Plankway.Desktop.UI;
using Raylib_cs;

namespace Plankway.Desktop.Text;

/// <summary>
/// Turns a TTF file's letters into coverage bitmaps at a raster size, with no window needed: the one
/// way the game rasterises text, for UI sheets and world labels alike. Called from the thread pool too:
/// nothing here may touch raylib's process-wide state (its log level included), only its font loader,
/// which keeps to the memory it is given.
/// </summary>
internal static unsafe class GlyphRasterizer
{
    /// <summary>
    /// The smallest size the rasteriser is asked for. Below it, rounding a tall letter's box out to whole
    /// pixels (brackets, the broken bar, accented capitals) makes its bitmap taller than the size, which
    /// raylib reports as a warning for every such letter; the game's font is clean from 25 pixels up.
    /// </summary>
    public const int SmallestRasterSize = 25;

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
    /// The face's letters as coverage bitmaps at a raster size. Sizes under <see cref="SmallestRasterSize"/>
    /// are rasterised at a whole multiple and averaged down: a letter's coverage is its area in each
    /// pixel, so the average of the finer pixels is the same coverage.
    /// </summary>
    public static List<GlyphBitmap> Rasterize(UIFontFace face, int rasterSize)
    {
        var factor = rasterSize >= SmallestRasterSize ? 1 : (SmallestRasterSize + rasterSize - 1) / rasterSize;
        var glyphs = RasterizeDirect(face.File, face.Codepoints, rasterSize * factor);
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>
    /// The letters of a font file straight from the rasteriser at exactly this size, however small; empty
    /// when the file holds no font raylib can read.
    /// </summary>
    public static List<GlyphBitmap> RasterizeDirect(byte[] file, int[] codepoints, int rasterSize)
    {
        var result = new List<GlyphBitmap>(codepoints.Length);
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, rasterSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return result;
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // A space is only an advance: its blank bitmap would just take room in the sheet.
                var blank = g.Image.Data is null || codepoints[i] == ' ';
                var w = blank ? 0 : g.Image.Width;
                var h = blank ? 0 : g.Image.Height;
                var coverage = new byte[w * h];
                if (w > 0 && h > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale)
                {
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                }
                var advance = g.AdvanceX > 0 ? g.AdvanceX : w;
                result.Add(new GlyphBitmap(codepoints[i], w, h, coverage, g.OffsetX, g.OffsetY, advance));
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return result;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
