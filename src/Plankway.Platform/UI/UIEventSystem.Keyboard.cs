namespace Plankway.Platform.UI;

// Which widget has the keyboard.
public sealed partial class UIEventSystem
{
    [NonSerialized]
    private IKeyboardFocusHandler? _focus;

    [NonSerialized]
    private long _keyboardFrame = -1;

    public IKeyboardFocusHandler? KeyboardFocus => _focus;

    /// <summary>
    /// Whether a widget has the keyboard, or had it in this frame's keyboard step: Escape or Enter that
    /// takes the keyboard from a text input was the input's key, not a screen's back key, whichever of the
    /// two looks first.
    /// </summary>
    public bool KeyboardInUse => _focus is not null || (Scene is { } scene && _keyboardFrame == scene.Clock.FrameCount);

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
}
