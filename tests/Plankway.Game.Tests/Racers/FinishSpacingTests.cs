using System.Numerics;

namespace Plankway.Game.Tests;

public sealed class FinishSpacingTests
{
    // Runners stand on the line z = 0; "across" is +x.
    [Theory]
    [InlineData(new float[0], 0f)]                   // alone: stays put
    [InlineData(new[] { 5f }, 0f)]                   // the other is far enough
    [InlineData(new[] { 0f }, 2.6f)]                 // right on top of one: the first step clear to the right (4 x 0.65)
    [InlineData(new[] { 1f }, -1.3f)]                // one close on the right: steps left
    [InlineData(new[] { -1f }, 1.3f)]                // one close on the left: steps right
    [InlineData(new[] { 0f, 2.2f }, -2.6f)]          // right taken too: goes left
    public void A_runner_that_stops_among_standing_ones_takes_the_nearest_clear_spot_across_the_course(float[] othersX, float expectedX)
    {
        var standing = othersX.Select(x => new Vector3(x, 0f, 0f)).ToList();

        var spot = FinishSpacing.FreeSpot(Vector3.Zero, Vector3.UnitX, standing);

        Assert.Equal(expectedX, spot.X, 3);
        Assert.Equal(0f, spot.Z, 3);
        Assert.All(standing, s => Assert.True(Vector3.Distance(s, spot) >= FinishSpacing.Gap - 1e-3f));
    }
}
