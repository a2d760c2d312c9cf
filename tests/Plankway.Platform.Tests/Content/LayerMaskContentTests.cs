/*
 * Checks that the loader fills a component's LayerMask field from a JSON object that holds its
 * bits.
 */
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Content;

public class LayerMaskContentTests
{
    public sealed class Striker : Behaviour
    {
        public LayerMask mask;
    }

    [Fact]
    public void A_layer_mask_is_set_from_its_bits_in_a_template()
    {
        using var folder = new ContentFolder().Write("Striker", """{ "components": [ { "type": "Striker", "mask": { "Bits": 32 } } ] }""");
        var striker = folder.Library().LoadTemplate("Striker").Get<Striker>()!;
        // 32 is 1 << 5, so layer 5 is in the mask and layer 0 is not.
        Assert.True(striker.mask.Contains(5));
        Assert.False(striker.mask.Contains(0));
    }
}
