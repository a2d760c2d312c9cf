using System.Numerics;
using Plankway.Desktop.Rendering;
using Plankway.Platform.UI;
using Raylib_cs;
using Color = Plankway.Platform.Mathematics.Color;

namespace Plankway.Desktop.UI;

/// <summary>
/// Puts UI quads into raylib's batch in the form <see cref="UIShader"/> reads. Corners go top-left,
/// bottom-left, bottom-right, top-right, the winding raylib's own 2D shapes use.
/// </summary>
internal static class UIQuads
{
    /// <summary>
    /// A rounded rectangle: filled (<paramref name="outline"/> 0), an outline band of that width inside
    /// the edge, or textured (<paramref name="mode"/> <see cref="UIShader.TexturedMode"/>, with the share
    /// of the texture's width shown in <paramref name="outline"/>). The colour runs from top to bottom.
    /// </summary>
    public static void Rectangle(in UIRectangle rect, float radius, float outline, Color top, Color bottom, int mode,
        float rotation = 0f)
    {
        // Rounded and outlined shapes smooth their edge over a pixel beyond the rectangle; flat ones have none.
        var padding = mode == UIShader.FlatMode ? 0f : UIShader.EdgePadding;
        var hw = rect.Width * 0.5f + padding;
        var hh = rect.Height * 0.5f + padding;
        var cx = rect.X + rect.Width * 0.5f;
        var cy = rect.Y + rect.Height * 0.5f;
        var parameters = new Vector3(MathF.Max(0f, radius), MathF.Max(0f, outline), mode);
        var length = parameters.Length();
        var topColor = ColorBytes.ToRaylib(top);
        var bottomColor = ColorBytes.ToRaylib(bottom);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(parameters.X, parameters.Y, parameters.Z);
        // Anticlockwise as seen, with the screen's y pointing down.
        var cos = rotation == 0f ? 1f : MathF.Cos(rotation);
        var sin = rotation == 0f ? 0f : MathF.Sin(rotation);
        Corner(topColor, -hw, -hh, cx, cy, length, cos, sin);
        Corner(bottomColor, -hw, hh, cx, cy, length, cos, sin);
        Corner(bottomColor, hw, hh, cx, cy, length, cos, sin);
        Corner(topColor, hw, -hh, cx, cy, length, cos, sin);
        Rlgl.End();
    }

    /// <summary>One letter (or its outline) from the bound atlas.</summary>
    public static void Letter(float left, float top, float width, float height, Vector2 uv0, Vector2 uv1, Color color, int mode)
    {
        var c = ColorBytes.ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex3f(left, top, mode);
        Rlgl.TexCoord2f(uv0.X, uv1.Y);
        Rlgl.Vertex3f(left, top + height, mode);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex3f(left + width, top + height, mode);
        Rlgl.TexCoord2f(uv1.X, uv0.Y);
        Rlgl.Vertex3f(left + width, top, mode);
        Rlgl.End();
    }

    private static void Corner(Raylib_cs.Color color, float dx, float dy, float cx, float cy, float length, float cos, float sin)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The shader works in the rectangle's own frame, so only the corner's place on screen turns.
        Rlgl.TexCoord2f(dx, dy);
        Rlgl.Vertex3f(cx + dx * cos + dy * sin, cy - dx * sin + dy * cos, length);
    }
}
