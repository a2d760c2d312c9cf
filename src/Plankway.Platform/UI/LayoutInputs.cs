using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// A scene's count of changes to what UI components give a layout to read (sizes, anchors, colours,
/// texts, which of them are switched on), so that a canvas whose inputs all stand can keep its last
/// layout and draw list, and one where a few rectangles changed can lay out again only what lies below
/// them. Each change is stamped on the rectangles of its object; what cannot be pinned there (a
/// component switched on or off, maybe on an object no layout went through yet) makes the next layout
/// a whole one. What belongs to the scene itself (placements, active objects, parents, components
/// coming and going) the canvas looks at on its own.
/// </summary>
internal sealed class LayoutInputs
{
    /// <summary>Goes up with every change.</summary>
    public int Version { get; private set; }

    /// <summary>The last change that could not be pinned to a rectangle.</summary>
    public int LastUnpinned { get; private set; }

    /// <summary>Counts a change of <paramref name="component"/>; one outside any scene is counted when it joins one (it is enabled then).</summary>
    public static void Changed(Component component)
    {
        if (component.Scene is not { } scene)
        {
            return;
        }
        var inputs = scene.LayoutInputs;
        inputs.Version++;
        var pinned = false;
        var components = component.Owner.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIRect rect)
            {
                rect.ChangedAt = inputs.Version;
                pinned = true;
            }
        }
        if (!pinned)
        {
            inputs.LastUnpinned = inputs.Version;
        }
    }

    /// <summary>A UI component was switched on or off: what it brings or takes may lie where no layout went.</summary>
    public static void Switched(Component component)
    {
        if (component.Scene is not { } scene)
        {
            return;
        }
        var inputs = scene.LayoutInputs;
        inputs.Version++;
        inputs.LastUnpinned = inputs.Version;
    }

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
