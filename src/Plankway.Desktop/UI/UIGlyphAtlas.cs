using Plankway.Desktop.Rendering;
using Raylib_cs;

namespace Plankway.Desktop.UI;

/// <summary>
/// One font at one pixel size (and one outline radius) on the GPU: the outlined atlas of every letter
/// the face draws, red the letter and green the letter grown by the outline. UI text is drawn from the
/// atlas nearest its size, at one texel a pixel when it can be, so that letters stay sharp.
/// </summary>
internal sealed unsafe class UIGlyphAtlas : IDisposable
{
    private UIGlyphAtlas(UIFontFace face, int rasterSize, int outlineRadius, OutlinedFontAtlas atlas, Texture2D texture)
    {
        Face = face;
        RasterSize = rasterSize;
        OutlineRadius = outlineRadius;
        Atlas = atlas;
        Texture = texture;
        EmPixels = rasterSize / face.RasterEmRatio;
        AscentPixels = RasterAscent(face, rasterSize);
    }

    public UIFontFace Face { get; }

    /// <summary>The rasteriser's size: pixels from descender to ascender.</summary>
    public int RasterSize { get; }

    public int OutlineRadius { get; }

    public OutlinedFontAtlas Atlas { get; }

    public Texture2D Texture { get; }

    /// <summary>The em of this atlas in its own pixels.</summary>
    public float EmPixels { get; }

    /// <summary>Where the rasteriser put the baseline below a glyph's line top, in atlas pixels.</summary>
    public int AscentPixels { get; }

    public long Bytes => (long)Atlas.Width * Atlas.Height * 4;

    public long LastUsedFrame { get; set; }

    public static UIGlyphAtlas Build(UIFontFace face, int rasterSize, int outlineRadius)
    {
        var glyphs = Rasterize(face, rasterSize);
        var atlas = OutlinedFontAtlas.Build(glyphs, rasterSize, outlineRadius);
        var texture = TextureCache.Upload(atlas.Pixels, atlas.Width, atlas.Height, mipmaps: false);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new UIGlyphAtlas(face, rasterSize, outlineRadius, atlas, texture);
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
