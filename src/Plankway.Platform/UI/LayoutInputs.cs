using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// A scene's count of changes to what UI components give a layout to read (sizes, anchors, colours,
/// texts, which of them are switched on), so that a canvas whose inputs all stand can keep its last
/// layout and draw list. What belongs to the scene itself (placements, active objects, parents,
/// components coming and going) the canvas looks at on its own. One count for all the scene's canvases:
/// a change on one costs the others a layout they did not need, and none can miss a change.
/// </summary>
internal sealed class LayoutInputs
{
    public int Version { get; private set; }

    public void Changed() => Version++;

    /// <summary>Counts a change of <paramref name="component"/>; one outside any scene is counted when it joins one (it is enabled then).</summary>
    public static void Changed(Component component) => component.Scene?.LayoutInputs.Changed();

    /// <summary>
    /// Sets a field a layout reads, counting a change only when the value is new: widgets write their
    /// rectangles and tints every frame, mostly with what is there already.
    /// </summary>
    public static void Set<T>(Component component, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed(component);
        }
    }
}
