/*
 * Turns the state of one pointer into handler calls. OnEveryFrame calls ReadPointer, then at most
 * one of BeginPress, MovePress and EndPress, depending on how the held state changed since the
 * last frame. BeginPress picks the targets with FindHandler and keeps them in fields, so drags and
 * the release reach the same objects wherever the pointer goes. Send passes an event to the
 * target's components through Deliver. All events share one UIPointerEvent, so its values must be
 * set before each Send.
 */
using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

// The pointer: hover, press, drag and release, and the handlers that hear of them.
public sealed partial class UIEventSystem
{
    private readonly UIPointerEvent _pointer = new();

    /// <summary>
    /// Held state of the previous frame; comparing it with the current one gives the down and up
    /// edges.
    /// </summary>
    [NonSerialized]
    private bool _wasHeld;

    /// <summary>
    /// While false, the frame's delta is zero, so the first reading causes no jump.
    /// </summary>
    [NonSerialized]
    private bool _hasLastPosition;

    [NonSerialized]
    private Vector2 _lastPosition;

    [NonSerialized]
    private Vector2 _pressPosition;

    /// <summary>
    /// True from press to release even if the press hit nothing.
    /// </summary>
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

    private void BeginPress(Vector2 position, SceneObject? hitObject, Canvas? hitCanvas)
    {
        _pressing = true;
        _dragging = false;
        _pressPosition = position;
        _pressCanvas = hitCanvas;
        _pointer.PressPosition = position;
        _pointer.IsDragging = false;

        // Runs before the press is sent, so a handler that takes the focus during the press keeps
        // it.
        if (_focus is Component focused && !IsAtOrBelow(hitObject, focused.Owner))
        {
            SetKeyboardFocus(null);
        }
        // The three targets can differ: on a button inside a list, press and click may find the
        // button and drag the list.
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
            // With a threshold of 10, moving by (6, 7) is about 9.2 and waits; (6, 8) is exactly
            // 10 and starts the drag.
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
                // Cleared before the release is sent, so EndPress does not send a second one.
                _pressTarget = null;
                _clickTarget = null;
                Send(pressed, Kind.Release, _pressCanvas);
            }
            Send(_dragTarget, Kind.DragBegin, _pressCanvas);
            // The first drag step carries all the movement since the press, so a list follows the finger exactly.
            _pointer.Delta = position - _pressPosition;
            Send(_dragTarget, Kind.Drag, _pressCanvas);
            // Puts the frame's own delta back, since a scroll later in this frame uses the same
            // event object.
            _pointer.Delta = delta;
        }
        else if (delta != Vector2.Zero)
        {
            Send(_dragTarget, Kind.Drag, _pressCanvas);
        }
    }

    private void EndPress(SceneObject? hitObject)
    {
        // The press is copied and cleared before any handler runs, so handlers already see
        // PressedObject as null and the system's IsDragging as false.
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
        // The click needs the same handler under the pointer at both ends. A drag handled by the
        // pressed object itself does not cancel it.
        if (click is not null && FindHandler(hitObject, Kind.Click) == click)
        {
            Send(click, Kind.Click, canvas);
        }
        // Drag end comes last; the event's IsDragging stays true through the release and click of
        // a drag.
        if (drag is not null)
        {
            _pointer.IsDragging = false;
            Send(drag, Kind.DragEnd, canvas);
        }
    }

    /// <summary>
    /// The button wins over touch. A first finger in any other phase still supplies its position,
    /// so the release happens where it lifted.
    /// </summary>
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

    /// <summary>
    /// A null start gives false, so pressing empty space drops the focus.
    /// </summary>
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
            // Checked after the whole component loop, so a handler on the root canvas's own object
            // is still found.
            if (canvasRoot)
            {
                break;
            }
        }
        return null;
    }

    /// <summary>
    /// Paired kinds share a test: an object with only an exit or release handler still becomes the
    /// target. Drags require IDragHandler; begin and end handlers alone do not qualify.
    /// </summary>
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
        // The target may have died or been deactivated since it was chosen; the event is then
        // dropped.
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
            // Catching per component lets the rest still hear the event. With
            // RethrowComponentErrors on, or no scene, the exception leaves and stops the loop.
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
        // A component without the matching interface fits no case and is passed over.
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
}
