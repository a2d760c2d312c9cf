using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// A vertical scrolling viewport: its own rectangle clips, its <see cref="Content"/> (usually a
/// <see cref="UIVerticalList"/>) moves up and down inside it, dragged, flung with a little inertia, or
/// moved by the wheel, and never past either end. The scroll view puts its content at its top at full
/// width (anchors top-stretch, pivot at the top), so <see cref="ScrollPosition"/> 0 shows the top and the
/// content's local y is the scroll position. Times are real time: a paused game still scrolls.
/// </summary>
public sealed class UIScrollView : Component, IDragBeginHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    [NonSerialized]
    private float _velocity;

    [NonSerialized]
    private bool _dragging;

    [NonSerialized]
    private float _viewportHeight;

    public UIRect? Content { get; set => LayoutInputs.Set(this, ref field, value); }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Keep moving after a fling, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the fling speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Height of the content in canvas units.</summary>
    public float ContentHeight
    {
        get
        {
            if (Content is not { IsAlive: true } content)
            {
                return 0f;
            }
            var list = content.Owner.Get<UIVerticalList>();
            return list is { IsEnabled: true, FitHeight: true } ? list.ContentHeight : content.LayoutRect.Height;
        }
    }

    /// <summary>Height of the viewport at the last layout, in canvas units.</summary>
    public float ViewportHeight => _viewportHeight;

    /// <summary>How far the content can move: content height less viewport height, never below 0.</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - _viewportHeight);

    /// <summary>How far the content is moved up, 0 (top shown) to <see cref="MaxScroll"/>.</summary>
    public float ScrollPosition
    {
        get => Content is { IsAlive: true } content ? content.Owner.Placement.LocalPosition.Y : 0f;
        set => SetPosition(value);
    }

    /// <summary>Current fling speed in canvas units per second (positive moves the content up).</summary>
    public float Velocity => _velocity;

    public void ScrollToTop()
    {
        _velocity = 0f;
        SetPosition(0f);
    }

    void IDragBeginHandler.OnDragBegin(UIPointerEvent pointer)
    {
        _dragging = true;
        _velocity = 0f;
    }

    void IDragHandler.OnDrag(UIPointerEvent pointer)
    {
        var dy = pointer.CanvasDelta.Y / WorldScaleY();
        var before = ScrollPosition;
        SetPosition(before + dy);
        if (pointer.DeltaTime > 0f)
        {
            var speed = (ScrollPosition - before) / pointer.DeltaTime;
            _velocity = MathX.Lerp(_velocity, speed, MathX.Clamp01(pointer.DeltaTime * 10f));
        }
    }

    void IDragEndHandler.OnDragEnd(UIPointerEvent pointer)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = 0f;
        }
    }

    void IScrollHandler.OnScroll(UIPointerEvent pointer)
    {
        _velocity = 0f;
        SetPosition(ScrollPosition - pointer.ScrollDelta * ScrollSensitivity);
    }

    protected internal override void OnEnabled() => LayoutInputs.Switched(this);

    protected internal override void OnDisabled()
    {
        LayoutInputs.Switched(this);
        _dragging = false;
        _velocity = 0f;
    }

    protected internal override void OnEveryFrame()
    {
        if (_dragging || _velocity == 0f || Scene is null)
        {
            return;
        }
        var dt = Scene.Clock.RealFrameTime;
        var before = ScrollPosition;
        SetPosition(before + _velocity * dt);
        _velocity *= MathF.Pow(MathX.Clamp01(DecelerationRate), dt);
        if (MathF.Abs(_velocity) < 1f || ScrollPosition == before)
        {
            // Stopped, or ran into an end: no bouncing back from the edges.
            _velocity = 0f;
        }
    }

    internal void ClampContent(UIRect? own, in UIRectangle viewportLayout)
    {
        _viewportHeight = viewportLayout.Height;
        if (own is { ClipChildren: false })
        {
            own.ClipChildren = true;
        }
        if (Content is { IsAlive: true } content)
        {
            PinToTop(content);
            if (content.Owner.Get<UIVerticalList>() is { IsEnabled: true } list)
            {
                list.FitOwnHeight(content);
            }
        }
        SetPosition(ScrollPosition);
    }

    private static void PinToTop(UIRect content)
    {
        var anchorMin = new Vector2(0f, 1f);
        var pivot = new Vector2(0.5f, 1f);
        if (content.AnchorMin != anchorMin || content.AnchorMax != Vector2.One || content.Pivot != pivot || content.Size.X != 0f)
        {
            content.AnchorMin = anchorMin;
            content.AnchorMax = Vector2.One;
            content.Pivot = pivot;
            content.Size = new Vector2(0f, content.Size.Y);
        }
    }

    private void SetPosition(float y)
    {
        if (Content is not { IsAlive: true } content || float.IsNaN(y))
        {
            return;
        }
        var clamped = MathX.Clamp(y, 0f, MaxScroll);
        var p = content.Owner.Placement.LocalPosition;
        if (p.Y != clamped)
        {
            content.Owner.Placement.LocalPosition = new Vector3(p.X, clamped, p.Z);
        }
    }

    private float WorldScaleY()
    {
        var own = Owner.Get<UIRect>();
        if (own is null || own.LayoutRect.Height <= 0f || own.CanvasRect.Height <= 0f)
        {
            return 1f;
        }
        return own.CanvasRect.Height / own.LayoutRect.Height;
    }
}
