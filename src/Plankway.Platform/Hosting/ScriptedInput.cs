using System.Numerics;
using Plankway.Platform.Input;

namespace Plankway.Platform.Hosting;

/// <summary>
/// Input for headless runs: a test or a bot says what is held, and it stays held until
/// released, exactly as a device would report it. Touches follow the pointer of a drag.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    // By key, as the input state keeps them: every frame reports every key, held or not.
    private readonly bool[] _held = new bool[AllKeys.Length];
    private readonly List<Key> _taps = new();
    private readonly List<char> _typed = new();
    private bool _primaryHeld;
    private bool _touching;
    private bool _touchBegan;
    private Vector2 _pointer;
    private Vector2 _lastTouchPosition;
    private Vector2 _pendingScroll;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>When set, a held primary button also reports the first finger, as a phone would.</summary>
    public bool PointerActsAsTouch { get; set; } = true;

    public Vector2 Pointer => _pointer;

    public void Hold(Key key) => _held[Index(key)] = true;

    public void Release(Key key) => _held[Index(key)] = false;

    private static int Index(Key key) =>
        (uint)key < (uint)AllKeys.Length ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of the keyboard");

    /// <summary>A key that goes down and up within one frame.</summary>
    public void Tap(Key key) => _taps.Add(key);

    public void Type(string text) => _typed.AddRange(text);

    public void Scroll(float amount) => _pendingScroll.Y += amount;

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PressPointer(Vector2 position)
    {
        _pointer = position;
        _primaryHeld = true;
        if (PointerActsAsTouch)
        {
            _touching = true;
            _touchBegan = true;
            _lastTouchPosition = position;
        }
    }

    public void ReleasePointer()
    {
        _primaryHeld = false;
    }

    public void Poll(InputState input)
    {
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        foreach (var key in AllKeys)
        {
            input.SetKey(key, _held[(int)key]);
        }
        foreach (var key in _taps)
        {
            input.MarkKeyDown(key);
        }
        _taps.Clear();
        foreach (var c in _typed)
        {
            input.AddTypedChar(c);
        }
        _typed.Clear();
        input.ScrollDelta = _pendingScroll.Y;
        _pendingScroll = Vector2.Zero;

        input.MovePointer(_pointer);
        input.SetPointerButton(PointerButton.Primary, _primaryHeld);

        if (_touching)
        {
            var delta = _pointer - _lastTouchPosition;
            TouchPhase phase;
            if (_touchBegan)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
            }
            else if (!_primaryHeld)
            {
                phase = TouchPhase.Ended;
            }
            else
            {
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            input.AddTouch(new Touch(0, _pointer, delta, phase));
            _lastTouchPosition = _pointer;
            _touchBegan = false;
            if (phase == TouchPhase.Ended)
            {
                _touching = false;
            }
        }
    }
}
