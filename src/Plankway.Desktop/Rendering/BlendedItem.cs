namespace Plankway.Desktop.Rendering;

/// <summary>
/// A see-through thing to draw after the opaque ones: the see-through meshes first, then the particles,
/// then the texts by look, each group farthest first. Grouping keeps each kind in one run of draws (every switch
/// between a pane, a label and a splash is a flush, and a software renderer pays dearly per draw); the
/// price is that a far label seen through a near pane is drawn over the pane rather than under it.
/// </summary>
internal struct BlendedItem : IComparable<BlendedItem>
{
    public const byte MeshKind = 0;
    public const byte ParticleKind = 1;
    public const byte TextKind = 2;

    public float DistanceSquared;
    public byte Kind;
    public int Index;

    /// <summary>Texts of one look (fill and outline colours) go together: a change of colours is a flush.</summary>
    public long Style;

    public readonly int CompareTo(BlendedItem other)
    {
        if (Kind != other.Kind)
        {
            return Kind.CompareTo(other.Kind);
        }
        if (Style != other.Style)
        {
            return Style.CompareTo(other.Style);
        }
        return other.DistanceSquared.CompareTo(DistanceSquared);
    }
}
