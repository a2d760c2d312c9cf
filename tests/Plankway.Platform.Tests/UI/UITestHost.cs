/*
 * Gives the UI tests a scene without a window, builds rectangles, images and buttons on its
 * canvas, and plays the user by feeding pointer input. Each pointer helper changes the input and
 * then steps the host one frame, so the UI has handled the change when the helper returns. Sizes
 * and positions are in canvas units, pointer positions in screen pixels with y up; PixelsOf turns
 * one into the other. ErrorCount reads the scene's log, which is where failed UI calls show up.
 */
using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

/// <summary>A headless scene with one canvas, helpers to build rectangles in code and to drive the pointer in pixels.</summary>
internal sealed class UITestHost
{
    public UITestHost(int width = 540, int height = 960)
    {
        // The host comes first because Scene is read from it, and the screen size is set before
        // the canvas is created. Tests with fixed pixel positions such as (270, 480) rely on the
        // default size.
        Host = new HeadlessHost();
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Root = Scene.CreateObject("Canvas");
        Canvas = Root.Add<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Platform.Scene.Scene Scene => Host.Scene;

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public UIEventSystem Events => UIEventSystem.For(Scene)!;

    public UIRect Rect(SceneObject? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        // A null parent means the canvas object itself. The position goes to the object's
        // placement, not to the UIRect.
        var o = Scene.CreateObject(name, parent ?? Root);
        var rect = o.Add<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Size = size;
        o.Placement.LocalPosition = new Vector3(position, 0f);
        return rect;
    }

    /// <summary>A fixed-size rectangle whose centre is <paramref name="center"/> canvas units from the parent's centre.</summary>
    public UIRect Box(SceneObject? parent, string name, Vector2 center, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, center);

    public UIImage Image(UIRect rect, Color? color = null)
    {
        var image = rect.Owner.Add<UIImage>();
        image.Color = color ?? Color.White;
        return image;
    }

    public UIButton Button(SceneObject? parent, string name, Vector2 center, Vector2 size)
    {
        var rect = Box(parent, name, center, size);
        Image(rect);
        return rect.Owner.Add<UIButton>();
    }

    /// <summary>The centre of a laid-out rectangle in input pixels (y up).</summary>
    public Vector2 PixelsOf(UIRect rect) => rect.CanvasRect.Center * Canvas.Scale;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// The step belongs to the press: if press and release were both set before a step, they would
    /// share one frame.
    /// </summary>
    public void Press(Vector2 pixels)
    {
        Host.Input.PressPointer(pixels);
        Host.Step();
    }

    public void MoveTo(Vector2 pixels)
    {
        Host.Input.MovePointer(pixels);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.ReleasePointer();
        Host.Step();
    }

    public void Click(Vector2 pixels)
    {
        Press(pixels);
        Release();
    }

    public void Click(UIRect rect) => Click(PixelsOf(rect));

    /// <summary>Presses at one point, moves in steps to another, and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        // The press has already happened at the start, so the moves begin at 1: with 5 steps they
        // land at 0.2, 0.4, 0.6, 0.8 and 1 of the way, the last exactly on the target. The cast to
        // float matters, since whole-number division would give 0 until the last step. With 0
        // steps the pointer is let go where it was pressed.
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        Release();
    }

    /// <summary>
    /// Counts entries at error level only, so a warning with the same text is left out; the match
    /// is case-sensitive.
    /// </summary>
    public int ErrorCount(string containing)
    {
        var log = Scene.Log;
        var count = 0;
        for (var i = 0; i < log.Count; i++)
        {
            if (log[i].Level == LogLevel.Error && log[i].Text.Contains(containing, StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }
}
