/*
 * Compares widths and heights derived from the font's own tables with what GlyphRasterizer
 * produces, then checks the effect on wrapping. Most tests measure through a FontTextMeasurer
 * built on the content folder's fonts and use the shared Face for the expected values. LayOut goes
 * further and runs a label through a headless host, so that line breaks come from the real layout.
 */
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Text;
using Plankway.Desktop.UI;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.UI;

/// <summary>
/// The UI's font metrics come from the TTF itself; these pin that they agree with the rasteriser the
/// painter draws from, and that layout with them wraps where the letters really end.
/// </summary>
public sealed class FontMetricsTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, and Face reads this one, so it
    /// has to stay first.
    /// </summary>
    private static readonly string FontsFolder = Path.Combine(
        ContentFolder.Resolve(null, [AppContext.BaseDirectory], out _) ?? throw new InvalidOperationException("no content folder"), "Fonts");

    private static readonly UIFontFace Face = new UIFontLibrary(FontsFolder, new GameLog(sink: null)).Default
        ?? throw new InvalidOperationException("the default UI font did not load");

    [Theory]
    [InlineData(20)]
    [InlineData(53)]
    [InlineData(120)]
    public void Every_letter_advances_as_far_as_the_rasteriser_spaces_it_and_sits_on_its_baseline(int rasterSize)
    {
        var glyphs = GlyphRasterizer.Rasterize(Face, rasterSize);
        Assert.Equal(Face.Codepoints.Length, glyphs.Count);
        // The raster size spans ascender to descender, not the em. With an ascender of 800 and a
        // descender of -200, size 20 would give 20 / 1000 = 0.02 pixels a unit.
        var pixelsPerUnit = rasterSize / (float)(Face.Metrics.Ascender - Face.Metrics.Descender);
        foreach (var g in glyphs)
        {
            if (g.Codepoint == ' ')
            {
                // The word gap is ours, wider than the font's: it is never drawn, only advanced over.
                Assert.True(Face.AdvanceUnits(' ') * pixelsPerUnit >= g.Advance);
                continue;
            }
            // The rasteriser cuts its advances to whole pixels; ours keep the fraction.
            var ours = Face.AdvanceUnits((char)g.Codepoint) * pixelsPerUnit;
            // An exact advance of 10.7 is cut to 10, so the difference must stay from 0 up to, but
            // not including, 1. The small slack absorbs float rounding.
            Assert.True(g.Advance <= ours + 1e-3f && ours - g.Advance < 1f,
                $"'{(char)g.Codepoint}' at {rasterSize}: the rasteriser advances {g.Advance} px, the metrics {ours:0.00} px");
        }
        // An H has no part below the baseline, so its top offset plus its height must land on the
        // ascent.
        var h = glyphs.Single(g => g.Codepoint == 'H');
        Assert.Equal(GlyphRasterizer.RasterAscent(Face, rasterSize), h.OffsetY + h.Height);
    }

    [Theory]
    [InlineData("V 1 B 1", "V1B1")]
    [InlineData("Win! On", "Win!On")]
    public void A_space_is_a_gap_wider_than_the_letter_gaps_beside_it(string spaced, string tight)
    {
        var measurer = new FontTextMeasurer(new UIFontLibrary(FontsFolder, new GameLog(sink: null)));
        // The two strings differ only in their spaces: 7 - 4 = 3 in the first row, 7 - 6 = 1 in
        // the second. Dividing by that gives the average width one space adds.
        var spaces = spaced.Length - tight.Length;
        var gap = (measurer.MeasureWidth(spaced, UIText.DefaultFont, 100f) - measurer.MeasureWidth(tight, UIText.DefaultFont, 100f)) / spaces;
        Assert.True(gap >= UIFontFace.MinSpaceEm * 100f - 0.01f, $"a space in \"{spaced}\" is {gap:0.0} px at 100 px");
    }

    [Fact]
    public void Letters_the_font_cannot_draw_are_measured_as_the_question_mark_that_is_drawn_instead()
    {
        var measurer = new FontTextMeasurer(new UIFontLibrary(FontsFolder, new GameLog(sink: null)));
        var question = measurer.MeasureWidth("?", UIText.DefaultFont, 40f);
        Assert.Equal(question, measurer.MeasureWidth("中", UIText.DefaultFont, 40f), 4);
        Assert.Equal('?', Face.DrawAs('中'));
        // A tab takes the width of a space, not that of the question mark.
        Assert.Equal(measurer.MeasureWidth(" ", UIText.DefaultFont, 40f), measurer.MeasureWidth("\t", UIText.DefaultFont, 40f), 4);
        Assert.Equal('é', Face.DrawAs('é'));
        // This letter is in the font, so it must keep its own width; a fallback for everything
        // outside ASCII would fail here.
        Assert.NotEqual(question, measurer.MeasureWidth("é", UIText.DefaultFont, 40f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-12f)]
    [InlineData(float.NaN)]
    public void A_size_that_is_not_positive_measures_nothing(float size)
    {
        var measurer = new FontTextMeasurer(new UIFontLibrary(FontsFolder, new GameLog(sink: null)));
        // NaN is why the rule is "not positive": a plain test for size <= 0 is false for NaN and
        // would let it through.
        Assert.Equal(0f, measurer.MeasureWidth("Settings", UIText.DefaultFont, size));
        Assert.Equal(0f, measurer.LineHeight(UIText.DefaultFont, size));
    }

    [Fact]
    public void Widths_grow_with_the_size_and_the_line_is_the_fonts_ascender_to_descender()
    {
        var measurer = new FontTextMeasurer(new UIFontLibrary(FontsFolder, new GameLog(sink: null)));
        var at40 = measurer.MeasureWidth("Sound effects", UIText.DefaultFont, 40f);
        // 100 / 40 is 2.5, and the widths must scale by just that, which rounding each advance to
        // whole pixels would upset.
        Assert.Equal(at40 * 2.5f, measurer.MeasureWidth("Sound effects", UIText.DefaultFont, 100f), 2);
        var m = Face.Metrics;
        // The descender is negative, so subtracting it adds the depth below the baseline; the line
        // gap comes on top.
        Assert.Equal((m.Ascender - m.Descender + m.LineGap) * 40f / m.UnitsPerEm, measurer.LineHeight(UIText.DefaultFont, 40f), 4);
    }

    [Fact]
    public void Layout_with_the_real_font_wraps_wide_letters_that_the_fixed_pitch_guess_would_keep_on_one_line()
    {
        // Both texts are ten letters: the guess gives them one width, the font does not.
        var narrow = LayOut("iiiii iiii");
        var wide = LayOut("WWWWW WWWW");
        Assert.Equal(1, narrow.LineCount);
        Assert.Equal(2, wide.LineCount);
        // Face measures in canvas units and the laid-out line is in screen pixels, hence the half.
        Assert.Equal(Face.MeasureWidth("iiiii iiii", 40f) * 0.5f, narrow.GetLine(0).Width, 2);
    }

    /// <summary>A text 300 units wide at font size 40 on a 540 x 960 screen (0.5 pixels a unit).</summary>
    private static UIText LayOut(string text)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        // The measurer has to be in place before the host steps, because the line count and widths
        // read afterwards come from that step's layout.
        UIEventSystem.GetOrCreate(scene).TextMeasurer = new FontTextMeasurer(new UIFontLibrary(FontsFolder, scene.Log));
        var root = scene.CreateObject("Canvas");
        root.Add<Canvas>();
        var label = scene.CreateObject("Label", root);
        var rect = label.Add<UIRect>();
        rect.Size = new System.Numerics.Vector2(300f, 200f);
        var ui = label.Add<UIText>();
        ui.Text = text;
        ui.FontSize = 40f;
        host.Step(1);
        // Confirms the premise of the wrapping test: the guess gives 0.55 * 40 * 10 = 220 units,
        // which fits in 300, so a second line can only come from the real font's widths.
        Assert.Equal(0.55f * 40f * 10f, ApproximateTextMeasurer.Instance.MeasureWidth(text, UIText.DefaultFont, 40f), 3);
        return ui;
    }
}
