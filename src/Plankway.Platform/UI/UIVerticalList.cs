using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// Stacks its active children from the top down, each as tall as its <see cref="UIRect.Size"/> y,
/// with <see cref="Spacing"/> between them and <see cref="Padding"/> inside the edges. The list owns
/// its children's vertical anchors and positions (and, with <see cref="StretchWidth"/>, their width);
/// children without a <see cref="UIRect"/> are left out. With <see cref="FitHeight"/> the list's own
/// height becomes the height of its content, which is what a scroll view scrolls over; that needs the
/// list's own anchors at one height (as a scroll view's content has them).
/// </summary>
public sealed class UIVerticalList : Component
{
    public UIPadding Padding { get; set => LayoutInputs.Set(this, ref field, value); }

    public float Spacing { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>Children take the list's full width less the padding; off, they keep their own width and x.</summary>
    public bool StretchWidth { get; set => LayoutInputs.Set(this, ref field, value); } = true;

    /// <summary>The list's own height follows its content.</summary>
    public bool FitHeight { get; set => LayoutInputs.Set(this, ref field, value); } = true;

    /// <summary>Padding, children and spacing from top to bottom, in canvas units.</summary>
    public float ContentHeight
    {
        get
        {
            var height = Padding.Top + Padding.Bottom;
            var count = 0;
            var children = Owner.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (ChildRect(children[i]) is { } rect)
                {
                    height += rect.Size.Y;
                    count++;
                }
            }
            return count > 1 ? height + Spacing * (count - 1) : height;
        }
    }

    protected internal override void OnEnabled() => LayoutInputs.Switched(this);

    protected internal override void OnDisabled() => LayoutInputs.Switched(this);

    internal void FitOwnHeight(UIRect? own)
    {
        if (!FitHeight || own is null)
        {
            return;
        }
        var height = ContentHeight;
        if (own.Size.Y != height)
        {
            own.Size = new Vector2(own.Size.X, height);
        }
    }

    internal void ArrangeChildren()
    {
        var y = Padding.Top;
        var horizontal = Padding.Left + Padding.Right;
        var children = Owner.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (ChildRect(child) is not { } rect)
            {
                continue;
            }
            var height = rect.Size.Y;
            var pivot = rect.Pivot;
            var anchorMin = new Vector2(StretchWidth ? 0f : rect.AnchorMin.X, 1f);
            var anchorMax = new Vector2(StretchWidth ? 1f : rect.AnchorMax.X, 1f);
            if (rect.AnchorMin != anchorMin)
            {
                rect.AnchorMin = anchorMin;
            }
            if (rect.AnchorMax != anchorMax)
            {
                rect.AnchorMax = anchorMax;
            }
            if (StretchWidth && rect.Size.X != -horizontal)
            {
                rect.Size = new Vector2(-horizontal, height);
            }
            var position = child.Placement.LocalPosition;
            var x = StretchWidth ? Padding.Left - pivot.X * horizontal : position.X;
            // The child's top sits y below the list's top, whatever its pivot.
            var py = -y - (1f - pivot.Y) * height;
            if (position.X != x || position.Y != py)
            {
                child.Placement.LocalPosition = new Vector3(x, py, position.Z);
            }
            y += height + Spacing;
        }
    }

    private static UIRect? ChildRect(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed && child.Get<UIRect>() is { IsEnabled: true } rect ? rect : null;
}
