using System.Numerics;
using Plankway.Desktop.Hosting;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Rendering;
using Raylib_cs;
using Color = Plankway.Platform.Mathematics.Color;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Draws <see cref="Text3D"/> as letter quads standing in the world (so walls and runners hide it and it
/// turns with its gate), from the outlined atlas of the game's TTF.
/// </summary>
internal sealed unsafe class WorldTextRenderer : IDisposable
{
    public const int AtlasFontSize = 72;
    public const int OutlineRadius = 9;

    private readonly OutlinedFontAtlas? _atlas;
    private readonly Texture2D _texture;
    private readonly Shader _shader;
    private readonly int _fillLocation;
    private readonly int _outlineLocation;

    public WorldTextRenderer(string? fontPath, GameLog log)
    {
        if (fontPath is null || !File.Exists(fontPath))
        {
            log.Error($"3D text has no font: {fontPath ?? "no content folder"} is missing; world text stays hidden.");
            return;
        }
        if (FontFileCheck.TryRead(fontPath, out var problem) is not { } fontFile)
        {
            log.Error($"3D text: {problem}; world text stays hidden.");
            return;
        }
        var glyphs = LoadGlyphs(fontFile);
        if (glyphs.Count == 0)
        {
            log.Error($"3D text: {fontPath} holds no readable letters; world text stays hidden.");
            return;
        }
        _atlas = OutlinedFontAtlas.Build(glyphs, AtlasFontSize, OutlineRadius);
        _texture = TextureCache.Upload(_atlas.Pixels, _atlas.Width, _atlas.Height);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        // Mipmapped but read from one level at a time: labels are big blended quads, and blending two
        // levels per pixel (trilinear) doubled their cost on a software renderer for no visible gain.
        Rlgl.TextureParameters(_texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.TextVertex, ShaderSources.TextFragment);
        _fillLocation = Raylib.GetShaderLocation(_shader, "fillColor");
        _outlineLocation = Raylib.GetShaderLocation(_shader, "outlineColor");
    }

    public bool IsReady => _atlas is not null;

    /// <summary>The characters the atlas holds: printable ASCII plus the signs gates and scores use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        list.AddRange(['×', '÷', '−', '•', '€', '©']);
        return list.ToArray();
    }

    // Texts drawn one after another share one run of raylib's batch while their colours stay the same:
    // a level's labels mostly look alike, and every flush is a draw call.
    private bool _running;
    private Color _runFill;
    private Color _runOutline;

    /// <summary>
    /// Draws one text; the caller has set up the 3D camera and turned depth writes off, and calls
    /// <see cref="EndRun"/> before drawing anything else.
    /// </summary>
    public int Draw(Text3D text)
    {
        if (_atlas is null || text.Text.Length == 0)
        {
            return 0;
        }
        var content = text.Text;
        var world = text.Placement.LocalToWorld;
        var scale = text.Size / _atlas.CapHeight;
        var lineCount = 1;
        for (var i = 0; i < content.Length; i++)
        {
            if (content[i] == '\n')
            {
                lineCount++;
            }
        }
        // Centre the block of lines on the object: the middle of the capitals of a single line sits at its origin.
        var blockHeight = _atlas.CapHeight + (lineCount - 1) * _atlas.LineHeight;
        var topOfCaps = blockHeight * 0.5f;

        if (!_running)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Rlgl.SetTexture(_texture.Id);
            SetColors(text);
            _running = true;
        }
        else if (!_runFill.Equals(text.Color) || !_runOutline.Equals(text.OutlineColor))
        {
            // The colours are uniforms: what is in the batch must be drawn with the old ones first. The
            // flush puts raylib's batch back on its default texture, so the atlas is bound again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(_texture.Id);
            SetColors(text);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var quads = 0;
        var line = 0;
        var start = 0;
        while (start <= content.Length)
        {
            var width = _atlas.MeasureLine(content, start);
            var pen = text.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            // Pixel rows grow downwards from the top of the line; world y grows up.
            var lineTop = topOfCaps + (_atlas.Baseline - _atlas.CapHeight) - line * _atlas.LineHeight;
            var i = start;
            for (; i < content.Length && content[i] != '\n'; i++)
            {
                if (!_atlas.TryGetGlyph(content[i], out var glyph) && !_atlas.TryGetGlyph('?', out glyph))
                {
                    continue;
                }
                if (glyph.Width > 0 && content[i] != ' ')
                {
                    var left = (pen + glyph.OffsetX) * scale;
                    var right = left + glyph.Width * scale;
                    var top = (lineTop - glyph.OffsetY) * scale;
                    var bottom = top - glyph.Height * scale;
                    var (uv0, uv1) = _atlas.TexCoords(glyph);
                    // Corners as the reader sees them: top-left, bottom-left, bottom-right, top-right.
                    Corner(world, left, top, uv0.X, uv0.Y);
                    Corner(world, left, bottom, uv0.X, uv1.Y);
                    Corner(world, right, bottom, uv1.X, uv1.Y);
                    Corner(world, right, top, uv1.X, uv0.Y);
                    quads++;
                }
                pen += glyph.Advance;
            }
            start = i + 1;
            line++;
        }
        Rlgl.End();
        return quads;
    }

    public void Dispose()
    {
        if (_atlas is not null)
        {
            Raylib.UnloadTexture(_texture);
            Raylib.UnloadShader(_shader);
        }
    }

    private static void Corner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = GlSpace.Point(Vector3.Transform(new Vector3(x, y, 0), world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Draws the texts of the current run and leaves raylib's default shader and texture in place.</summary>
    public void EndRun()
    {
        if (!_running)
        {
            return;
        }
        _running = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    private void SetColors(Text3D text)
    {
        _runFill = text.Color;
        _runOutline = text.OutlineColor;
        SetColor(_fillLocation, text.Color);
        SetColor(_outlineLocation, text.OutlineColor);
    }

    private void SetColor(int location, Color c)
    {
        var value = new Vector4(c.r, c.g, c.b, c.a);
        Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec4);
    }

    private static List<GlyphBitmap> LoadGlyphs(byte[] bytes)
    {
        var codepoints = Codepoints();
        var result = new List<GlyphBitmap>(codepoints.Length);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasFontSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return result;
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var w = g.Image.Data is null ? 0 : g.Image.Width;
                var h = g.Image.Data is null ? 0 : g.Image.Height;
                var coverage = new byte[w * h];
                if (w > 0 && h > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale)
                {
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                }
                result.Add(new GlyphBitmap(g.Value, w, h, coverage, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : w));
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return result;
    }
}
