/*
 * Pins how UIGlyphAtlasCache picks whole raster sizes and outline radii. The size tests multiply
 * the em size by the face's RasterEmRatio to get an ideal raster size, then bound how far
 * RasterSizeFor may stray from it. No window is opened, but the face is read from the real Fonts
 * folder.
 */
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.UI;
using Plankway.Platform.Diagnostics;

namespace Plankway.Desktop.Tests.UI;

/// <summary>Which atlas a text size is drawn from: its own up to 96 pixels, a shared ladder above, never a huge one.</summary>
public sealed class GlyphAtlasSizeTests
{
    private static readonly UIFontFace Face = new UIFontLibrary(
        Path.Combine(ContentFolder.Resolve(null, [AppContext.BaseDirectory], out _)!, "Fonts"), new GameLog(sink: null)).Default!;

    [Theory]
    [InlineData(1f)]
    [InlineData(14f)]
    [InlineData(27.3f)]
    [InlineData(60f)]
    [InlineData(86f)]
    public void A_text_up_to_the_exact_limit_gets_an_atlas_within_half_a_pixel_of_its_size(float em)
    {
        var ideal = em * Face.RasterEmRatio;
        var size = UIGlyphAtlasCache.RasterSizeFor(Face, em);
        // Rounding to a whole size costs at most half a pixel; size 4 is let through for tiny
        // texts such as em 1, however far it lies from the ideal.
        Assert.True(MathF.Abs(size - ideal) <= 0.5f || size == 4, $"em {em}: raster {size} for an ideal {ideal:0.00}");
    }

    [Fact]
    public void Bigger_texts_share_a_ladder_of_sizes_no_more_than_a_few_percent_off_and_capped()
    {
        var seen = new HashSet<int>();
        for (var em = 90f; em <= 140f; em += 0.25f)
        {
            var ideal = em * Face.RasterEmRatio;
            var size = UIGlyphAtlasCache.RasterSizeFor(Face, em);
            seen.Add(size);
            Assert.True(MathF.Abs(size / ideal - 1f) <= 0.025f, $"em {em}: raster {size} is {size / ideal - 1f:P1} off {ideal:0.0}");
        }
        // A popping counter from 90 to 140 em makes a handful of atlases, not one a frame.
        Assert.InRange(seen.Count, 2, 16);
        Assert.Equal(UIGlyphAtlasCache.MaxRasterSize, UIGlyphAtlasCache.RasterSizeFor(Face, 5000f));
    }

    /// <summary>
    /// The width is divided by the scale, so 3 pixels at 0.5 give 6. A thin 0.2 still gives 1,
    /// while zero, negative and NaN widths give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(-2f, 1f, 0)]
    [InlineData(float.NaN, 1f, 0)]
    [InlineData(0.2f, 1f, 1)]
    [InlineData(3f, 1f, 3)]
    [InlineData(3f, 0.5f, 6)]
    [InlineData(400f, 1f, UIGlyphAtlasCache.MaxOutlineRadius)]
    public void An_outline_becomes_a_whole_radius_in_atlas_pixels(float outlinePixels, float scale, int expected) =>
        Assert.Equal(expected, UIGlyphAtlasCache.OutlineRadiusFor(outlinePixels, scale));
}
