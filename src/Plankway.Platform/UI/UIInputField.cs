using Plankway.Platform.Input;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.UI;

/// <summary>
/// A one-line text input. A click gives it the keyboard (and puts the caret where the pointer was);
/// a press anywhere else, Enter or Escape takes it away again, which raises <see cref="OnEndEdit"/>.
/// While it has the keyboard, typed characters go in at the caret if the <see cref="ContentType"/> allows
/// them and the <see cref="CharacterLimit"/> is not reached; Backspace, Delete, Left and Right (which repeat
/// when held), Home and End edit and move. Every change raises <see cref="OnValueChanged"/>. The text is
/// shown in <see cref="TextComponent"/> (as dots for Password and Pin) and <see cref="Placeholder"/> shows
/// while it is empty. Text set from code is taken as given (only the limit applies).
/// </summary>
public sealed class UIInputField : UISelectable, IPointerClickHandler, IKeyboardFocusHandler
{
    /// <summary>What Password and Pin show for each character.</summary>
    public const char MaskCharacter = '\u2022';

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string _text = "";
    private UIContentType _contentType;

    [NonSerialized]
    private bool _focused;

    [NonSerialized]
    private int _caret;

    [NonSerialized]
    private double _blinkStart;

    [NonSerialized]
    private Key _repeatKey;

    [NonSerialized]
    private double _repeatAt;

    [NonSerialized]
    private string? _displayedFrom;

    [NonSerialized]
    private UIContentType _displayedAs;

    private UIText? _textComponent;
    private UIGraphic? _placeholder;

    /// <summary>The text that shows what was typed (a child, usually, clipped by this object's rectangle).</summary>
    public UIText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            _displayedFrom = null;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty ("Enter a name...").</summary>
    public UIGraphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public UIContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            UpdateDisplay();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>For <see cref="UIContentType.Custom"/>: given the text, the caret position and a typed character, the character to insert or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? CustomValidator { get; set; }

    /// <summary>Passes the text after every change.</summary>
    public UIEvent<string> OnValueChanged { get; set; } = new();

    /// <summary>Passes the text when the input loses the keyboard.</summary>
    public UIEvent<string> OnEndEdit { get; set; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused => _focused;

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    /// <summary>Takes the keyboard, as a click would.</summary>
    public void Focus()
    {
        if (IsInteractable && Scene is not null)
        {
            UIEventSystem.GetOrCreate(Scene).SetKeyboardFocus(this);
        }
    }

    /// <summary>Gives the keyboard up, which raises <see cref="OnEndEdit"/>.</summary>
    public void Unfocus()
    {
        if (_focused && Scene is not null && UIEventSystem.For(Scene) is { } system && ReferenceEquals(system.KeyboardFocus, this))
        {
            system.SetKeyboardFocus(null);
        }
        else
        {
            _focused = false;
        }
    }

    void IPointerClickHandler.OnPointerClick(UIPointerEvent pointer)
    {
        if (!IsInteractable)
        {
            return;
        }
        Focus();
        if (_focused && TextComponent is { IsAlive: true } text)
        {
            CaretPosition = text.IndexAt(pointer.CanvasPosition);
        }
    }

    void IKeyboardFocusHandler.OnFocusGained()
    {
        _focused = true;
        _caret = _text.Length;
        _repeatKey = Key.None;
        RestartBlink();
    }

    void IKeyboardFocusHandler.OnFocusLost()
    {
        if (!_focused)
        {
            return;
        }
        _focused = false;
        _repeatKey = Key.None;
        if (Scene is not null)
        {
            OnEndEdit.Invoke(_text, this, nameof(OnEndEdit));
        }
    }

    void IKeyboardFocusHandler.OnKeyboard(InputState input)
    {
        if (!IsInteractable)
        {
            Unfocus();
            return;
        }
        var before = _text;
        var typed = input.TypedText;
        for (var i = 0; i < typed.Length; i++)
        {
            Insert(typed[i]);
        }
        var now = Scene!.Clock.RealTimeAsDouble;
        Repeatable(input, Key.Backspace, now);
        Repeatable(input, Key.Delete, now);
        Repeatable(input, Key.Left, now);
        Repeatable(input, Key.Right, now);
        if (input.GetKeyDown(Key.Home))
        {
            Move(0);
        }
        if (input.GetKeyDown(Key.End))
        {
            Move(_text.Length);
        }
        if (!ReferenceEquals(before, _text))
        {
            UpdateDisplay();
            OnValueChanged.Invoke(_text, this, nameof(OnValueChanged));
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            Unfocus();
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        // A canvas lays out every frame while it holds a field: the caret blinks by the clock.
        LayoutInputs.Switched(this);
        _displayedFrom = null;
        UpdateDisplay();
    }

    protected internal override void OnDisabled()
    {
        Unfocus();
        LayoutInputs.Switched(this);
        base.OnDisabled();
    }

    /// <summary>The caret's rectangle in screen pixels for the painter, empty while hidden or blinking off.</summary>
    internal UIRectangle CaretForPainter(out Color color)
    {
        color = CaretColor;
        if (!_focused || TextComponent is not { IsAlive: true, IsActiveAndEnabled: true } text || Scene is null)
        {
            return default;
        }
        if (CaretBlinkRate > 0f)
        {
            var period = 1.0 / CaretBlinkRate;
            var phase = (Scene.Clock.RealTimeAsDouble - _blinkStart) % period;
            if (phase >= period * 0.5)
            {
                return default;
            }
        }
        return text.CaretScreenRect(_caret, CaretWidth);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateDisplay();
        if (notify && Scene is not null)
        {
            OnValueChanged.Invoke(_text, this, nameof(OnValueChanged));
        }
    }

    private void Insert(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
        {
            return;
        }
        var accepted = _contentType == UIContentType.Custom && CustomValidator is { } custom
            ? custom(_text, _caret, c)
            : UITextValidation.Validate(_contentType, _text, _caret, c);
        if (accepted == '\0')
        {
            return;
        }
        _text = string.Concat(_text.AsSpan(0, _caret), new ReadOnlySpan<char>(in accepted), _text.AsSpan(_caret));
        _caret++;
        RestartBlink();
    }

    private void Repeatable(InputState input, Key key, double now)
    {
        if (input.GetKeyDown(key))
        {
            Act(key);
            _repeatKey = input.GetKey(key) ? key : Key.None;
            _repeatAt = now + RepeatDelay;
        }
        else if (_repeatKey == key)
        {
            if (!input.GetKey(key))
            {
                _repeatKey = Key.None;
            }
            else if (now >= _repeatAt)
            {
                Act(key);
                _repeatAt = now + RepeatInterval;
            }
        }
    }

    private void Act(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
                break;
            case Key.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, 1);
                break;
            case Key.Left:
                Move(_caret - 1);
                break;
            case Key.Right:
                Move(_caret + 1);
                break;
        }
        RestartBlink();
    }

    private void Move(int caret)
    {
        _caret = Math.Clamp(caret, 0, _text.Length);
        RestartBlink();
    }

    private void RestartBlink() => _blinkStart = Scene?.Clock.RealTimeAsDouble ?? 0.0;

    private void UpdateDisplay()
    {
        if (Placeholder is { IsAlive: true } placeholder && placeholder.IsEnabled != (_text.Length == 0))
        {
            placeholder.IsEnabled = _text.Length == 0;
        }
        if (TextComponent is not { IsAlive: true } text || (ReferenceEquals(_displayedFrom, _text) && _displayedAs == _contentType))
        {
            return;
        }
        _displayedFrom = _text;
        _displayedAs = _contentType;
        text.Text = UITextValidation.IsMasked(_contentType) ? new string(MaskCharacter, _text.Length) : _text;
    }
}
