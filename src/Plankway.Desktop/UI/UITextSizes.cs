using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Desktop.UI;

/// <summary>
/// The glyph atlases a scene's UI needs before it is shown: one for every text under every canvas,
/// shown or not (screens wait hidden, counters wait as inactive templates), at the size it rests at.
/// A text whose object is scaled gets its scaled size too, and its unscaled one in case the scale is a
/// tween's (a title growing in from nothing); the sizes between are drawn from these.
/// </summary>
internal static class UITextSizes
{
    public static void Collect(UIEventSystem ui, UIFontLibrary fonts, List<UIText> scratch, List<(UIFontFace Face, int Size, int Outline)> into)
    {
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var canvas = ui.GetCanvas(c);
            scratch.Clear();
            canvas.Owner.GetAllInChildren(scratch, includeInactive: true);
            foreach (var text in scratch)
            {
                var face = fonts.Get(text.FontName);
                if (face is null)
                {
                    continue;
                }
                var (scaleX, scaleY) = ScaleBelow(text.Owner, canvas.Owner);
                Add(into, face, text, canvas.Scale, 1f, 1f);
                if (scaleX != 1f || scaleY != 1f)
                {
                    Add(into, face, text, canvas.Scale, scaleX, scaleY);
                }
            }
        }
        scratch.Clear();
    }

    private static void Add(List<(UIFontFace, int, int)> into, UIFontFace face, UIText text, float canvasScale, float scaleX, float scaleY)
    {
        // As the canvas lays a text out: the em follows the vertical scale, the outline the smaller one.
        var em = text.FontSize * MathF.Abs(scaleY) * canvasScale;
        if (!(em >= 1f) || em > 4096f)
        {
            return;
        }
        var size = UIGlyphAtlasCache.RasterSizeFor(face, em);
        var outlinePixels = text.OutlineWidth * MathF.Min(MathF.Abs(scaleX), MathF.Abs(scaleY)) * canvasScale;
        var outline = text.OutlineWidth > 0f && text.OutlineColor.a > 0f
            ? UIGlyphAtlasCache.OutlineRadiusFor(outlinePixels, em * face.RasterEmRatio / size)
            : 0;
        into.Add((face, size, outline));
    }

    /// <summary>The product of the local scales from an object up to (not including) the canvas's object.</summary>
    private static (float X, float Y) ScaleBelow(SceneObject o, SceneObject canvas)
    {
        float x = 1f, y = 1f;
        for (var at = o; at is not null && !ReferenceEquals(at, canvas); at = at.Parent)
        {
            var local = at.Placement.LocalScale;
            x *= local.X;
            y *= local.Y;
        }
        return (x, y);
    }
}
