/*
 * Checks the sort order of see-through items. They go by distance slice, farthest first; within a
 * slice by kind, then meshes by distance, far to near, and labels by style before distance.
 */
using Plankway.Desktop.Rendering;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class BlendedOrderTests
{
    /// <summary>
    /// The slice is worked out from the same squared distance as the item, so the two cannot
    /// disagree.
    /// </summary>
    private static BlendedItem Item(byte kind, int index, float distance, long style = 0) => new()
    {
        Kind = kind, Index = index, DistanceSquared = distance * distance, Style = style,
        Slice = BlendedItem.SliceOf(distance * distance),
    };

    /// <summary>
    /// Sorts by the items' own comparison and names each by kind and index, so M1 is mesh 1. The
    /// letters rely on mesh, particle and text being kinds 0, 1 and 2.
    /// </summary>
    private static string Order(params BlendedItem[] items)
    {
        Array.Sort(items);
        return string.Join(" ", items.Select(i => $"{"MPT"[i.Kind]}{i.Index}"));
    }

    [Fact]
    public void A_far_row_of_gates_is_drawn_whole_before_the_near_row_so_its_labels_go_under_the_near_panes()
    {
        // Two gates one behind the other, 10 apart, each a pane with its label a little in front of it.
        var order = Order(
            Item(BlendedItem.MeshKind, 0, 20f), Item(BlendedItem.TextKind, 0, 19.88f),
            Item(BlendedItem.MeshKind, 1, 30f), Item(BlendedItem.TextKind, 1, 29.88f));
        // Slices are 3 deep: gate 1 falls in slices 10 and 9, gate 0 wholly in 6.
        Assert.Equal("M1 T1 M0 T0", order);
    }

    [Fact]
    public void Near_one_another_the_kinds_keep_together_panes_first_and_labels_by_look()
    {
        var order = Order(
            Item(BlendedItem.TextKind, 0, 19.1f, style: 2), Item(BlendedItem.MeshKind, 0, 18.7f),
            Item(BlendedItem.ParticleKind, 0, 19.3f), Item(BlendedItem.TextKind, 1, 18.6f, style: 1),
            Item(BlendedItem.MeshKind, 1, 19.5f), Item(BlendedItem.TextKind, 2, 19.4f, style: 2));
        // All six lie between 18 and 21, in slice 6, so distance alone does not decide.
        Assert.Equal("M1 M0 P0 T1 T2 T0", order);
    }

    /// <summary>
    /// Infinity and NaN take the highest slice and so sort as farthest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 1)]
    [InlineData(100f, 33)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NaN, int.MaxValue)]
    public void Slices_count_from_the_eye_and_anything_beyond_reach_is_the_last(float distance, int slice) =>
        Assert.Equal(slice, BlendedItem.SliceOf(distance * distance));
}
