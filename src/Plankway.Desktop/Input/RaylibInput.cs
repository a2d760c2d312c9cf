using System.Numerics;
using Plankway.Platform.Input;
using Raylib_cs;

namespace Plankway.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and touch screen as our input state. Positions are in render pixels
/// with y growing upwards. A held primary mouse button also reports the first finger, so steering by
/// dragging works the same with a mouse as on a phone.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly PointerTouch _pointerTouch = new();
    private readonly FingerTracker _fingers = new();

    public void Poll(InputState input)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        // Mouse and touch come in window coordinates, which differ from render pixels on a high-DPI screen.
        var toPixels = new Vector2(width / (float)Math.Max(1, Raylib.GetScreenWidth()), height / (float)Math.Max(1, Raylib.GetScreenHeight()));

        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        }
        // The queue keeps keys that went down and up again between two frames.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToKey(code);
            if (key != Key.None)
            {
                input.MarkKeyDown(key);
            }
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            AddTyped(input, c);
        }

        var mouse = ToPixels(Raylib.GetMousePosition(), toPixels, height);
        input.MovePointer(mouse);
        var primary = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetPointerButton(PointerButton.Primary, primary);
        input.SetPointerButton(PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.ScrollDelta = Raylib.GetMouseWheelMove();

        var fromMouse = _pointerTouch.Update(primary, mouse);
        if (fromMouse is { } touch)
        {
            input.AddTouch(touch);
        }
        else
        {
            // Real fingers only while the mouse is not already playing the first finger: on a desktop
            // raylib reports the pressed mouse as a touch point too.
            _fingers.Begin();
            var count = Raylib.GetTouchPointCount();
            for (var i = 0; i < count && i < FingerTracker.MaxFingers; i++)
            {
                var position = ToPixels(Raylib.GetTouchPosition(i), toPixels, height);
                input.AddTouch(_fingers.Report(Raylib.GetTouchPointId(i), position));
            }
            _fingers.EndFrame(input);
        }
    }

    private static Vector2 ToPixels(Vector2 window, Vector2 toPixels, int height) =>
        new(window.X * toPixels.X, height - window.Y * toPixels.Y);

    private static void AddTyped(InputState input, int codepoint)
    {
        if (codepoint < 0x10000)
        {
            input.AddTypedChar((char)codepoint);
            return;
        }
        // Outside the basic plane a character takes two UTF-16 units.
        var v = codepoint - 0x10000;
        input.AddTypedChar((char)(0xD800 + (v >> 10)));
        input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
    }
}
