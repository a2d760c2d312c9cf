using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using Plankway.Platform.Tweening;

namespace Plankway.Platform.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: an image or a text. Alpha tweens fade it
/// through <see cref="Alpha"/> (the alpha of <see cref="Color"/>). A graphic that is a raycast
/// target catches the pointer, for its own object and the handlers above it.
/// </summary>
public abstract class UIGraphic : Component, IAlphaTarget
{
    public Color Color { get; set => LayoutInputs.Set(this, ref field, value); } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set => LayoutInputs.Set(this, ref field, value); } = true;

    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A colour the widgets multiply in (a button's hover and press colours), kept apart from <see cref="Color"/>.</summary>
    [field: NonSerialized]
    public Color Tint { get; set => LayoutInputs.Set(this, ref field, value); } = Color.White;

    /// <summary>The rectangle of this graphic's object; a graphic without one gets a stretching one when it first runs.</summary>
    public UIRect? Rect => _rect is { IsAlive: true } ? _rect : _rect = Owner.Get<UIRect>();

    [NonSerialized]
    private UIRect? _rect;

    /// <summary>A colour with the tint and the group alpha applied: what the painter puts on screen.</summary>
    internal Color Multiply(Color c, float groupAlpha) =>
        new(c.r * Tint.r, c.g * Tint.g, c.b * Tint.b, c.a * Tint.a * groupAlpha);

    protected internal override void OnActivated()
    {
        if (Owner.Get<UIRect>() is null)
        {
            // A graphic needs somewhere to draw; filling the parent is what an object without a rect means anyway.
            // The placement's position stays: it offsets the filled rectangle as it would for a rect-less object.
            var rect = Owner.Add<UIRect>();
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.Size = System.Numerics.Vector2.Zero;
        }
    }

    protected internal override void OnEnabled() => LayoutInputs.Switched(this);

    protected internal override void OnDisabled() => LayoutInputs.Switched(this);

    /// <summary>Called by the layout with the object's rectangle; text breaks its lines here.</summary>
    internal virtual void Layout(Canvas canvas, in LayoutSpace space, in UIRectangle layoutRect)
    {
    }
}
