using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

public sealed partial class Canvas
{
    private bool _listDraws;

    /// <summary>How many layouts this canvas has run, for tests to tell a kept layout from a new one.</summary>
    [field: NonSerialized]
    internal int LayoutCount { get; private set; }

    /// <summary>
    /// Lays the tree out for the current screen size and lists what to draw and what the pointer can
    /// hit. Runs by itself every frame before the pointer events and after the tweens, where only what
    /// changed since the last time is laid out again; call it to see a change at once. Inactive objects
    /// are skipped (and keep their last rectangles).
    /// </summary>
    public void UpdateLayout()
    {
        _keepUnchanged = false;
        LayOut(listDraws: true);
    }

    /// <summary>
    /// The layout the pointer events need: rectangles and what can be hit. What to draw is left as the
    /// last full layout listed it; the one after the tweens lists it again before anything draws.
    /// </summary>
    internal void UpdateLayoutForPointer()
    {
        if (FindChanges())
        {
            // One that keeps most of the last layout lists the few draws it makes again as well, and
            // the draw list stays whole for the painter.
            LayOut(listDraws: _keepUnchanged && _drawsListed);
        }
    }

    /// <summary>The layout after the tweens, for the painter: only when something it reads has changed, or the last one listed no draws.</summary>
    internal void UpdateLayoutForPainter()
    {
        var changed = FindChanges();
        if (!_drawsListed)
        {
            _keepUnchanged = false;
            LayOut(listDraws: true);
        }
        else if (changed)
        {
            LayOut(listDraws: true);
        }
    }

    private void LayOut(bool listDraws)
    {
        _listDraws = listDraws;
        _keeping = _keepUnchanged && listDraws && _drawsListed && _seen.Count > 0;
        _keepUnchanged = false;
        BeginRecord(listDraws);
        var input = Scene?.Input;
        ScreenWidth = Math.Max(1, input?.ScreenWidth ?? 1);
        ScreenHeight = Math.Max(1, input?.ScreenHeight ?? 1);
        var referenceWidth = ReferenceWidth > 0f ? ReferenceWidth : ScreenWidth;
        var referenceHeight = ReferenceHeight > 0f ? ReferenceHeight : ScreenHeight;
        Scale = MathF.Min(ScreenWidth / referenceWidth, ScreenHeight / referenceHeight);
        Width = ScreenWidth / Scale;
        Height = ScreenHeight / Scale;

        var root = new Frame
        {
            Local = new UIRectangle(0f, 0f, Width, Height),
            Space = new LayoutSpace(Vector2.One, Vector2.Zero, Scale, ScreenHeight),
            Alpha = 1f,
            Interactable = true,
            BlocksRaycasts = true,
        };
        Visit(Owner, root, isRoot: true, before: _keeping ? 0 : -1);
        _keeping = false;
        _laidOut = true;
        _drawsListed = listDraws;
        LayoutCount++;
    }

    /// <param name="before">Where the object was in the last layout's record, or -1.</param>
    private void Visit(SceneObject o, in Frame parent, bool isRoot, int before)
    {
        var components = o.ComponentList;
        UIRect? rect = null;
        // One look at the components first: most objects have a rectangle and a graphic and nothing
        // else, and the passes below are only for the kinds an object has.
        var hasList = false;
        var hasGroup = false;
        var hasField = false;
        var hasScroll = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            hasList |= c is UIVerticalList;
            hasGroup |= c is UIGroup;
            hasField |= c is UIInputField;
            hasScroll |= c is UIScrollView;
            if (c.IsDestroyed)
            {
                continue;
            }
            if (rect is null && c is UIRect r)
            {
                rect = r;
            }
        }
        // An input's caret blinks by the clock, which no change marks.
        _layOutEveryTime |= hasField;
        var record = BeginObject(o, rect, parent, hasScroll);
        // A list sizes itself from its children before its own rectangle is worked out.
        for (var i = 0; hasList && i < components.Count; i++)
        {
            if (components[i] is UIVerticalList { IsEnabled: true, IsDestroyed: false } list)
            {
                list.FitOwnHeight(rect);
            }
        }

        UIRectangle local;
        LayoutSpace space;
        if (isRoot)
        {
            local = parent.Local;
            space = parent.Space;
        }
        else
        {
            var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
            var anchorMax = rect?.AnchorMax ?? Vector2.One;
            var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
            var sizeDelta = rect?.Size ?? Vector2.Zero;
            var p = parent.Local;
            var from = p.Min + anchorMin * p.Size;
            var to = p.Min + anchorMax * p.Size;
            var span = to - from;
            var size = Vector2.Max(span + sizeDelta, Vector2.Zero);
            var localPosition = o.Placement.LocalPosition;
            var pivotPosition = from + span * pivot + new Vector2(localPosition.X, localPosition.Y);
            var min = pivotPosition - pivot * size;
            local = new UIRectangle(min.X, min.Y, size.X, size.Y);

            var localScale = o.Placement.LocalScale;
            var scale = new Vector2(localScale.X, localScale.Y) * (rect?.PressScale ?? 1f);
            space = new LayoutSpace(
                parent.Space.Scale * scale,
                parent.Space.Offset + parent.Space.Scale * pivotPosition * (Vector2.One - scale),
                Scale,
                ScreenHeight);
        }
        var canvasRect = space.ToCanvas(local);
        var screenRect = space.ToScreen(canvasRect);

        var alpha = parent.Alpha;
        var interactable = parent.Interactable;
        var blocks = parent.BlocksRaycasts;
        for (var i = 0; hasGroup && i < components.Count; i++)
        {
            if (components[i] is UIGroup { IsEnabled: true, IsDestroyed: false } group)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
        rect?.Store(this, local, canvasRect, screenRect, parent.Clip, parent.HasClip, alpha, interactable);

        var clipPixels = parent.HasClip ? space.ToScreen(parent.Clip) : default;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsEnabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case UIGraphic graphic:
                    graphic.Layout(this, space, local);
                    if (_listDraws)
                    {
                        AddDraw(graphic, space, screenRect, clipPixels, parent.HasClip, alpha);
                    }
                    if (graphic.RaycastTarget && blocks)
                    {
                        _hits.Add(new HitTarget(graphic, canvasRect, parent.Clip, parent.HasClip));
                    }
                    break;
                case UIVerticalList list:
                    list.ArrangeChildren();
                    break;
                case UIScrollView scroll:
                    scroll.ClampContent(rect, local);
                    break;
            }
        }

        var child = new Frame
        {
            Local = local,
            Space = space,
            Clip = parent.Clip,
            HasClip = parent.HasClip,
            Alpha = alpha,
            Interactable = interactable,
            BlocksRaycasts = blocks,
        };
        if (rect is { ClipChildren: true })
        {
            child.Clip = parent.HasClip ? parent.Clip.Intersect(canvasRect) : canvasRect;
            child.HasClip = true;
        }
        var children = o.ChildList;
        var earlier = FirstChildBefore(before);
        for (var i = 0; i < children.Count; i++)
        {
            var next = children[i];
            if (next.ActiveInHierarchy && !next.IsDestroyed)
            {
                var childBefore = MatchBefore(next, before, ref earlier);
                if (!TryKeep(childBefore, child))
                {
                    Visit(next, child, isRoot: false, childBefore);
                }
            }
        }

        for (var i = 0; hasField && _listDraws && i < components.Count; i++)
        {
            if (components[i] is UIInputField { IsEnabled: true, IsDestroyed: false } field)
            {
                // After the children, so the caret lies over the field's text.
                var caret = field.CaretForPainter(out var caretColor);
                if (caret.Width > 0f && caret.Height > 0f && caretColor.a * alpha > 0f && field.TextComponent is { } text)
                {
                    _draw.Add(new UIDrawItem
                    {
                        Kind = UIDrawKind.Caret,
                        Graphic = text,
                        Rect = caret,
                        Clip = child.HasClip ? space.ToScreen(child.Clip) : default,
                        HasClip = child.HasClip,
                        Color = caretColor.WithAlpha(caretColor.a * alpha),
                        BottomColor = caretColor.WithAlpha(caretColor.a * alpha),
                    });
                }
            }
        }
        EndObject(record);
    }

    private void AddDraw(UIGraphic graphic, in LayoutSpace space, in UIRectangle screenRect,
        in UIRectangle clip, bool hasClip, float alpha)
    {
        var pixelsPerUnit = MathF.Min(MathF.Abs(space.Scale.X), MathF.Abs(space.Scale.Y)) * Scale;
        var color = graphic.Multiply(graphic.Color, alpha);
        if (graphic is UIImage image)
        {
            var outline = graphic.Multiply(image.OutlineColor, alpha);
            var outlineWidth = image.OutlineWidth > 0f ? image.OutlineWidth * pixelsPerUnit : 0f;
            if ((color.a <= 0f && (outlineWidth <= 0f || outline.a <= 0f)) || image.FillAmount <= 0f)
            {
                return;
            }
            var shown = image.FillAmount >= 1f
                ? screenRect
                : new UIRectangle(screenRect.X, screenRect.Y, screenRect.Width * image.FillAmount, screenRect.Height);
            if (shown.Width <= 0f || shown.Height <= 0f)
            {
                return;
            }
            var radius = MathF.Min(image.CornerRadius * pixelsPerUnit, 0.5f * MathF.Min(screenRect.Width, screenRect.Height));
            _draw.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Image,
                Graphic = image,
                Rect = shown,
                Clip = clip,
                HasClip = hasClip,
                Color = color,
                BottomColor = image.GradientBottomColor is { } bottom ? graphic.Multiply(bottom, alpha) : color,
                OutlineColor = outline,
                OutlineWidth = outlineWidth,
                CornerRadius = MathF.Max(0f, radius),
                Texture = image.Texture,
                Rotation = TurnAboutZ(image.Owner.Placement.LocalRotation),
            });
        }
        else if (graphic is UIText text)
        {
            if (text.LineCount == 0 || color.a <= 0f)
            {
                return;
            }
            var shadow = text.ShadowOffset;
            _draw.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Text,
                Graphic = text,
                Rect = screenRect,
                Clip = clip,
                HasClip = hasClip,
                Color = color,
                BottomColor = color,
                OutlineColor = graphic.Multiply(text.OutlineColor, alpha),
                OutlineWidth = text.OutlineWidth > 0f ? text.OutlineWidth * pixelsPerUnit : 0f,
                FontSize = text.FontSize * MathF.Abs(space.Scale.Y) * Scale,
                ShadowColor = graphic.Multiply(text.ShadowColor, alpha),
                ShadowOffset = new Vector2(shadow.X * space.Scale.X * Scale, -shadow.Y * space.Scale.Y * Scale),
            });
        }
    }

    /// <summary>An object's own turn about its z axis, in radians: where its x axis points in the x-y plane.</summary>
    private static float TurnAboutZ(Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
        {
            return 0f;
        }
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X);
    }

    private struct Frame
    {
        public UIRectangle Local;
        public LayoutSpace Space;
        public UIRectangle Clip;
        public bool HasClip;
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
    }
}
