using System.Numerics;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// A font atlas that carries each letter's outline with it: red holds the letter's coverage, green the
/// coverage grown by the outline radius. One quad a letter then draws both, with no second pass that
/// could fight the first for depth.
/// </summary>
internal sealed class OutlinedFontAtlas
{
    public const int AtlasWidth = 1024;

    private readonly AtlasGlyph[] _ascii = new AtlasGlyph[128];
    private readonly bool[] _hasAscii = new bool[128];
    private readonly Dictionary<int, AtlasGlyph> _others = new();

    private OutlinedFontAtlas(int width, int height, byte[] pixels, int fontSize, int outlineRadius)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        FontSize = fontSize;
        OutlineRadius = outlineRadius;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public int FontSize { get; }

    public int OutlineRadius { get; }

    /// <summary>Height of a capital letter in atlas pixels (the letter H, or 0.7 of the font size without one).</summary>
    public float CapHeight { get; private set; }

    /// <summary>Distance of the baseline below the top of the line, in atlas pixels.</summary>
    public float Baseline { get; private set; }

    public float LineHeight => FontSize * 1.15f;

    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if ((uint)codepoint < 128u)
        {
            glyph = _ascii[codepoint];
            return _hasAscii[codepoint];
        }
        return _others.TryGetValue(codepoint, out glyph);
    }

    /// <summary>Advance of a line of text in atlas pixels, up to the end or the next line break.</summary>
    public float MeasureLine(string text, int start)
    {
        var width = 0f;
        for (var i = start; i < text.Length && text[i] != '\n'; i++)
        {
            if (TryGetGlyph(text[i], out var glyph))
            {
                width += glyph.Advance;
            }
            else if (TryGetGlyph('?', out var fallback))
            {
                width += fallback.Advance;
            }
        }
        return width;
    }

    public static OutlinedFontAtlas Build(IReadOnlyList<GlyphBitmap> glyphs, int fontSize, int outlineRadius)
    {
        // Padding holds the outline and a margin so that mipmaps of one letter do not bleed into the next.
        var padding = outlineRadius + 2;
        var order = new int[glyphs.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => glyphs[b].Height.CompareTo(glyphs[a].Height));

        // Shelf packing, tallest first.
        var places = new (int X, int Y)[glyphs.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Width + padding * 2;
            var h = glyphs[i].Height + padding * 2;
            if (x + w > AtlasWidth)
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
        var pixels = new byte[AtlasWidth * height * 4];
        for (var p = 0; p < pixels.Length; p += 4)
        {
            // White so that a filter reading it as colour sees no dark fringe.
            pixels[p + 2] = 255;
            pixels[p + 3] = 255;
        }

        var atlas = new OutlinedFontAtlas(AtlasWidth, height, pixels, fontSize, outlineRadius);
        var disc = Disc(outlineRadius);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var (px, py) = places[i];
            Paint(pixels, g, px + padding, py + padding, disc);
            FillPinholes(pixels, px, py, g.Width + padding * 2, g.Height + padding * 2, outlineRadius);
            var placed = new AtlasGlyph(px, py, g.Width + padding * 2, g.Height + padding * 2, g.OffsetX - padding, g.OffsetY - padding, g.Advance);
            if ((uint)g.Codepoint < 128u)
            {
                atlas._ascii[g.Codepoint] = placed;
                atlas._hasAscii[g.Codepoint] = true;
            }
            else
            {
                atlas._others[g.Codepoint] = placed;
            }
            if (g.Codepoint == 'H')
            {
                atlas.CapHeight = g.Height;
                atlas.Baseline = g.OffsetY + g.Height;
            }
        }
        if (atlas.CapHeight <= 0)
        {
            atlas.CapHeight = fontSize * 0.7f;
            atlas.Baseline = fontSize * 0.8f;
        }
        return atlas;
    }

    /// <summary>Offsets within the radius (plus one for the soft edge) with their coverage weight.</summary>
    private static (int Dx, int Dy, float Weight)[] Disc(int radius)
    {
        var list = new List<(int, int, float)>();
        for (var dy = -radius - 1; dy <= radius + 1; dy++)
        {
            for (var dx = -radius - 1; dx <= radius + 1; dx++)
            {
                var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0f)
                {
                    list.Add((dx, dy, weight));
                }
            }
        }
        return list.ToArray();
    }

    private static void Paint(byte[] pixels, in GlyphBitmap g, int left, int top, (int Dx, int Dy, float Weight)[] disc)
    {
        for (var gy = 0; gy < g.Height; gy++)
        {
            for (var gx = 0; gx < g.Width; gx++)
            {
                var coverage = g.Coverage[gy * g.Width + gx];
                if (coverage == 0)
                {
                    continue;
                }
                var centre = ((top + gy) * AtlasWidth + left + gx) * 4;
                pixels[centre] = coverage;
                // Grow the outline: every pixel within the radius is at least this covered.
                foreach (var (dx, dy, weight) in disc)
                {
                    var index = ((top + gy + dy) * AtlasWidth + left + gx + dx) * 4 + 1;
                    var value = (byte)(coverage * weight + 0.5f);
                    if (value > pixels[index])
                    {
                        pixels[index] = value;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Closes the small gaps the grown outline leaves inside a letter (the bowl of a 5, the eye of an e):
    /// left open they show as a speck of background in the middle of the outline. Gaps that reach the
    /// edge of the box, or are bigger than a disc of the outline radius, are real counters and stay open.
    /// </summary>
    private static void FillPinholes(byte[] pixels, int left, int top, int width, int height, int radius)
    {
        var maxArea = (int)(MathF.PI * radius * radius);
        var seen = new bool[width * height];
        var region = new List<int>();
        var queue = new Queue<int>();
        for (var start = 0; start < seen.Length; start++)
        {
            if (seen[start] || Outline(pixels, left, top, start % width, start / width) == 255)
            {
                continue;
            }
            region.Clear();
            var touchesEdge = false;
            seen[start] = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var cell = queue.Dequeue();
                region.Add(cell);
                int x = cell % width, y = cell / width;
                touchesEdge |= x == 0 || y == 0 || x == width - 1 || y == height - 1;
                Visit(x - 1, y);
                Visit(x + 1, y);
                Visit(x, y - 1);
                Visit(x, y + 1);
            }
            if (!touchesEdge && region.Count <= maxArea)
            {
                foreach (var cell in region)
                {
                    pixels[((top + cell / width) * AtlasWidth + left + cell % width) * 4 + 1] = 255;
                }
            }
        }

        void Visit(int x, int y)
        {
            if (x < 0 || y < 0 || x >= width || y >= height)
            {
                return;
            }
            var cell = y * width + x;
            if (!seen[cell] && Outline(pixels, left, top, x, y) < 255)
            {
                seen[cell] = true;
                queue.Enqueue(cell);
            }
        }
    }

    private static byte Outline(byte[] pixels, int left, int top, int x, int y) => pixels[((top + y) * AtlasWidth + left + x) * 4 + 1];

    /// <summary>Texture coordinates of a glyph's box: top-left and bottom-right.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) TexCoords(in AtlasGlyph glyph) =>
        (new Vector2((float)glyph.X / Width, (float)glyph.Y / Height),
         new Vector2((float)(glyph.X + glyph.Width) / Width, (float)(glyph.Y + glyph.Height) / Height));
}
