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
public sealed partial class UIEventSystem : Component
{
    public const string ObjectName = "UI Events";

    /// <summary>Font metrics for text layout; the desktop host sets its real fonts' here.</summary>
    [field: NonSerialized]
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object of the raycast target under the pointer this frame, if any.</summary>
    [field: NonSerialized]
    public SceneObject? PointerOverObject { get; private set; }

    /// <summary>True while the pointer is over a raycast target of some canvas (game input may ignore it then).</summary>
    public bool IsPointerOverUI => PointerOverObject is not null;

    /// <summary>The object that got the current press, until its release.</summary>
    public SceneObject? PressedObject => _pressTarget;

    public bool IsDragging => _dragging;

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
}
