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

    /// <summary>
    /// The baseline as the rasteriser places it: it scales by raster size over ascender minus descender
    /// and cuts the ascender to whole pixels, in single precision.
    /// </summary>
    public static int RasterAscent(UIFontFace face, int rasterSize)
    {
        var scale = rasterSize / (float)(face.Metrics.Ascender - face.Metrics.Descender);
        return (int)(face.Metrics.Ascender * scale);
    }

    /// <summary>The face's letters as coverage bitmaps at a raster size (no window needed).</summary>
    public static List<GlyphBitmap> Rasterize(UIFontFace face, int rasterSize)
    {
        var codepoints = face.Codepoints;
        var result = new List<GlyphBitmap>(codepoints.Length);
        fixed (byte* data = face.File)
        fixed (int* cps = codepoints)
        {
            // Accented capitals reach above the raster size; raylib warns about each, and they are drawn whole anyway.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var glyphs = Raylib.LoadFontData(data, face.File.Length, rasterSize, cps, codepoints.Length, FontType.Default);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
