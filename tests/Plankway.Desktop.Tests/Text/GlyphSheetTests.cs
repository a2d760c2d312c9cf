/*
 * Feeds small hand-made bitmaps to GlyphSheet.Build and inspects the packed sheet pixel by pixel.
 * Each test looks up a glyph's box with TryGetGlyph, steps inward by the padding to reach the ink,
 * and reads the two channels through Coverage and Outline. Bar and Filled make the simple shapes,
 * so expected distances can be worked out by hand.
 */
using Plankway.Desktop.Text;

namespace Plankway.Desktop.Tests.Text;

/// <summary>How letters are packed for UI text and world labels, and how their outlines are grown.</summary>
public sealed class GlyphSheetTests
{
    private const int Radius = 3;

    [Fact]
    public void A_dot_grows_a_round_outline_of_the_radius_with_a_soft_rim_and_keeps_its_own_coverage()
    {
        var sheet = GlyphSheet.Build([new GlyphBitmap('.', 1, 1, [255], 2, 40, 6)], Radius);

        Assert.True(sheet.TryGetGlyph('.', out var g));
        // The box grows by this much on every side and its offsets move back by the same amount,
        // which leaves the ink itself where it was relative to the pen.
        var padding = Radius + GlyphSheet.FilterPadding;
        Assert.Equal((1 + padding * 2, 1 + padding * 2), (g.Width, g.Height));
        Assert.Equal((2 - padding, 40 - padding), (g.OffsetX, g.OffsetY));
        int cx = g.X + padding, cy = g.Y + padding;
        Assert.Equal(255, Coverage(sheet, cx, cy));
        Assert.Equal(0, Coverage(sheet, cx + 1, cy));
        for (var d = 0; d <= Radius; d++)
        {
            Assert.True(Outline(sheet, cx + d, cy) == 255, $"{d} pixels out the outline is not solid");
            Assert.True(Outline(sheet, cx, cy - d) == 255, $"{d} pixels up the outline is not solid");
        }
        Assert.Equal(0, Outline(sheet, cx + Radius + 1, cy));
        // Round, not square: the corner of the box is empty, a point just outside the radius half covered.
        Assert.Equal(0, Outline(sheet, cx + Radius, cy + Radius));
        // The point (3, 2) lies about 3.61 pixels from the dot, between solid at 3 and empty at 4;
        // the corner (3, 3) is about 4.24 away.
        Assert.InRange(Outline(sheet, cx + 3, cy + 2), 40, 200);
    }

    [Fact]
    public void A_letter_edge_only_half_inked_moves_its_outline_in_by_about_half_a_pixel()
    {
        var solid = Bar(rightColumn: 255);
        // 140 of 255 is about 55% coverage, so the outline's rim should come out near half as
        // well, with a tolerance for how it is computed.
        var half = Bar(rightColumn: 140);
        var sheet = GlyphSheet.Build([solid, half], Radius);
        Assert.True(sheet.TryGetGlyph('a', out var a));
        Assert.True(sheet.TryGetGlyph('b', out var b));
        var padding = Radius + GlyphSheet.FilterPadding;

        // The radius past the bar's right column: wholly inside the solid bar's outline, on the other's rim.
        var solidRim = Outline(sheet, a.X + padding + 1 + Radius, a.Y + padding + 2);
        // The ink's right column is at padding + 1, and row 2 is the middle of five, so the bar's
        // ends do not shape the rim measured here.
        var halfRim = Outline(sheet, b.X + padding + 1 + Radius, b.Y + padding + 2);
        Assert.Equal(255, solidRim);
        Assert.InRange(halfRim, 100, 180);
        Assert.Equal(0, Outline(sheet, a.X + padding + 1 + Radius + 1, a.Y + padding + 2));
    }

    [Fact]
    public void Letters_are_packed_inside_the_sheet_without_overlap_and_blank_ones_take_no_ink()
    {
        var glyphs = new List<GlyphBitmap> { new(' ', 0, 0, [], 0, 0, 12) };
        for (var c = 'A'; c <= 'z'; c++)
        {
            // The remainders vary widths from 20 to 28 and heights from 30 to 42, so the packer
            // meets uneven boxes. The offset 60 - h puts every bottom edge at 60.
            var w = 20 + c % 9;
            var h = 30 + c % 13;
            glyphs.Add(new GlyphBitmap(c, w, h, Filled(w * h), 1, 60 - h, w + 4));
        }
        var sheet = GlyphSheet.Build(glyphs, Radius);

        // A power of two shares no bit with the number below it: 512 & 511 is 0, while 768 & 767
        // is 512.
        Assert.True(sheet.Width is >= 256 and <= 2048 && (sheet.Width & (sheet.Width - 1)) == 0, $"width {sheet.Width}");
        var boxes = new List<AtlasGlyph>();
        foreach (var g in glyphs)
        {
            Assert.True(sheet.TryGetGlyph(g.Codepoint, out var box), $"'{(char)g.Codepoint}' missing");
            Assert.InRange(box.X + box.Width, 1, sheet.Width);
            Assert.InRange(box.Y + box.Height, 1, sheet.Height);
            boxes.Add(box);
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Boxes overlap only when their ranges cross on both axes. The strict comparisons
                // let neighbours share an edge.
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height,
                    $"'{(char)glyphs[i].Codepoint}' and '{(char)glyphs[j].Codepoint}' overlap");
            }
        }
        Assert.True(sheet.TryGetGlyph(' ', out var space));
        for (var y = space.Y; y < space.Y + space.Height; y++)
        {
            for (var x = space.X; x < space.X + space.Width; x++)
            {
                Assert.Equal(0, Outline(sheet, x, y));
            }
        }
    }

    /// <summary>
    /// A radius of 3 from both sides leaves 2 open pixels of a hole of 8, but 14 of a hole of 20.
    /// Only the first counts as a pinhole, and only when closing is asked for.
    /// </summary>
    [Theory]
    [InlineData(8, true, true)]
    [InlineData(8, false, false)]
    [InlineData(20, true, false)]
    public void Gaps_the_outline_almost_closes_are_filled_when_asked_and_real_counters_stay_open(int hole, bool closePinholes, bool filled)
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
        var sheet = GlyphSheet.Build([new GlyphBitmap('o', size, size, ink, 0, 0, size)], Radius, closePinholes);

        Assert.True(sheet.TryGetGlyph('o', out var g));
        var padding = Radius + GlyphSheet.FilterPadding;
        // For a hole of 8 this is pixel 6 of 12, four from the nearest ink at column 10. That is
        // beyond the radius, so a solid outline here can only come from the filling.
        int mx = g.X + padding + size / 2, my = g.Y + padding + size / 2;
        Assert.Equal(0, Coverage(sheet, mx, my));
        Assert.Equal(filled, Outline(sheet, mx, my) == 255);
        // Outside the ring the outline falls off to nothing whatever is asked.
        Assert.Equal(0, Outline(sheet, g.X, g.Y));
    }

    /// <summary>A bar two pixels wide and five tall, its right column inked as given.</summary>
    private static GlyphBitmap Bar(byte rightColumn)
    {
        var coverage = new byte[10];
        for (var y = 0; y < 5; y++)
        {
            coverage[y * 2] = 255;
            coverage[y * 2 + 1] = rightColumn;
        }
        // Both bars can go into one sheet, so each needs its own codepoint to be looked up by.
        return new GlyphBitmap(rightColumn == 255 ? 'a' : 'b', 2, 5, coverage, 0, 0, 3);
    }

    private static byte[] Filled(int count)
    {
        var b = new byte[count];
        Array.Fill(b, (byte)255);
        return b;
    }

    /// <summary>
    /// The sheet holds two bytes a pixel, coverage and then outline. At width 256, pixel (3, 1) has
    /// its coverage at (256 + 3) * 2 = 518 and its outline at 519.
    /// </summary>
    private static int Coverage(GlyphSheet s, int x, int y) => s.Pixels[(y * s.Width + x) * 2];

    private static int Outline(GlyphSheet s, int x, int y) => s.Pixels[(y * s.Width + x) * 2 + 1];
}
