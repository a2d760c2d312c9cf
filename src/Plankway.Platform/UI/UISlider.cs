using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Its value
/// always lies between the two (whichever is smaller counts as the bottom while they are the wrong way
/// round, so setting the maximum first and then the minimum ends in range), is rounded to a whole number
/// with <see cref="WholeNumbers"/> (halves to even), and <see cref="OnValueChanged"/> passes it only when
/// it actually changes. Pressing or dragging on the slider's rectangle sets the value from the pointer's x.
/// The fill's right anchor and the handle's anchors follow the value.
/// <para>On a template (no scene yet) values are kept as written, so the order of the fields does not
/// matter; they are brought in range, silently, when the copy first comes alive.</para>
/// </summary>
public sealed class UISlider : UISelectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private UIRect? _fillRect;
    private UIRect? _handleRect;

    /// <summary>Stretched from the left edge to the value (its right anchor is the normalised value).</summary>
    public UIRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value (both its x anchors are the normalised value).</summary>
    public UIRect? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public UIEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>The press on the slider ended (let go, or the slider switched off mid-drag), with the value it ended on.</summary>
    public UIEvent<float> OnReleased { get; set; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            if (float.IsNaN(value) || _minValue == value)
            {
                return;
            }
            _minValue = value;
            Refresh(notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            if (float.IsNaN(value) || _maxValue == value)
            {
                return;
            }
            _maxValue = value;
            Refresh(notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value)
            {
                return;
            }
            _wholeNumbers = value;
            Refresh(notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 (minimum) to 1 (maximum).</summary>
    public float NormalizedValue
    {
        get
        {
            var (low, high) = Range;
            return high == low ? 0f : MathX.Clamp01((_value - low) / (high - low));
        }
        set
        {
            var (low, high) = Range;
            Value = MathX.LerpUnclamped(low, high, MathX.Clamp01(value));
        }
    }

    private (float Low, float High) Range => _minValue <= _maxValue ? (_minValue, _maxValue) : (_maxValue, _minValue);

    private bool IsLive => Scene is not null;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IDragHandler.OnDrag(UIPointerEvent pointer)
    {
        if (IsInteractable && IsPressed)
        {
            SetFromPointer(pointer);
        }
    }

    protected override void Pressed(UIPointerEvent pointer) => SetFromPointer(pointer);

    protected override void Released(UIPointerEvent? pointer) => OnReleased.Invoke(_value, this, nameof(OnReleased));

    protected internal override void OnActivated()
    {
        // Values written on a template come in as they were written; bring them in range now.
        _value = Constrain(_value);
        UpdateVisuals();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void SetFromPointer(UIPointerEvent pointer)
    {
        if (Rect is not { } rect || rect.CanvasRect.Width <= 0f)
        {
            return;
        }
        var r = rect.CanvasRect;
        NormalizedValue = (pointer.CanvasPosition.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            return;
        }
        if (!IsLive)
        {
            _value = value;
            return;
        }
        var constrained = Constrain(value);
        if (constrained == _value)
        {
            return;
        }
        _value = constrained;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(_value, this, nameof(OnValueChanged));
        }
    }

    private void Refresh(bool notify)
    {
        if (!IsLive)
        {
            return;
        }
        var constrained = Constrain(_value);
        if (constrained == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = constrained;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(_value, this, nameof(OnValueChanged));
        }
    }

    private float Constrain(float value)
    {
        var (low, high) = Range;
        var v = MathX.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            var whole = MathX.Round(v);
            // Rounding must not leave the range when its ends are not whole (0.5 to 2.5 rounds inside it).
            if (whole < low)
            {
                whole = MathF.Ceiling(low);
            }
            else if (whole > high)
            {
                whole = MathF.Floor(high);
            }
            // A range with no whole number in it keeps the plain value.
            v = whole >= low && whole <= high ? whole : v;
        }
        return v;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fillRect is { IsAlive: true } fill)
        {
            var min = new Vector2(0f, fill.AnchorMin.Y);
            var max = new Vector2(n, fill.AnchorMax.Y);
            if (fill.AnchorMin != min)
            {
                fill.AnchorMin = min;
            }
            if (fill.AnchorMax != max)
            {
                fill.AnchorMax = max;
            }
        }
        if (_handleRect is { IsAlive: true } handle)
        {
            var min = new Vector2(n, handle.AnchorMin.Y);
            var max = new Vector2(n, handle.AnchorMax.Y);
            if (handle.AnchorMin != min)
            {
                handle.AnchorMin = min;
            }
            if (handle.AnchorMax != max)
            {
                handle.AnchorMax = max;
            }
        }
    }
}
