using System.Numerics;

namespace Plankway.Platform.Input;

/// <summary>
/// This frame's input, filled in by the host at the start of the frame (step 1) and read by
/// the components. Edges (went down, went up) are worked out against the previous frame, so
/// a host only reports what is held; a tap shorter than a frame can be reported with
/// <see cref="MarkKeyDown"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>The primary pointer button or the first finger.</summary>
    public const string Fire1 = "Fire1";

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _forcedDown = new bool[KeyCount];
    private readonly bool[] _pointerHeld = new bool[3];
    private readonly bool[] _pointerWasHeld = new bool[3];
    private readonly Touch[] _touches = new Touch[10];
    private bool _fireWasHeld;
    private bool _fireHeld;
    private char[] _typed = new char[16];

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Pointer position in pixels, y growing upwards from the bottom of the screen.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; set; }

    public int TouchCount { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, TypedCount);

    public int TypedCount { get; private set; }

    /// <summary>Starts a new frame: what was held becomes the reference for this frame's edges.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Clear(_forcedDown);
        Array.Copy(_pointerHeld, _pointerWasHeld, _pointerHeld.Length);
        _fireWasHeld = _fireHeld;
        TouchCount = 0;
        TypedCount = 0;
        ScrollDelta = 0f;
        PointerDelta = Vector2.Zero;
    }

    /// <summary>
    /// Takes over what another scene's input last saw held (keys, pointer buttons, "Fire1", the pointer),
    /// for a host that moves the window from one scene to another: a key or button still down from the
    /// press that asked for the move is not a fresh press in the scene that takes over.
    /// </summary>
    public void CarryOver(InputState previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        Array.Copy(previous._held, _held, _held.Length);
        Array.Copy(previous._pointerHeld, _pointerHeld, _pointerHeld.Length);
        _fireHeld = previous._fireHeld;
        PointerPosition = previous.PointerPosition;
    }

    /// <summary>Finishes the host's report for the frame; derives the named buttons.</summary>
    public void EndReport()
    {
        _fireHeld = _pointerHeld[(int)PointerButton.Primary] || AnyFingerDown();
    }

    // A finger reported as ended or cancelled is already off the glass: counting it as held would put
    // the release a frame late and swallow a press on the very next frame.
    private bool AnyFingerDown()
    {
        for (var i = 0; i < TouchCount; i++)
        {
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return true;
            }
        }
        return false;
    }

    public void SetKey(Key key, bool held) => _held[(int)key] = held;

    /// <summary>Reports a key that went down this frame even if it is already up again.</summary>
    public void MarkKeyDown(Key key) => _forcedDown[(int)key] = true;

    public void SetPointerButton(PointerButton button, bool held) => _pointerHeld[(int)button] = held;

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddTouch(Touch touch)
    {
        if (TouchCount < _touches.Length)
        {
            _touches[TouchCount++] = touch;
        }
    }

    public void AddTypedChar(char c)
    {
        if (TypedCount == _typed.Length)
        {
            Array.Resize(ref _typed, _typed.Length * 2);
        }
        _typed[TypedCount++] = c;
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _forcedDown[(int)key] || (_held[(int)key] && !_wasHeld[(int)key]);

    public bool GetKeyUp(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    public bool GetPointerButton(PointerButton button) => _pointerHeld[(int)button];

    public bool GetPointerButtonDown(PointerButton button) => _pointerHeld[(int)button] && !_pointerWasHeld[(int)button];

    public bool GetPointerButtonUp(PointerButton button) => !_pointerHeld[(int)button] && _pointerWasHeld[(int)button];

    /// <summary>A named button is held: "Fire1" is the primary pointer button or the first finger.</summary>
    public bool GetButton(string name) => name == Fire1 && _fireHeld;

    public bool GetButtonDown(string name) => name == Fire1 && _fireHeld && !_fireWasHeld;

    public bool GetButtonUp(string name) => name == Fire1 && !_fireHeld && _fireWasHeld;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        }
        return _touches[index];
    }
}
