using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// What buttons, sliders, toggles and text inputs share: they can be switched off
/// (<see cref="Interactable"/>, or a <see cref="UIGroup"/> above), they tint their
/// <see cref="TargetGraphic"/> for normal, hover, pressed and disabled, and they can shrink a little
/// while pressed (<see cref="PressedScale"/>) for a game-like feel. Colour and scale ease over
/// <see cref="FadeDuration"/> of real time, so they still answer while the game is paused.
/// </summary>
public abstract class UISelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerPressHandler, IPointerReleaseHandler
{
    [NonSerialized]
    private bool _hovered;

    [NonSerialized]
    private bool _pressed;

    [NonSerialized]
    private bool _snap = true;

    [NonSerialized]
    private UIRect? _rect;

    [NonSerialized]
    private Color _fromColor;

    [NonSerialized]
    private Color _toColor;

    [NonSerialized]
    private float _fromScale = 1f;

    [NonSerialized]
    private float _toScale = 1f;

    [NonSerialized]
    private float _progress = 1f;

    [NonSerialized]
    private UIGraphic? _ownGraphic;

    /// <summary>The graphic tinted by state; when null, the first graphic on this object.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Real seconds to ease from one state's colour and scale to the next; 0 for at once.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>Scale of the widget and everything below it while pressed (1: no change).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Usable now: switched on, active, and no group above forbids it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && (Rect?.GroupInteractable ?? true);

    public bool IsHovered => _hovered;

    /// <summary>A press went down on this widget and has not come up yet.</summary>
    public bool IsPressed => _pressed;

    /// <summary>This object's rectangle.</summary>
    protected UIRect? Rect => _rect is { IsAlive: true } ? _rect : _rect = Owner.Get<UIRect>();

    private UIGraphic? Graphic
    {
        get
        {
            if (TargetGraphic is { IsAlive: true } target)
            {
                return target;
            }
            return _ownGraphic is { IsAlive: true } ? _ownGraphic : _ownGraphic = Owner.Get<UIGraphic>();
        }
    }

    void IPointerEnterHandler.OnPointerEnter(UIPointerEvent pointer) => _hovered = true;

    void IPointerExitHandler.OnPointerExit(UIPointerEvent pointer) => _hovered = false;

    void IPointerPressHandler.OnPointerPress(UIPointerEvent pointer)
    {
        if (!IsInteractable)
        {
            return;
        }
        _pressed = true;
        Pressed(pointer);
    }

    void IPointerReleaseHandler.OnPointerRelease(UIPointerEvent pointer)
    {
        if (!_pressed)
        {
            return;
        }
        _pressed = false;
        Released(pointer);
    }

    /// <summary>The press went down on this widget (it is interactable).</summary>
    protected virtual void Pressed(UIPointerEvent pointer)
    {
    }

    /// <summary>The press that went down here ended; null when it ended because the widget was switched off.</summary>
    protected virtual void Released(UIPointerEvent? pointer)
    {
    }

    protected internal override void OnEnabled()
    {
        _snap = true;
        UpdateLook(0f);
    }

    protected internal override void OnDisabled()
    {
        _hovered = false;
        if (_pressed)
        {
            // A held step button that goes away must still end its hold.
            _pressed = false;
            Released(null);
        }
        if (Graphic is { } graphic)
        {
            graphic.Tint = IsAlive && Interactable ? NormalColor : DisabledColor;
        }
        if (Rect is { } rect)
        {
            rect.PressScale = 1f;
        }
    }

    protected internal override void OnEveryFrame()
    {
        UpdateLook(Scene?.Clock.RealFrameTime ?? 0f);
    }

    private void UpdateLook(float dt)
    {
        var interactable = IsInteractable;
        var pressed = interactable && _pressed && _hovered;
        var color = !interactable ? DisabledColor : pressed ? PressedColor : _hovered ? HoverColor : NormalColor;
        var scale = pressed ? PressedScale : 1f;
        var graphic = Graphic;
        var rect = Rect;
        if (color != _toColor || scale != _toScale)
        {
            // A new state: ease from wherever the look is now.
            _fromColor = graphic?.Tint ?? color;
            _fromScale = rect?.PressScale ?? scale;
            _toColor = color;
            _toScale = scale;
            _progress = 0f;
        }
        _progress = _snap || FadeDuration <= 0f ? 1f : MathX.Clamp01(_progress + dt / FadeDuration);
        _snap = false;
        if (graphic is not null)
        {
            graphic.Tint = _progress >= 1f ? _toColor : Color.Lerp(_fromColor, _toColor, _progress);
        }
        if (rect is not null)
        {
            rect.PressScale = _progress >= 1f ? _toScale : MathX.Lerp(_fromScale, _toScale, _progress);
        }
    }
}
