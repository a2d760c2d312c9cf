using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.UI;

/// <summary>
/// An on-screen stick: this object's rectangle is the base and <see cref="Knob"/> the knob that the
/// pointer or a finger drags about. Press and drag come through the UI event system like any widget's,
/// so a press that lands on the stick steers and one beside it does not. <see cref="InputVector"/> is
/// the knob's offset from the base's centre over the knob's travel (<see cref="Range"/>), up to 1 long,
/// x to the right and y up the screen; it springs back to zero when the press ends.
/// <para>The keyboard pushes the stick too: W, A, S, D and the arrow keys give full deflection along the
/// pressed axes (a diagonal is normalised) while no press holds it, and it springs back when the last of
/// them comes up. Code may write the vector (the knob follows), which is how a game holds the stick at
/// rest while nobody may play.</para>
/// <para>With a <see cref="UIGroup"/> on its object the stick can rest faintly (<see cref="IdleAlpha"/>)
/// and come up in full while it is pushed, so that a stick nobody may use stays in the background.</para>
/// <para>The knob is placed by its anchored position, so it should be anchored to the base's centre.</para>
/// </summary>
public sealed class UIJoystick : UISelectable, IDragHandler
{
    [NonSerialized]
    private Vector2 _input;

    [NonSerialized]
    private bool _byKeys;

    [NonSerialized]
    private UIGroup? _group;

    /// <summary>The knob's rectangle, anchored at the base's centre; it moves with the vector.</summary>
    public UIRect? Knob { get; set; }

    /// <summary>How far the knob travels at full deflection, in the base's canvas units; 0 for half the base's width.</summary>
    public float Range { get; set; }

    /// <summary>Whether W A S D and the arrow keys push the stick.</summary>
    public bool KeyboardControl { get; set; } = true;

    /// <summary>The alpha of the stick's group while it is at rest; 1 leaves it as it is.</summary>
    public float IdleAlpha { get; set; } = 1f;

    /// <summary>Real seconds to fade between resting and pushed.</summary>
    public float FadeSeconds { get; set; } = 0.15f;

    /// <summary>The stick's deflection: x right, y up, at most 1 long. Writing it moves the knob.</summary>
    public Vector2 InputVector
    {
        get => _input;
        set => SetInput(value);
    }

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    /// <summary>The knob's travel as laid out on screen, in canvas units (the base's scale included); 0 before the first layout.</summary>
    public float CanvasRange
    {
        get
        {
            if (Rect is not { IsLaidOut: true } rect || rect.LayoutRect.Width <= 0f)
            {
                return 0f;
            }
            return LocalRange(rect) * rect.CanvasRect.Width / rect.LayoutRect.Width;
        }
    }

    /// <summary>The pixel position (y up, as input reports it) that deflects the stick by <paramref name="input"/>; the centre before the first layout.</summary>
    public Vector2 PointerPositionFor(Vector2 input)
    {
        if (Rect is not { IsLaidOut: true } rect || rect.Canvas is not { } canvas)
        {
            return Vector2.Zero;
        }
        return (rect.CanvasRect.Center + input * CanvasRange) * canvas.Scale;
    }

    void IDragHandler.OnDrag(UIPointerEvent pointer)
    {
        if (IsInteractable && IsPressed)
        {
            SetFromPointer(pointer);
        }
    }

    protected override void Pressed(UIPointerEvent pointer)
    {
        _byKeys = false;
        SetFromPointer(pointer);
    }

    protected override void Released(UIPointerEvent? pointer) => SetInput(Vector2.Zero);

    protected internal override void OnEveryFrame()
    {
        base.OnEveryFrame();
        ReadKeys();
        Fade();
    }

    private void ReadKeys()
    {
        if (!KeyboardControl || IsPressed || Scene is not { } scene)
        {
            return;
        }
        var keys = scene.Input;
        var x = Axis(keys, Key.D, Key.Right) - Axis(keys, Key.A, Key.Left);
        var y = Axis(keys, Key.W, Key.Up) - Axis(keys, Key.S, Key.Down);
        if ((x != 0f || y != 0f) && IsInteractable)
        {
            var pushed = new Vector2(x, y);
            SetInput(x != 0f && y != 0f ? Vector2.Normalize(pushed) : pushed);
            _byKeys = true;
        }
        else if (_byKeys)
        {
            // Only the keys' own push springs back here: a vector written by code stays as written.
            _byKeys = false;
            SetInput(Vector2.Zero);
        }
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _byKeys = false;
        SetInput(Vector2.Zero);
    }

    private void Fade()
    {
        if (IdleAlpha >= 1f && _group is null)
        {
            return;
        }
        var group = _group is { IsAlive: true } ? _group : _group = Get<UIGroup>();
        if (group is null)
        {
            return;
        }
        var target = IsPressed || _input != Vector2.Zero ? 1f : MathX.Clamp01(IdleAlpha);
        var step = FadeSeconds > 0f ? (Scene?.Clock.RealFrameTime ?? 0f) / FadeSeconds : 1f;
        group.Alpha = MathX.MoveTowards(group.Alpha, target, step);
    }

    private static float Axis(InputState keys, Key letter, Key arrow) => keys.GetKey(letter) || keys.GetKey(arrow) ? 1f : 0f;

    private float LocalRange(UIRect rect) => Range > 0f ? Range : rect.LayoutRect.Width * 0.5f;

    private void SetFromPointer(UIPointerEvent pointer)
    {
        if (Rect is not { IsLaidOut: true } rect)
        {
            return;
        }
        var range = CanvasRange;
        if (range <= 0f)
        {
            return;
        }
        SetInput((pointer.CanvasPosition - rect.CanvasRect.Center) / range);
    }

    private void SetInput(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            return;
        }
        _input = MathX.ClampLength(value, 1f);
        if (Knob is { IsAlive: true } knob)
        {
            var range = Rect is { } rect ? LocalRange(rect) : Range;
            knob.AnchoredPosition = _input * range;
        }
    }
}
