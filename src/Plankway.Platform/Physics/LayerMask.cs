namespace Plankway.Platform.Physics;

/// <summary>A set of physics layers (0 to 31), one bit each, that a query looks at. In a template: { "Bits": 32 } is layer 5.</summary>
public record struct LayerMask(int Bits)
{
    public static LayerMask All => new(-1);

    public static LayerMask None => new(0);

    public static LayerMask FromLayers(params int[] layers)
    {
        var bits = 0;
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if ((uint)layer > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is 0 to 31.");
            }
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (uint)layer <= 31 && (Bits & (1 << layer)) != 0;
}
