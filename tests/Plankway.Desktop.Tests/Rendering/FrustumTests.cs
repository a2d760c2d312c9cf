using System.Numerics;
using Plankway.Desktop.Rendering;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, 0.5f, true)]
    [InlineData(0f, 0f, -20f, 0.5f, false)]
    [InlineData(0f, 0f, 400f, 0.5f, false)]
    [InlineData(60f, 0f, 20f, 0.5f, false)]
    [InlineData(60f, 0f, 20f, 60f, true)]
    [InlineData(0f, 40f, 20f, 1f, false)]
    public void Spheres_outside_the_view_are_skipped_and_big_ones_reaching_in_are_kept(float x, float y, float z, float radius, bool visible)
    {
        // Camera at the origin looking along +Z in our axes; the test points go through the same mirror.
        var frustum = Frustum.FromViewProjection(GlSpace.ViewProjection(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 1f, 0.1f, 300f));
        Assert.Equal(visible, frustum.Intersects(GlSpace.Point(new Vector3(x, y, z)), radius));
    }
}
