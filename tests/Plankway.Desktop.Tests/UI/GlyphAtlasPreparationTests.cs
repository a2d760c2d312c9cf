using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Rendering;
using Plankway.Simulation;
using Plankway.Desktop.Tests.Simulation;
using Plankway.Desktop.Text;
using Plankway.Desktop.UI;
using Plankway.Game.Tests;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.UI;

/// <summary>
/// The UI's glyph atlases are made before a level is played: a race, its popping "+N" counters and the
/// result screen's first showing then draw every text from atlases that were ready, and none is made mid-race.
/// Atlases are kept off the GPU here (the sheets are real); the choice of atlas is the drawer's own.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class GlyphAtlasPreparationTests : FreshLaunch
{
    private static readonly string Content = ContentFolder.Resolve(null, [AppContext.BaseDirectory], out _)!;

    private static readonly UIFontLibrary Fonts = new(Path.Combine(Content, "Fonts"), new GameLog(sink: null));

    [Fact]
    public void A_race_from_Play_to_the_result_screen_draws_every_text_from_atlases_made_before_it()
    {
        using var data = new TempFolder();
        var host = new RaceSimulator(Content, data.Path).NewHost(1);
        UIEventSystem.GetOrCreate(host.Scene).TextMeasurer = new FontTextMeasurer(Fonts);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, 1, out var problem);
        Assert.True(session is not null, problem);
        var ui = UIEventSystem.For(host.Scene)!;
        var atlases = new UIGlyphAtlasCache(UIGlyphAtlas.OffScreen);
        var sizes = new List<(UIFontFace, int, int)>();
        UITextSizes.Collect(ui, Fonts, new List<UIText>(), sizes);
        atlases.Prepare(sizes, 0);
        var prepared = atlases.Count;
        var drawer = new UITextDrawer(Fonts, atlases);

        session.Start(withBot: true);
        var frames = 0;
        var passingSizes = 0;
        var resultFrames = 0;
        while (resultFrames < 150 && frames < 60 * 60)
        {
            session.Step();
            frames++;
            resultFrames += session.Outcome is null ? 0 : 1;
            for (var c = 0; c < ui.CanvasCount; c++)
            {
                var canvas = ui.GetCanvas(c);
                if (!canvas.IsActiveAndEnabled)
                {
                    continue;
                }
                foreach (ref readonly var item in canvas.DrawItems)
                {
                    if (item.Kind == UIDrawKind.Text && drawer.AtlasFor(item, frames) is { } atlas
                        && UIGlyphAtlasCache.RasterSizeFor(atlas.Face, item.FontSize) != atlas.RasterSize)
                    {
                        passingSizes++;
                    }
                }
            }
        }

        Assert.Equal("LevelUp", LevelOutcomeOf(session));
        Assert.Equal(0, atlases.BuiltWhileDrawing);
        Assert.Equal(prepared, atlases.Count);
        // The counters popped through sizes no text rests at: the race did meet what used to make atlases.
        Assert.True(passingSizes > 0, "no text was drawn at a size between the prepared ones");
    }

    [Theory]
    [InlineData(40f, 48)]   // shrinking a little beats growing a lot
    [InlineData(52f, 48)]   // the nearest, grown by under a tenth
    [InlineData(33f, 30)]
    [InlineData(200f, 48)]  // far past every prepared size: still no new atlas
    public void A_size_between_prepared_ones_is_drawn_from_the_nearest(float ideal, int expected)
    {
        var face = Fonts.Default!;
        var atlases = new UIGlyphAtlasCache(UIGlyphAtlas.OffScreen);
        atlases.Prepare([(face, 30, 0), (face, 48, 0)], 0);

        var atlas = atlases.Find(face, ideal / face.RasterEmRatio, 0f, 1);

        Assert.Equal(expected, atlas.RasterSize);
        Assert.Equal(0, atlases.BuiltWhileDrawing);
    }

    [Fact]
    public void A_font_with_no_atlas_at_all_gets_one_made_and_counted()
    {
        var face = Fonts.Default!;
        var atlases = new UIGlyphAtlasCache(UIGlyphAtlas.OffScreen);

        var atlas = atlases.Find(face, 20f, 0f, 1);

        Assert.Equal(UIGlyphAtlasCache.RasterSizeFor(face, 20f), atlas.RasterSize);
        Assert.Equal(1, atlases.BuiltWhileDrawing);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(24)]
    public void Small_sizes_rasterised_finer_and_averaged_down_match_the_letters_of_that_size(int size)
    {
        // Rasterised directly at this size (what raylib warns about for tall letters) against ours.
        var direct = GlyphRasterizer.RasterizeDirect(Fonts.Default!.File, Fonts.Default!.Codepoints, size);
        var reduced = GlyphRasterizer.Rasterize(Fonts.Default!, size);

        foreach (var c in "Hgjé(")
        {
            var a = direct.Single(g => g.Codepoint == c);
            var b = reduced.Single(g => g.Codepoint == c);
            Assert.InRange(b.OffsetX, a.OffsetX - 1, a.OffsetX + 1);
            Assert.InRange(b.OffsetY, a.OffsetY - 1, a.OffsetY + 1);
            Assert.InRange(b.Width, a.Width - 1, a.Width + 1);
            Assert.InRange(b.Height, a.Height - 1, a.Height + 1);
            Assert.InRange(b.Advance, a.Advance - 1, a.Advance + 1);
            // Coverage is area: the ink of a letter is the same whichever way it was rasterised.
            var inkA = a.Coverage.Sum(v => (double)v);
            var inkB = b.Coverage.Sum(v => (double)v);
            Assert.InRange(inkB, inkA * 0.88, inkA * 1.12);
        }
    }

    [Fact]
    public void Averaging_down_keeps_a_letter_on_its_baseline_and_its_coverage()
    {
        // A 4 x 4 fine letter, fully covered, one fine pixel right of the pen and standing on the baseline.
        var fine = new GlyphBitmap('x', 4, 4, Enumerable.Repeat((byte)255, 16).ToArray(), 1, 6, 10);

        var small = GlyphRasterizer.Reduce(fine, factor: 2, fineAscent: 10, ascent: 5);

        Assert.Equal((3, 2, 0, 3, 5), (small.Width, small.Height, small.OffsetX, small.OffsetY, small.Advance));
        // Columns: half, full, half; both rows whole.
        Assert.Equal(new byte[] { 128, 255, 128, 128, 255, 128 }, small.Coverage);
    }

    private static string LevelOutcomeOf(RaceSession session) => session.Outcome?.ToString() ?? "none";
}
