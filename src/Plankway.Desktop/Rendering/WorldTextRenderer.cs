using System.Numerics;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.Text;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Rendering;
using Raylib_cs;
using Color = Plankway.Platform.Mathematics.Color;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Draws <see cref="Text3D"/> as letter quads standing in the world (so walls and runners hide it and it
/// turns with its gate), from one glyph sheet of the game's TTF at a size big enough for a label filling
/// the screen. The sheet carries each letter's outline, so one quad a letter draws both, with no second
/// pass that could fight the first for depth.
/// </summary>
internal sealed unsafe class WorldTextRenderer : IDisposable
{
    public const int AtlasFontSize = 72;
    public const int OutlineRadius = 9;

    private readonly GlyphSheet? _atlas;
    private readonly Texture2D _texture;
    private readonly float _capHeight;
    private readonly float _baseline;
    private readonly Shader _shader;
    private readonly int _fillLocation;
    private readonly int _outlineLocation;

    public WorldTextRenderer(string? fontPath, GameLog log)
        : this(Prepare(fontPath), log)
    {
    }

    /// <summary>Uploads a sheet made by <see cref="Prepare"/> (on the window's thread only).</summary>
    public WorldTextRenderer(PreparedSheet prepared, GameLog log)
    {
        if (prepared.Sheet is not { } sheet)
        {
            log.Error(prepared.Problem ?? "3D text: no sheet; world text stays hidden.");
            return;
        }
        (_atlas, _capHeight, _baseline) = (sheet, prepared.CapHeight, prepared.Baseline);
        _texture = _atlas.Upload(mipmaps: true);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        // Mipmapped but read from one level at a time: labels are big blended quads, and blending two
        // levels per pixel (trilinear) doubled their cost on a software renderer for no visible gain.
        Rlgl.TextureParameters(_texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.TextVertex, ShaderSources.TextFragment);
        _fillLocation = Raylib.GetShaderLocation(_shader, "fillColor");
        _outlineLocation = Raylib.GetShaderLocation(_shader, "outlineColor");
    }

    /// <summary>The sheet of the font's letters with their outlines and smaller levels, or the error that says why there is none.</summary>
    public readonly record struct PreparedSheet(GlyphSheet? Sheet, float CapHeight, float Baseline, string? Problem);

    /// <summary>
    /// The CPU half of making the labels' sheet, safe on any thread: the renderer starts it on the
    /// thread pool while it paints its textures, as rasterising and outlining take a tenth of a second.
    /// </summary>
    public static PreparedSheet Prepare(string? fontPath)
    {
        if (fontPath is null || !File.Exists(fontPath))
        {
            return new PreparedSheet(null, 0, 0, $"3D text has no font: {fontPath ?? "no content folder"} is missing; world text stays hidden.");
        }
        if (FontFileCheck.TryRead(fontPath, out var problem) is not { } fontFile)
        {
            return new PreparedSheet(null, 0, 0, $"3D text: {problem}; world text stays hidden.");
        }
        var glyphs = GlyphRasterizer.RasterizeDirect(fontFile, Codepoints(), AtlasFontSize);
        if (glyphs.Count == 0)
        {
            return new PreparedSheet(null, 0, 0, $"3D text: {fontPath} holds no readable letters; world text stays hidden.");
        }
        var (capHeight, baseline) = CapHeightAndBaseline(glyphs, AtlasFontSize);
        // Labels are seen from afar, through mipmaps: a speck inside a letter's outline would smudge it.
        var sheet = GlyphSheet.Build(glyphs, OutlineRadius, closePinholes: true);
        sheet.MakeMipChain();
        return new PreparedSheet(sheet, capHeight, baseline, null);
    }

    public bool IsReady => _atlas is not null;

    /// <summary>Distance between the tops of two lines, in sheet pixels.</summary>
    public static float LineHeight => AtlasFontSize * 1.15f;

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
        var scale = text.Size / _capHeight;
        var lineCount = 1;
        for (var i = 0; i < content.Length; i++)
        {
            if (content[i] == '\n')
            {
                lineCount++;
            }
        }
        // Centre the block of lines on the object: the middle of the capitals of a single line sits at its origin.
        var blockHeight = _capHeight + (lineCount - 1) * LineHeight;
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
            var width = MeasureLine(_atlas, content, start);
            var pen = text.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            // Pixel rows grow downwards from the top of the line; world y grows up.
            var lineTop = topOfCaps + (_baseline - _capHeight) - line * LineHeight;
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

    /// <summary>
    /// Height of a capital letter (the letter H, or 0.7 of the font size without one) and the baseline's
    /// distance below the top of the line, in sheet pixels.
    /// </summary>
    public static (float CapHeight, float Baseline) CapHeightAndBaseline(IReadOnlyList<GlyphBitmap> glyphs, int fontSize)
    {
        foreach (var g in glyphs)
        {
            if (g.Codepoint == 'H' && g.Height > 0)
            {
                return (g.Height, g.OffsetY + g.Height);
            }
        }
        return (fontSize * 0.7f, fontSize * 0.8f);
    }

    /// <summary>Advance of a line of text in sheet pixels, up to the end or the next line break.</summary>
    public static float MeasureLine(GlyphSheet sheet, string text, int start)
    {
        var width = 0f;
        for (var i = start; i < text.Length && text[i] != '\n'; i++)
        {
            if (sheet.TryGetGlyph(text[i], out var glyph))
            {
                width += glyph.Advance;
            }
            else if (sheet.TryGetGlyph('?', out var fallback))
            {
                width += fallback.Advance;
            }
        }
        return width;
    }
}
