using Plankway.Desktop.Text;
using Raylib_cs;

namespace Plankway.Desktop.UI;

/// <summary>
/// One font at one pixel size (and one outline radius) on the GPU: the sheet of every letter the face
/// draws, with each letter's coverage and its coverage grown by the outline. UI text is drawn from the
/// atlas nearest its size, at one texel a pixel when it can be, so that letters stay sharp.
/// </summary>
internal sealed class UIGlyphAtlas : IDisposable
{
    private UIGlyphAtlas(UIFontFace face, int rasterSize, int outlineRadius, GlyphSheet sheet, Texture2D texture)
    {
        Face = face;
        RasterSize = rasterSize;
        OutlineRadius = outlineRadius;
        Sheet = sheet;
        Texture = texture;
        EmPixels = rasterSize / face.RasterEmRatio;
        AscentPixels = GlyphRasterizer.RasterAscent(face, rasterSize);
    }

    public UIFontFace Face { get; }

    /// <summary>The rasteriser's size: pixels from descender to ascender.</summary>
    public int RasterSize { get; }

    public int OutlineRadius { get; }

    public GlyphSheet Sheet { get; }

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
    public static GlyphSheet BuildSheet(UIFontFace face, int rasterSize, int outlineRadius) =>
        GlyphSheet.Build(GlyphRasterizer.Rasterize(face, rasterSize), outlineRadius);

    /// <summary>The GPU half: the sheet becomes a texture. On the window's thread only.</summary>
    public static UIGlyphAtlas Upload(UIFontFace face, int rasterSize, int outlineRadius, GlyphSheet sheet)
    {
        // Drawn one texel a pixel, or close to it: no mipmaps.
        var texture = sheet.Upload(mipmaps: false);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new UIGlyphAtlas(face, rasterSize, outlineRadius, sheet, texture);
    }

    /// <summary>An atlas kept in memory only, with no texture: for choosing atlases without a window.</summary>
    public static UIGlyphAtlas OffScreen(UIFontFace face, int rasterSize, int outlineRadius, GlyphSheet sheet) =>
        new(face, rasterSize, outlineRadius, sheet, default);

    public void Dispose()
    {
        // An atlas made without a window (tests) has no texture to give back.
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
        }
    }
}
