using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tweening;

/// <summary>
/// The parts an alpha tween fades: on the object and every object below it, active or not (so a
/// hidden child shows up already faded), each <see cref="IAlphaTarget"/>, mesh renderer and 3D text.
/// </summary>
internal static class AlphaParts
{
    /// <summary>The alpha of the first part, depth first with the object's own parts first; false if it has none.</summary>
    public static bool TryRead(SceneObject o, out float alpha)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && TryRead(c, out alpha))
            {
                return true;
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed && TryRead(children[i], out alpha))
            {
                return true;
            }
        }
        alpha = 1f;
        return false;
    }

    public static void Write(SceneObject o, float alpha)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed)
            {
                Write(c, alpha);
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                Write(children[i], alpha);
            }
        }
    }

    private static bool TryRead(Component c, out float alpha)
    {
        switch (c)
        {
            // Checked first so that an engine part which one day fades itself is not faded twice.
            case IAlphaTarget target:
                alpha = target.Alpha;
                return true;
            case MeshRenderer renderer:
                // Reading must not make an own material: a renderer that is never written keeps sharing.
                alpha = renderer.HasOwnMaterial ? renderer.Material.Color.a : renderer.SharedMaterial?.Color.a ?? 1f;
                return true;
            case Text3D text:
                alpha = text.Color.a;
                return true;
            default:
                alpha = 1f;
                return false;
        }
    }

    private static void Write(Component c, float alpha)
    {
        switch (c)
        {
            case IAlphaTarget target:
                target.Alpha = alpha;
                break;
            case MeshRenderer renderer:
                // The renderer's own instance, so the template's material and other copies keep their alpha.
                // It stays blended after the fade, so a fade that starts at alpha 1 blends from its first step.
                var material = renderer.Material;
                material.Transparent = true;
                material.Color = material.Color.WithAlpha(alpha);
                break;
            case Text3D text:
                text.Color = text.Color.WithAlpha(alpha);
                break;
        }
    }
}
