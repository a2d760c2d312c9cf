/*
 * Pins how float colour channels become bytes: ToByte scales 0..1 to 0..255, rounds and clamps,
 * and ToRaylib does so for a whole colour.
 */
using Plankway.Desktop.Rendering;
using Color = Plankway.Platform.Mathematics.Color;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class ColorBytesTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(100f / 255f, 100)]
    // A tween that overshoots stays at the end it passed, never wrapping round.
    [InlineData(1.3f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_channel_rounds_to_the_nearest_byte_and_clamps_what_lies_outside(float value, int expected) =>
        Assert.Equal(expected, ColorBytes.ToByte(value));

    [Fact]
    public void A_colour_keeps_its_channels_in_order()
    {
        // Four different values, so two swapped channels would show: 0.5 gives 127.5, rounded to
        // 128, and 0.2 gives 51.
        var bytes = ColorBytes.ToRaylib(new Color(1f, 0.5f, 0f, 0.2f));
        Assert.Equal((255, 128, 0, 51), (bytes.R, bytes.G, bytes.B, bytes.A));
    }
}
