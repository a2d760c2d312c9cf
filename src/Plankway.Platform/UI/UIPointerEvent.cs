using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// What a pointer handler is told. One object per event system, filled in again for every call, so
/// a handler reads it during the call and keeps nothing of it. Positions are screen pixels with
/// y up (as input reports them); the canvas variants are in the canvas units of the object's canvas.
/// </summary>
public sealed class UIPointerEvent
{
    internal UIPointerEvent()
    {
    }

    /// <summary>Where the pointer is, in pixels (y up from the bottom of the screen).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (notches; positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The canvas of the object being told (the canvas hit at the press for press, drag and release).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The object the pointer is over now (the raycast target's object), if any.</summary>
    public SceneObject? HitObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Real seconds of this frame, for handlers that measure speed (a scroll view's fling).</summary>
    public float DeltaTime { get; internal set; }

    public Vector2 CanvasPosition => Canvas is null ? Position : Canvas.ScreenToCanvas(Position);

    public Vector2 CanvasDelta => Canvas is null || Canvas.Scale == 0f ? Delta : Delta / Canvas.Scale;

    public Vector2 PressCanvasPosition => Canvas is null ? PressPosition : Canvas.ScreenToCanvas(PressPosition);
}
