namespace Plankway.Platform.UI;

/// <summary>
/// A button: <see cref="OnPress"/> when the press goes down on it, <see cref="OnRelease"/> when that
/// press ends (wherever the pointer is then, or when the button is switched off while held), and
/// <see cref="OnClick"/> when it ends over the button. Press and hold is OnPress, then OnRelease.
/// Shrinks to 0.95 while pressed by default.
/// </summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    public UIButton()
    {
        PressedScale = 0.95f;
    }

    public UIEvent OnClick { get; set; } = new();

    public UIEvent OnPress { get; set; } = new();

    public UIEvent OnRelease { get; set; } = new();

    /// <summary>Clicks the button from code (keyboard shortcuts, tests): OnClick runs if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable && Scene is not null)
        {
            OnClick.Invoke(this, nameof(OnClick));
        }
    }

    void IPointerClickHandler.OnPointerClick(UIPointerEvent pointer) => Click();

    protected override void Pressed(UIPointerEvent pointer)
    {
        OnPress.Invoke(this, nameof(OnPress));
    }

    protected override void Released(UIPointerEvent? pointer)
    {
        OnRelease.Invoke(this, nameof(OnRelease));
    }
}
