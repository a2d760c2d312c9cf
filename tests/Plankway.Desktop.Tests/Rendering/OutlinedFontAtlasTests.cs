/*
 * Checks the atlas built from glyph coverage bitmaps: four bytes a pixel, the letter's own
 * coverage in the first and the letter grown by the outline radius in the second. Each test makes
 * synthetic bitmaps, builds an atlas, looks boxes up by codepoint and, where pixels matter, reads
 * them through Red and Green. A box carries padding on every side, so the ink starts at its corner
 * plus that padding.
 */
using Plankway.Desktop.Rendering;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class OutlinedFontAtlasTests
{
    private const int Radius = 3;

    [Fact]
    public void A_letter_keeps_its_coverage_in_red_and_grows_a_round_outline_in_green()
    {
        // A single lit pixel: its outline is a disc of the radius around it.
        var dot = new GlyphBitmap('.', 1, 1, [255], 2, 40, 6);
        var atlas = OutlinedFontAtlas.Build([dot], fontSize: 48, outlineRadius: Radius);

        Assert.True(atlas.TryGetGlyph('.', out var glyph));
        // The radius plus two spare pixels on each side: the one-pixel dot gets a box of 1 + 2 * 5
        // = 11 a side, and its offset (2, 40) moves back to (-3, 35) so that the ink stays where
        // it was.
        var padding = Radius + 2;
        Assert.Equal((1 + padding * 2, 1 + padding * 2), (glyph.Width, glyph.Height));
        Assert.Equal((2 - padding, 40 - padding), (glyph.OffsetX, glyph.OffsetY));
        var cx = glyph.X + padding;
        var cy = glyph.Y + padding;
        Assert.Equal(255, Red(atlas, cx, cy));
        Assert.Equal(0, Red(atlas, cx + 1, cy));
        Assert.Equal(255, Green(atlas, cx, cy));
        Assert.True(Green(atlas, cx + Radius - 1, cy) == 255, "inside the radius the outline is solid");
        // (2, 2) lies about 2.8 pixels out, within the radius of 3, while (3, 3) below lies about
        // 4.2 out and would be covered only by a square outline.
        Assert.True(Green(atlas, cx + 2, cy + 2) > 127, "the outline is round: a diagonal point inside the radius is mostly covered");
        Assert.Equal(0, Green(atlas, cx + Radius + 1, cy));
        Assert.Equal(0, Green(atlas, cx + Radius, cy + Radius));
    }

    [Fact]
    public void Letters_are_packed_without_overlap_and_the_capital_height_comes_from_H()
    {
        var glyphs = new List<GlyphBitmap>();
        for (var c = 'A'; c <= 'Z'; c++)
        {
            // Widths run from 30 to 36 and heights from 20 to 30, so the packer meets uneven
            // boxes; H alone is 35 high, which makes a capital height taken from another letter
            // show.
            var w = 30 + c % 7;
            var h = c == 'H' ? 35 : 20 + c % 11;
            // The offset 60 - h puts the foot of each letter at 60, the baseline expected below.
            glyphs.Add(new GlyphBitmap(c, w, h, Filled(w * h), 1, 60 - h, w + 4));
        }
        glyphs.Add(new GlyphBitmap('×', 10, 10, Filled(100), 0, 30, 12));
        var atlas = OutlinedFontAtlas.Build(glyphs, fontSize: 64, outlineRadius: Radius);

        Assert.Equal(35, atlas.CapHeight);
        Assert.Equal(60, atlas.Baseline);
        var boxes = new List<AtlasGlyph>();
        foreach (var g in glyphs)
        {
            Assert.True(atlas.TryGetGlyph(g.Codepoint, out var box), $"'{(char)g.Codepoint}' missing");
            Assert.InRange(box.X + box.Width, 0, atlas.Width);
            Assert.InRange(box.Y + box.Height, 0, atlas.Height);
            boxes.Add(box);
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // A box ends just before X + Width, so two that only share an edge do not overlap.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"boxes {i} and {j} overlap");
            }
        }
        Assert.False(atlas.TryGetGlyph('a', out _));
        // Measuring from index 0 stops at the line break: A advances 36 and B 37, 73 in all.
        Assert.Equal(glyphs[0].Advance + glyphs[1].Advance, atlas.MeasureLine("AB\nCDE", 0));
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(20, false)]
    public void Gaps_the_outline_almost_closes_are_filled_and_real_counters_stay_open(int hole, bool filled)
    {
        // A square ring of ink, two pixels thick, around a hole of the given size.
        var size = hole + 4;
        var ink = new byte[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inRing = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                ink[y * size + x] = inRing ? (byte)255 : (byte)0;
            }
        }
        var atlas = OutlinedFontAtlas.Build([new GlyphBitmap('o', size, size, ink, 0, 0, size)], fontSize: 48, outlineRadius: Radius);

        Assert.True(atlas.TryGetGlyph('o', out var glyph));
        var padding = Radius + 2;
        // In the hole of 8 the middle is 4 pixels from the nearest ink, beyond the radius of 3, so
        // growing the ink alone would not reach it. In the hole of 20 it is 10 away and must not
        // become solid.
        var middle = Green(atlas, glyph.X + padding + size / 2, glyph.Y + padding + size / 2);
        // Filling a gap may change only the outline; the letter's own coverage stays empty there.
        Assert.Equal(0, Red(atlas, glyph.X + padding + size / 2, glyph.Y + padding + size / 2));
        Assert.Equal(filled, middle == 255);
    }

    private static byte[] Filled(int count)
    {
        var bytes = new byte[count];
        Array.Fill(bytes, (byte)255);
        return bytes;
    }

    private static byte Red(OutlinedFontAtlas atlas, int x, int y) => atlas.Pixels[(y * atlas.Width + x) * 4];

    private static byte Green(OutlinedFontAtlas atlas, int x, int y) => atlas.Pixels[(y * atlas.Width + x) * 4 + 1];
}
