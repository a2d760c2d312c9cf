using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// The pointer and keyboard side of a scene's UI, and its list of canvases. The first canvas makes
/// one (an object "UI Events" at the scene root); a host may make it earlier to set the
/// <see cref="TextMeasurer"/>. Every frame it lays the canvases out, reads the primary pointer button
/// (or the first finger) and its position, the wheel and the keyboard from the scene's input, finds
/// the top-most raycast target under the pointer (higher canvas first, then later-drawn graphics
/// first; inactive objects, groups that do not block and clipped-away parts are never hit) and tells
/// the handlers found on the hit object or its parents:
/// <list type="bullet">
/// <item>enter / exit as the pointer comes over and leaves an object with such a handler;</item>
/// <item>press when the button goes down, release when it comes up (to the object that got the press,
///   wherever the pointer is then), click if it comes up over the object that would take the click;</item>
/// <item>drag begin / drag / drag end once a press on an object with a drag handler has moved
///   <see cref="DragThreshold"/> pixels; if that object is not the one pressed, the pressed one gets its
///   release at once and no click (a list dragged from one of its buttons does not click it);</item>
/// <item>scroll for the wheel; keyboard input to the widget holding the focus.</item>
/// </list>
/// A handler that throws is logged and the others go on. Nothing here allocates per frame.
/// </summary>
public sealed class UIEventSystem : Component
{
    public const string ObjectName = "UI Events";

    private readonly List<Canvas> _canvases = new(4);
    private readonly UIPointerEvent _pointer = new();

    [NonSerialized]
    private int _nextRegistration;

    [NonSerialized]
    private bool _wasHeld;

    [NonSerialized]
    private bool _hasLastPosition;

    [NonSerialized]
    private Vector2 _lastPosition;

    [NonSerialized]
    private Vector2 _pressPosition;

    [NonSerialized]
    private bool _pressing;

    [NonSerialized]
    private bool _dragging;

    [NonSerialized]
    private SceneObject? _hovered;

    [NonSerialized]
    private SceneObject? _pressTarget;

    [NonSerialized]
    private SceneObject? _clickTarget;

    [NonSerialized]
    private SceneObject? _dragTarget;

    [NonSerialized]
    private Canvas? _pressCanvas;

    [NonSerialized]
    private IKeyboardFocusHandler? _focus;

    private enum Kind
    {
        Enter,
        Exit,
        Press,
        Release,
        Click,
        DragBegin,
        Drag,
        DragEnd,
        Scroll,
    }

    /// <summary>Font metrics for text layout; the desktop host sets its real fonts' here.</summary>
    [field: NonSerialized]
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public int CanvasCount => _canvases.Count;

    /// <summary>Canvases in drawing order: the first is drawn first (bottom), the last on top.</summary>
    public Canvas GetCanvas(int index) => _canvases[index];

    /// <summary>The object of the raycast target under the pointer this frame, if any.</summary>
    [field: NonSerialized]
    public SceneObject? PointerOverObject { get; private set; }

    /// <summary>True while the pointer is over a raycast target of some canvas (game input may ignore it then).</summary>
    public bool IsPointerOverUI => PointerOverObject is not null;

    /// <summary>The object that got the current press, until its release.</summary>
    public SceneObject? PressedObject => _pressTarget;

    public bool IsDragging => _dragging;

    public IKeyboardFocusHandler? KeyboardFocus => _focus;

    [NonSerialized]
    private long _keyboardFrame = -1;

    /// <summary>
    /// Whether a widget has the keyboard, or had it in this frame's keyboard step: Escape or Enter that
    /// takes the keyboard from a text input was the input's key, not a screen's back key, whichever of the
    /// two looks first.
    /// </summary>
    public bool KeyboardInUse => _focus is not null || (Scene is { } scene && _keyboardFrame == scene.Clock.FrameCount);

    /// <summary>The scene's event system, or null if no canvas has asked for one yet.</summary>
    public static UIEventSystem? For(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.IsAlive && !root.IsBeingDestroyed && root.Get<UIEventSystem>() is { } system)
            {
                return system;
            }
        }
        return null;
    }

    public static UIEventSystem GetOrCreate(Scene.Scene scene) =>
        For(scene) ?? scene.CreateObject(ObjectName).Add<UIEventSystem>();

    /// <summary>The top-most raycast target under a pixel position (y up), with its canvas.</summary>
    public UIGraphic? Raycast(Vector2 pixels, out Canvas? canvas)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var hit = c.Raycast(c.ScreenToCanvas(pixels));
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    /// <summary>Gives the keyboard to a widget (null: to nobody); the one that had it is told first.</summary>
    public void SetKeyboardFocus(IKeyboardFocusHandler? handler)
    {
        if (ReferenceEquals(handler, _focus))
        {
            return;
        }
        var old = _focus;
        _focus = handler;
        if (old is not null)
        {
            try
            {
                old.OnFocusLost();
            }
            catch (Exception e) when (Scene is { RethrowComponentErrors: false })
            {
                Scene.Log.Error($"{old} failed when it lost the keyboard: {e}");
            }
        }
        if (handler is not null && ReferenceEquals(_focus, handler))
        {
            try
            {
                handler.OnFocusGained();
            }
            catch (Exception e) when (Scene is { RethrowComponentErrors: false })
            {
                Scene.Log.Error($"{handler} failed when it got the keyboard: {e}");
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }
        canvas.RegistrationIndex = _nextRegistration++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void OnDisabled()
    {
        if (_hovered is not null)
        {
            var hovered = _hovered;
            _hovered = null;
            Send(hovered, Kind.Exit, null);
        }
        SetKeyboardFocus(null);
        _pressing = false;
        _dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _hasLastPosition = false;
        _wasHeld = false;
        PointerOverObject = null;
    }

    protected internal override void OnEveryFrame()
    {
        var scene = Scene!;
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            try
            {
                canvas.UpdateLayoutForPointer();
            }
            catch (Exception e) when (!scene.RethrowComponentErrors)
            {
                scene.Log.Error($"{canvas} failed in its layout: {e}");
            }
        }

        var input = scene.Input;
        ReadPointer(input, out var position, out var held);
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        var hit = Raycast(position, out var hitCanvas);
        var hitObject = hit?.Owner;
        PointerOverObject = hitObject;

        _pointer.Position = position;
        _pointer.Delta = delta;
        _pointer.ScrollDelta = 0f;
        _pointer.HitObject = hitObject;
        _pointer.DeltaTime = scene.Clock.RealFrameTime;
        _pointer.IsDragging = _dragging;

        var hoverTarget = FindHandler(hitObject, Kind.Enter);
        if (hoverTarget != _hovered)
        {
            var old = _hovered;
            _hovered = hoverTarget;
            if (old is not null)
            {
                Send(old, Kind.Exit, hitCanvas);
            }
            if (hoverTarget is not null)
            {
                Send(hoverTarget, Kind.Enter, hitCanvas);
            }
        }

        var down = held && !_wasHeld;
        var up = !held && _wasHeld;
        _wasHeld = held;

        if (down)
        {
            BeginPress(position, hitObject, hitCanvas);
        }
        else if (held && _pressing)
        {
            MovePress(position, delta);
        }
        else if (up && _pressing)
        {
            EndPress(hitObject);
        }

        var wheel = input.ScrollDelta;
        if (wheel != 0f && FindHandler(hitObject, Kind.Scroll) is { } scrollTarget)
        {
            _pointer.ScrollDelta = wheel;
            Send(scrollTarget, Kind.Scroll, hitCanvas);
            _pointer.ScrollDelta = 0f;
        }

        if (_focus is not null)
        {
            _keyboardFrame = scene.Clock.FrameCount;
            if (_focus is Component { IsActiveAndEnabled: false })
            {
                SetKeyboardFocus(null);
            }
            else
            {
                try
                {
                    _focus.OnKeyboard(input);
                }
                catch (Exception e) when (!scene.RethrowComponentErrors)
                {
                    scene.Log.Error($"{_focus} failed in its keyboard work: {e}");
                }
            }
        }
    }

    private void BeginPress(Vector2 position, SceneObject? hitObject, Canvas? hitCanvas)
    {
        _pressing = true;
        _dragging = false;
        _pressPosition = position;
        _pressCanvas = hitCanvas;
        _pointer.PressPosition = position;
        _pointer.IsDragging = false;

        if (_focus is Component focused && !IsAtOrBelow(hitObject, focused.Owner))
        {
            SetKeyboardFocus(null);
        }
        _pressTarget = FindHandler(hitObject, Kind.Press);
        _clickTarget = FindHandler(hitObject, Kind.Click);
        _dragTarget = FindHandler(hitObject, Kind.Drag);
        if (_pressTarget is not null)
        {
            Send(_pressTarget, Kind.Press, hitCanvas);
        }
    }

    private void MovePress(Vector2 position, Vector2 delta)
    {
        if (_dragTarget is null)
        {
            return;
        }
        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) < DragThreshold)
            {
                return;
            }
            _dragging = true;
            _pointer.IsDragging = true;
            if (_pressTarget is not null && _pressTarget != _dragTarget)
            {
                // The drag takes the press over: the button under the finger lets go and will not click.
                var pressed = _pressTarget;
                _pressTarget = null;
                _clickTarget = null;
                Send(pressed, Kind.Release, _pressCanvas);
            }
            Send(_dragTarget, Kind.DragBegin, _pressCanvas);
            // The first drag step carries all the movement since the press, so a list follows the finger exactly.
            _pointer.Delta = position - _pressPosition;
            Send(_dragTarget, Kind.Drag, _pressCanvas);
            _pointer.Delta = delta;
        }
        else if (delta != Vector2.Zero)
        {
            Send(_dragTarget, Kind.Drag, _pressCanvas);
        }
    }

    private void EndPress(SceneObject? hitObject)
    {
        var pressed = _pressTarget;
        var click = _clickTarget;
        var drag = _dragging ? _dragTarget : null;
        var canvas = _pressCanvas;
        _pressing = false;
        _dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _pressCanvas = null;

        if (pressed is not null)
        {
            Send(pressed, Kind.Release, canvas);
        }
        if (click is not null && FindHandler(hitObject, Kind.Click) == click)
        {
            Send(click, Kind.Click, canvas);
        }
        if (drag is not null)
        {
            _pointer.IsDragging = false;
            Send(drag, Kind.DragEnd, canvas);
        }
    }

    private static void ReadPointer(InputState input, out Vector2 position, out bool held)
    {
        held = input.GetPointerButton(PointerButton.Primary);
        position = input.PointerPosition;
        if (!held && input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            held = touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            position = touch.Position;
        }
    }

    private static bool IsAtOrBelow(SceneObject? o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The hit object or the nearest parent with a live handler of this kind, up to the canvas.</summary>
    private static SceneObject? FindHandler(SceneObject? start, Kind kind)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var canvasRoot = false;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                var c = o.GetComponentAt(i);
                if (!c.IsActiveAndEnabled || c.IsDestroyed)
                {
                    continue;
                }
                if (Handles(c, kind))
                {
                    return o;
                }
                canvasRoot |= c is Canvas { IsNested: false };
            }
            if (canvasRoot)
            {
                break;
            }
        }
        return null;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Enter or Kind.Exit => c is IPointerEnterHandler or IPointerExitHandler,
        Kind.Press or Kind.Release => c is IPointerPressHandler or IPointerReleaseHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.DragBegin or Kind.Drag or Kind.DragEnd => c is IDragHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => false,
    };

    private void Send(SceneObject target, Kind kind, Canvas? fallbackCanvas)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy)
        {
            return;
        }
        _pointer.Canvas = target.Get<UIRect>()?.Canvas ?? fallbackCanvas;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                Deliver(c, kind);
            }
            catch (Exception e) when (Scene is { RethrowComponentErrors: false })
            {
                Scene.Log.Error($"{c} failed in its {kind} handler: {e}");
            }
        }
    }

    private void Deliver(Component c, Kind kind)
    {
        switch (kind)
        {
            case Kind.Enter when c is IPointerEnterHandler h:
                h.OnPointerEnter(_pointer);
                break;
            case Kind.Exit when c is IPointerExitHandler h:
                h.OnPointerExit(_pointer);
                break;
            case Kind.Press when c is IPointerPressHandler h:
                h.OnPointerPress(_pointer);
                break;
            case Kind.Release when c is IPointerReleaseHandler h:
                h.OnPointerRelease(_pointer);
                break;
            case Kind.Click when c is IPointerClickHandler h:
                h.OnPointerClick(_pointer);
                break;
            case Kind.DragBegin when c is IDragBeginHandler h:
                h.OnDragBegin(_pointer);
                break;
            case Kind.Drag when c is IDragHandler h:
                h.OnDrag(_pointer);
                break;
            case Kind.DragEnd when c is IDragEndHandler h:
                h.OnDragEnd(_pointer);
                break;
            case Kind.Scroll when c is IScrollHandler h:
                h.OnScroll(_pointer);
                break;
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: a handful of canvases, nearly always in order already, and no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.RegistrationIndex < b.RegistrationIndex);
}
