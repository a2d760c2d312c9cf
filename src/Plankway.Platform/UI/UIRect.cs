using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// Rectangle layout of a scene object under a <see cref="Canvas"/>, in canvas units with y up.
/// The anchors pick two points of the parent's rectangle (0 to 1 of its width and height); the
/// rectangle spans between them plus <see cref="Size"/>. The object's
/// <see cref="Placement.LocalPosition"/> x and y are the offset of the pivot from where the anchors
/// put it, and its <see cref="Placement.LocalScale"/> x and y scale the rectangle and everything
/// below it about the pivot, so the engine's position, height and scale tweens move UI as they move
/// anything else. Rotation does not enter the layout: rectangles, clips and hits stay upright, and only
/// an image is drawn turned by its own object's rotation about z (a spinning shine, a tumbling coin).
/// An object under a canvas without a UIRect fills its parent's rectangle.
/// <para>The computed rectangles are refreshed by the canvas every frame in which something they depend
/// on changed: before the pointer events and again after the tweens, before the painter draws
/// (<see cref="Canvas.UpdateLayout"/> does it at once).</para>
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor, 0 to 1 of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set => LayoutInputs.Set(this, ref field, value); } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, 0 to 1 of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set => LayoutInputs.Set(this, ref field, value); } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position and that scale works about (0 to 1).</summary>
    public Vector2 Pivot { get; set => LayoutInputs.Set(this, ref field, value); } = new(0.5f, 0.5f);

    /// <summary>Added to the span between the anchors; with both anchors at one point it is the plain size.</summary>
    public Vector2 Size { get; set => LayoutInputs.Set(this, ref field, value); } = new(100f, 100f);

    /// <summary>Children are only drawn and hit inside this rectangle (a scroll view's viewport, a text input).</summary>
    public bool ClipChildren { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>A scale the widgets apply on top of the placement's (a button's press), kept apart so tweens of the scale are not disturbed.</summary>
    [field: NonSerialized]
    internal float PressScale { get; set => LayoutInputs.Set(this, ref field, value); } = 1f;

    /// <summary>The scene's <see cref="LayoutInputs.Version"/> at the last change to this object's UI components.</summary>
    [field: NonSerialized]
    internal int ChangedAt { get; set; }

    /// <summary>Where the anchored position is for the current anchors: the object's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Owner.Placement.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Owner.Placement.LocalPosition;
            if (p.X != value.X || p.Y != value.Y)
            {
                Owner.Placement.LocalPosition = new Vector3(value.X, value.Y, p.Z);
            }
        }
    }

    /// <summary>The rectangle in canvas units (y up, from the screen's bottom-left), scale included.</summary>
    [field: NonSerialized]
    public UIRectangle CanvasRect { get; private set; }

    /// <summary>The rectangle in screen pixels for the painter (y down, from the screen's top-left).</summary>
    [field: NonSerialized]
    public UIRectangle ScreenRect { get; private set; }

    /// <summary>The rectangle before any scale, in the canvas's unscaled layout space; children lay out inside it.</summary>
    [field: NonSerialized]
    public UIRectangle LayoutRect { get; private set; }

    /// <summary>Where this object may be drawn and hit, in canvas units, when <see cref="HasClip"/>.</summary>
    [field: NonSerialized]
    public UIRectangle ClipRect { get; private set; }

    [field: NonSerialized]
    public bool HasClip { get; private set; }

    /// <summary>Product of the alphas of the groups above and on this object.</summary>
    [field: NonSerialized]
    public float GroupAlpha { get; private set; } = 1f;

    /// <summary>False when a group on or above this object says its widgets may not be used.</summary>
    [field: NonSerialized]
    public bool GroupInteractable { get; private set; } = true;

    /// <summary>The canvas that laid this rectangle out last; null before the first layout.</summary>
    [field: NonSerialized]
    public Canvas? Canvas { get; private set; }

    /// <summary>Whether a layout has reached this object since it was last enabled.</summary>
    [field: NonSerialized]
    public bool IsLaidOut { get; private set; }

    /// <summary>Sets both anchors and the pivot in one call.</summary>
    public void SetAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
    }

    /// <summary>Fills the parent with a margin of <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    internal void Store(Canvas canvas, in UIRectangle layout, in UIRectangle canvasRect, in UIRectangle screenRect,
        in UIRectangle clip, bool hasClip, float alpha, bool interactable)
    {
        Canvas = canvas;
        LayoutRect = layout;
        CanvasRect = canvasRect;
        ScreenRect = screenRect;
        ClipRect = clip;
        HasClip = hasClip;
        GroupAlpha = alpha;
        GroupInteractable = interactable;
        IsLaidOut = true;
    }

    protected internal override void OnEnabled() => LayoutInputs.Switched(this);

    protected internal override void OnDisabled()
    {
        LayoutInputs.Switched(this);
        IsLaidOut = false;
        PressScale = 1f;
    }

    protected internal override void OnCloned()
    {
        PressScale = 1f;
        IsLaidOut = false;
    }
}
