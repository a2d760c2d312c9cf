using System.Numerics;
using Plankway.Platform.UI;
using Color = Plankway.Platform.Mathematics.Color;

namespace Plankway.Desktop.UI;

/// <summary>
/// Draws the laid-out lines of a <see cref="UIText"/> from the glyph atlas of its size (or the nearest
/// prepared one while a tween passes through sizes, see <see cref="UIGlyphAtlasCache.Find"/>): the shadow,
/// then the outline, then the letters. Pens move by the same font advances the layout measured with,
/// so a line ends exactly where the layout said; a letter is placed on whole pixels when the atlas is
/// at the text's own size, which keeps it sharp.
/// </summary>
internal sealed class UITextDrawer
{
    /// <summary>How far from a ladder atlas's own size a big text may be and still be drawn one texel a pixel.</summary>
    private const float NativeTolerance = 0.02f;

    private readonly UIFontLibrary _fonts;
    private readonly UIGlyphAtlasCache _atlases;

    public UITextDrawer(UIFontLibrary fonts, UIGlyphAtlasCache atlases)
    {
        _fonts = fonts;
        _atlases = atlases;
    }

    /// <summary>Quads put into the batch by the last calls, for the painter's counts.</summary>
    public int Quads { get; set; }

    /// <summary>The atlas a text item is drawn from, or null when it draws nothing (no font, no text, a size out of reach).</summary>
    public UIGlyphAtlas? AtlasFor(in UIDrawItem item, long frame)
    {
        var text = item.Text;
        if (text is null || text.LineCount == 0)
        {
            return null;
        }
        var face = _fonts.Get(text.FontName);
        var em = item.FontSize;
        if (face is null || !(em >= 1f) || em > 4096f)
        {
            return null;
        }
        return _atlases.Find(face, em, OutlineOf(item), frame);
    }

    /// <summary>Draws one text item; the atlas texture is bound through <paramref name="bind"/>.</summary>
    public void Draw(in UIDrawItem item, long frame, UIPainter bind)
    {
        if (AtlasFor(item, frame) is not { } atlas)
        {
            return;
        }
        var text = item.Text!;
        var face = atlas.Face;
        var em = item.FontSize;
        var rasterSize = atlas.RasterSize;
        var scale = em * face.RasterEmRatio / rasterSize;
        // A tween's passing size may be drawn from an atlas with an outline the text does not have.
        var radius = OutlineOf(item) > 0f ? atlas.OutlineRadius : 0;
        bind.BindTexture(atlas.Texture.Id);
        // An atlas made for this very size is off by under half a pixel: drawn one texel a pixel, its
        // letters stay sharp, and the pens still move by the exact advances.
        var native = MathF.Abs(scale - 1f) <= MathF.Max(NativeTolerance, 0.5f / rasterSize + 1e-3f);
        var drawScale = native ? 1f : scale;

        var shadow = item.ShadowOffset;
        if (shadow != Vector2.Zero && item.ShadowColor.a > 0f)
        {
            Pass(text, face, atlas, em, drawScale, native, shadow, item.ShadowColor,
                radius > 0 ? UIShader.LetterOutlineMode : UIShader.LetterMode);
        }
        if (radius > 0)
        {
            Pass(text, face, atlas, em, drawScale, native, Vector2.Zero, item.OutlineColor, UIShader.LetterOutlineMode);
        }
        Pass(text, face, atlas, em, drawScale, native, Vector2.Zero, item.Color, UIShader.LetterMode);
    }

    private static float OutlineOf(in UIDrawItem item) =>
        item.OutlineWidth > 0f && item.OutlineColor.a > 0f ? item.OutlineWidth : 0f;

    private void Pass(UIText text, UIFontFace face, UIGlyphAtlas atlas, float em, float drawScale, bool native,
        Vector2 offset, Color color, int mode)
    {
        var unitsToPixels = em / face.Metrics.UnitsPerEm;
        var glyphs = atlas.Sheet;
        for (var i = 0; i < text.LineCount; i++)
        {
            var line = text.GetLine(i);
            var characters = text.GetLineText(i).AsSpan();
            var visible = characters.Length;
            while (visible > 0 && characters[visible - 1] == ' ')
            {
                visible--;
            }
            characters = characters[..visible];
            if (characters.IsEmpty)
            {
                continue;
            }
            // A text scaled more one way than the other gets its line width from the layout; match it.
            var natural = face.MeasureUnits(characters) * unitsToPixels;
            var stretch = natural > 0f && line.Width > 0f ? line.Width / natural : 1f;
            if (MathF.Abs(stretch - 1f) < 0.002f)
            {
                stretch = 1f;
            }
            var snap = native && stretch == 1f;
            var baseline = line.Y + face.BaselineEm * em + offset.Y;
            if (snap)
            {
                baseline = MathF.Round(baseline);
            }
            var pen = line.X + offset.X;
            foreach (var c in characters)
            {
                var shown = face.DrawAs(c);
                if (shown != ' ' && glyphs.TryGetGlyph(shown, out var glyph) && glyph.Width > 0)
                {
                    var left = pen + glyph.OffsetX * drawScale * stretch;
                    var top = baseline + (glyph.OffsetY - atlas.AscentPixels) * drawScale;
                    if (snap)
                    {
                        left = MathF.Round(left);
                    }
                    var (uv0, uv1) = glyphs.TexCoords(glyph);
                    UIQuads.Letter(left, top, glyph.Width * drawScale * stretch, glyph.Height * drawScale, uv0, uv1, color, mode);
                    Quads++;
                }
                pen += face.AdvanceUnits(c) * unitsToPixels * stretch;
            }
        }
    }
}
