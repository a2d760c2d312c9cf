namespace Plankway.Desktop.Rendering;

/// <summary>
/// A see-through thing to draw after the opaque ones. The view is cut into slices of
/// <see cref="SliceDepth"/> by distance, drawn farthest first; within a slice the see-through meshes go
/// first, then the particles, then the texts by look, each group farthest first. Grouping keeps each kind
/// in one run of draws (every switch between a pane, a label and a splash is a flush, and a software
/// renderer pays dearly per draw); the slices keep a far row of gates under a near one, so its labels show
/// through the near panes dimmed instead of being written over them. Two things less than a slice apart
/// can still come out in the grouped order, which only matters where a label stands just behind another
/// gate's pane: a gate's own label is in front of its pane, and rows of gates stand further apart.
/// </summary>
internal struct BlendedItem : IComparable<BlendedItem>
{
    public const byte MeshKind = 0;
    public const byte ParticleKind = 1;
    public const byte TextKind = 2;

    /// <summary>How deep a slice of the view is, in world units.</summary>
    public const float SliceDepth = 3f;

    public float DistanceSquared;
    public byte Kind;
    public int Index;

    /// <summary>Texts of one look (fill and outline colours) go together: a change of colours is a flush.</summary>
    public long Style;

    /// <summary>Which slice of the view the thing is in, counted from the eye: higher is farther.</summary>
    public int Slice;

    public static int SliceOf(float distanceSquared)
    {
        var slice = MathF.Sqrt(distanceSquared) / SliceDepth;
        // Beyond any far plane (or not a number): all in the last slice.
        return slice < int.MaxValue ? (int)slice : int.MaxValue;
    }

    public readonly int CompareTo(BlendedItem other)
    {
        if (Slice != other.Slice)
        {
            return other.Slice.CompareTo(Slice);
        }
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
