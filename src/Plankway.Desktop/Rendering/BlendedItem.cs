namespace Plankway.Desktop.Rendering;

/// <summary>A see-through thing to draw after the opaque ones, farthest first.</summary>
internal struct BlendedItem : IComparable<BlendedItem>
{
    public const byte MeshKind = 0;
    public const byte TextKind = 1;
    public const byte ParticleKind = 2;

    public float DistanceSquared;
    public byte Kind;
    public int Index;

    public readonly int CompareTo(BlendedItem other) => other.DistanceSquared.CompareTo(DistanceSquared);
}
