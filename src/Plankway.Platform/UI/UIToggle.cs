namespace Plankway.Platform.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>, the <see cref="Checkmark"/> graphic shows while it
/// is on, and <see cref="OnValueChanged"/> passes the new state whenever it changes (not when set to what it is).
/// </summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    private bool _isOn;
    private UIGraphic? _checkmark;

    /// <summary>Shown while on (the graphic is enabled and disabled).</summary>
    public UIGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public UIEvent<bool> OnValueChanged { get; set; } = new();

    public void SetIsOnWithoutNotify(bool isOn) => Set(isOn, notify: false);

    void IPointerClickHandler.OnPointerClick(UIPointerEvent pointer)
    {
        if (IsInteractable)
        {
            IsOn = !_isOn;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowCheckmark();
    }

    private void Set(bool isOn, bool notify)
    {
        if (_isOn == isOn)
        {
            return;
        }
        _isOn = isOn;
        ShowCheckmark();
        if (notify && Scene is not null)
        {
            OnValueChanged.Invoke(isOn, this, nameof(OnValueChanged));
        }
    }

    private void ShowCheckmark()
    {
        if (_checkmark is { IsAlive: true } checkmark && checkmark.IsEnabled != _isOn)
        {
            checkmark.IsEnabled = _isOn;
        }
    }
}
