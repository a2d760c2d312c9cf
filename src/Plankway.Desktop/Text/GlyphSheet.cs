using System.Numerics;
using System.Runtime.CompilerServices;
using Plankway.Desktop.Rendering;
using Raylib_cs;

namespace Plankway.Desktop.Text;

/// <summary>
/// The letters of one font size packed into one picture of two channels: the first is each letter's
/// coverage, the second the coverage grown by the outline radius (<see cref="GlyphOutline"/>). Each box
/// carries padding for the outline and for the filter, and is placed relative to the pen and the top of
/// the line. UI text and world labels are both drawn from sheets made here.
/// </summary>
internal sealed unsafe class GlyphSheet
{
    /// <summary>Room left around each letter beyond its outline, so the filter never reads a neighbour.</summary>
    public const int FilterPadding = 2;

    private const int MaxWidth = 2048;

    private readonly AtlasGlyph[] _latin = new AtlasGlyph[256];
    private readonly bool[] _hasLatin = new bool[256];
    private readonly Dictionary<int, AtlasGlyph> _others = new();
    private MipChain? _chain;

    private GlyphSheet(int width, int height, byte[] pixels, int outlineRadius)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OutlineRadius = outlineRadius;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Two bytes a pixel (coverage, outline), rows from the top.</summary>
    public byte[] Pixels { get; }

    public int OutlineRadius { get; }

    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if ((uint)codepoint < 256u)
        {
            glyph = _latin[codepoint];
            return _hasLatin[codepoint];
        }
        return _others.TryGetValue(codepoint, out glyph);
    }

    /// <summary>Texture coordinates of a glyph's box: top-left and bottom-right.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) TexCoords(in AtlasGlyph glyph) =>
        (new Vector2((float)glyph.X / Width, (float)glyph.Y / Height),
         new Vector2((float)(glyph.X + glyph.Width) / Width, (float)(glyph.Y + glyph.Height) / Height));

    /// <param name="closePinholes">
    /// Also close the specks of background the outline leaves inside a letter (<see cref="GlyphOutline.ClosePinholes"/>):
    /// for text seen from afar, where mipmaps would turn them into a grey smudge.
    /// </param>
    // Fully optimised from the first call, as the outline is (see GlyphOutline).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GlyphSheet Build(IReadOnlyList<GlyphBitmap> glyphs, int outlineRadius, bool closePinholes = false)
    {
        var padding = Math.Max(0, outlineRadius) + FilterPadding;
        var order = new int[glyphs.Count];
        long area = 0;
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            area += (long)(glyphs[i].Width + padding * 2) * (glyphs[i].Height + padding * 2);
        }
        Array.Sort(order, (a, b) => glyphs[b].Height.CompareTo(glyphs[a].Height));
        // Roughly square, so a big size does not make a picture taller than the GPU allows.
        var width = 256;
        while (width < MaxWidth && (long)width * width < area * 5 / 4)
        {
            width *= 2;
        }

        var places = new (int X, int Y)[glyphs.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = Math.Min(glyphs[i].Width + padding * 2, width);
            var h = glyphs[i].Height + padding * 2;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = Math.Max(4, (y + shelf + 3) / 4 * 4);
        var pixels = new byte[width * height * 2];
        var sheet = new GlyphSheet(width, height, pixels, outlineRadius);

        var scratch = new GlyphOutline.Scratch();
        byte[] box = [];
        byte[] grown = [];
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var (px, py) = places[i];
            var bw = Math.Min(g.Width + padding * 2, width - px);
            var bh = g.Height + padding * 2;
            if (box.Length < bw * bh)
            {
                box = new byte[bw * bh];
                grown = new byte[bw * bh];
            }
            var boxSpan = box.AsSpan(0, bw * bh);
            boxSpan.Clear();
            for (var gy = 0; gy < g.Height; gy++)
            {
                var count = Math.Min(g.Width, bw - padding);
                if (count > 0)
                {
                    g.Coverage.AsSpan(gy * g.Width, count).CopyTo(boxSpan.Slice((gy + padding) * bw + padding, count));
                }
            }
            var grownSpan = grown.AsSpan(0, bw * bh);
            if (outlineRadius > 0 && g.Width > 0 && g.Height > 0)
            {
                GlyphOutline.Grow(boxSpan, grownSpan, bw, bh, outlineRadius, scratch);
                if (closePinholes)
                {
                    GlyphOutline.ClosePinholes(grownSpan, bw, bh, outlineRadius, scratch);
                }
            }
            else
            {
                boxSpan.CopyTo(grownSpan);
            }
            for (var by = 0; by < bh; by++)
            {
                var row = ((py + by) * width + px) * 2;
                for (var bx = 0; bx < bw; bx++)
                {
                    pixels[row + bx * 2] = boxSpan[by * bw + bx];
                    pixels[row + bx * 2 + 1] = grownSpan[by * bw + bx];
                }
            }
            var placed = new AtlasGlyph(px, py, bw, bh, g.OffsetX - padding, g.OffsetY - padding, g.Advance);
            if ((uint)g.Codepoint < 256u)
            {
                sheet._latin[g.Codepoint] = placed;
                sheet._hasLatin[g.Codepoint] = true;
            }
            else
            {
                sheet._others[g.Codepoint] = placed;
            }
        }
        return sheet;
    }

    /// <summary>
    /// The sheet as a texture (on the window's thread only): coverage in red, outline in alpha, not
    /// wrapping into the opposite edge. With <paramref name="mipmaps"/> it carries its smaller levels;
    /// the caller picks the filter.
    /// </summary>
    public Texture2D Upload(bool mipmaps)
    {
        if (mipmaps)
        {
            return (_chain ?? MakeMipChain()).Upload(TextureWrap.Clamp);
        }
        uint id;
        fixed (byte* data = Pixels)
        {
            id = Rlgl.LoadTexture(data, Width, Height, PixelFormat.UncompressedGrayAlpha, 1);
        }
        var texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Makes the smaller levels a mipmapped <see cref="Upload"/> takes, on the calling thread (any
    /// thread), so that the upload itself only hands them over.
    /// </summary>
    public MipChain MakeMipChain() => _chain ??= MipChain.Build(Pixels, Width, Height, 2);
}
