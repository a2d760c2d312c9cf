using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

public sealed partial class Canvas
{
    private bool _listDraws;

    // What the last layout was made from. A layout reads nothing else, so while all of it stands the
    // next one would come out the same, bit for bit, and is left out (a menu at rest, a race HUD
    // between its changes). UI components count their own changes in the scene's LayoutInputs; the
    // objects the layout went through are kept here with what the scene can change of them. None of
    // it goes into a copy of the canvas: a copy starts with no layout of its own.
    private readonly List<SeenObject> _seen = new(64);

    [NonSerialized]
    private bool _laidOut;

    [NonSerialized]
    private bool _drawsListed;

    [NonSerialized]
    private bool _layOutEveryTime;

    [NonSerialized]
    private int _seenInputs;

    [NonSerialized]
    private int _seenScreenWidth;

    [NonSerialized]
    private int _seenScreenHeight;

    [NonSerialized]
    private ITextMeasurer? _seenMeasurer;

    /// <summary>How many layouts this canvas has run, for tests to tell a kept layout from a new one.</summary>
    [field: NonSerialized]
    internal int LayoutCount { get; private set; }

    /// <summary>
    /// Lays the tree out for the current screen size and lists what to draw and what the pointer can
    /// hit. Runs by itself every frame before the pointer events and after the tweens, where nothing it
    /// reads has changed since the last time is left out; call it to see a change at once. Inactive
    /// objects are skipped (and keep their last rectangles).
    /// </summary>
    public void UpdateLayout() => LayOut(listDraws: true);

    /// <summary>
    /// The layout the pointer events need: rectangles and what can be hit. What to draw is left as the
    /// last full layout listed it; the one after the tweens lists it again before anything draws.
    /// </summary>
    internal void UpdateLayoutForPointer()
    {
        if (InputsChanged())
        {
            LayOut(listDraws: false);
        }
    }

    /// <summary>The layout after the tweens, for the painter: only when something it reads has changed, or the last one listed no draws.</summary>
    internal void UpdateLayoutForPainter()
    {
        if (!_drawsListed || InputsChanged())
        {
            LayOut(listDraws: true);
        }
    }

    /// <summary>Forgets the last layout: the next one runs whatever has changed.</summary>
    private void ForgetLayout()
    {
        _laidOut = false;
        _drawsListed = false;
        _seen.Clear();
    }

    private bool InputsChanged()
    {
        if (!_laidOut || _layOutEveryTime || Scene is not { } scene || _seenInputs != scene.LayoutInputs.Version
            || !ReferenceEquals(TextMeasurer, _seenMeasurer))
        {
            return true;
        }
        if (scene.Input.ScreenWidth != _seenScreenWidth || scene.Input.ScreenHeight != _seenScreenHeight)
        {
            return true;
        }
        for (var i = 0; i < _seen.Count; i++)
        {
            var seen = _seen[i];
            var o = seen.Object;
            // A new or reordered child shows in the count, or in the placement of the one that went;
            // a child switched on or off switches its UI components, which count it themselves.
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Placement.WorldVersion != seen.WorldVersion
                || o.ChildCount != seen.ChildCount || o.ComponentCount != seen.ComponentCount)
            {
                return true;
            }
        }
        return false;
    }

    private void LayOut(bool listDraws)
    {
        _listDraws = listDraws;
        // Taken before the layout: a list sizing itself from a child's last size changes an input as it
        // goes, and then the next layout runs again.
        _seenInputs = Scene?.LayoutInputs.Version ?? 0;
        _seenMeasurer = TextMeasurer;
        _seen.Clear();
        _layOutEveryTime = false;
        var input = Scene?.Input;
        _seenScreenWidth = input?.ScreenWidth ?? 1;
        _seenScreenHeight = input?.ScreenHeight ?? 1;
        ScreenWidth = Math.Max(1, input?.ScreenWidth ?? 1);
        ScreenHeight = Math.Max(1, input?.ScreenHeight ?? 1);
        var referenceWidth = ReferenceWidth > 0f ? ReferenceWidth : ScreenWidth;
        var referenceHeight = ReferenceHeight > 0f ? ReferenceHeight : ScreenHeight;
        Scale = MathF.Min(ScreenWidth / referenceWidth, ScreenHeight / referenceHeight);
        Width = ScreenWidth / Scale;
        Height = ScreenHeight / Scale;

        if (listDraws)
        {
            _draw.Clear();
        }
        _hits.Clear();
        var root = new Frame
        {
            Local = new UIRectangle(0f, 0f, Width, Height),
            Space = new LayoutSpace(Vector2.One, Vector2.Zero, Scale, ScreenHeight),
            Alpha = 1f,
            Interactable = true,
            BlocksRaycasts = true,
        };
        Visit(Owner, root, isRoot: true);
        _laidOut = true;
        _drawsListed = listDraws;
        LayoutCount++;
    }

    private void Visit(SceneObject o, in Frame parent, bool isRoot)
    {
        var components = o.ComponentList;
        UIRect? rect = null;
        // One look at the components first: most objects have a rectangle and a graphic and nothing
        // else, and the passes below are only for the kinds an object has.
        var hasList = false;
        var hasGroup = false;
        var hasField = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            hasList |= c is UIVerticalList;
            hasGroup |= c is UIGroup;
            hasField |= c is UIInputField;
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
        // Made current, so that the next change to it moves its version (it moves only from clean to dirty).
        _ = o.Placement.LocalToWorld;
        _seen.Add(new SeenObject(o, o.Placement.WorldVersion, o.ChildCount, components.Count));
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
        for (var i = 0; i < children.Count; i++)
        {
            var next = children[i];
            if (next.ActiveInHierarchy && !next.IsDestroyed)
            {
                Visit(next, child, isRoot: false);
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

    private readonly record struct SeenObject(SceneObject Object, int WorldVersion, int ChildCount, int ComponentCount);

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
