/*
 * Checks the measures that place world labels: capital height and baseline read from glyph
 * bitmaps, and line widths summed from advances.
 */
using Plankway.Desktop.Rendering;
using Plankway.Desktop.Text;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class WorldTextRendererTests
{
    [Fact]
    public void Labels_stand_on_the_capital_height_of_H_and_lines_measure_to_the_line_break()
    {
        var glyphs = new List<GlyphBitmap>();
        for (var c = 'A'; c <= 'Z'; c++)
        {
            var w = 30 + c % 7;
            var h = c == 'H' ? 35 : 20 + c % 11;
            // The coverage is left blank, as only sizes, offsets and advances matter here; 60 - h
            // puts each foot at 60.
            glyphs.Add(new GlyphBitmap(c, w, h, new byte[w * h], 1, 60 - h, w + 4));
        }
        glyphs.Add(new GlyphBitmap('?', 10, 30, new byte[300], 0, 30, 9));

        Assert.Equal((35f, 60f), WorldTextRenderer.CapHeightAndBaseline(glyphs, fontSize: 64));
        var sheet = GlyphSheet.Build(glyphs, outlineRadius: 3);
        Assert.Equal(glyphs[0].Advance + glyphs[1].Advance, WorldTextRenderer.MeasureLine(sheet, "AB\nCDE", 0));
        // Index 3 is the first letter after the break, so this measures C, C and E: 38 + 38 + 40 =
        // 116.
        Assert.Equal(glyphs[2].Advance * 2 + glyphs[4].Advance, WorldTextRenderer.MeasureLine(sheet, "AB\nCCE", 3));
        // A letter the sheet lacks takes the room of the '?' drawn in its place.
        Assert.Equal(9 + glyphs[0].Advance, WorldTextRenderer.MeasureLine(sheet, "aA", 0));
    }

    [Fact]
    public void A_font_without_an_H_gets_capitals_from_its_size()
    {
        // With no H to measure, fixed shares of the font size apply: 49 and 56 for size 70.
        Assert.Equal((70f * 0.7f, 70f * 0.8f), WorldTextRenderer.CapHeightAndBaseline([new GlyphBitmap('x', 3, 3, new byte[9], 0, 40, 4)], fontSize: 70));
    }
}
