using System.Numerics;

namespace Plankway.Platform.UI;

/// <summary>
/// How one object's layout space maps onto the canvas: canvas = Offset + Scale * layout, the
/// scales of the object and everything above it folded together. And how the canvas maps onto the
/// screen: pixels = canvas * CanvasScale, with y flipped for the painter.
/// </summary>
internal readonly struct LayoutSpace
{
    public LayoutSpace(Vector2 scale, Vector2 offset, float canvasScale, float screenHeight)
    {
        Scale = scale;
        Offset = offset;
        CanvasScale = canvasScale;
        ScreenHeight = screenHeight;
    }

    public Vector2 Scale { get; }
    public Vector2 Offset { get; }
    public float CanvasScale { get; }
    public float ScreenHeight { get; }

    public Vector2 ToCanvas(Vector2 layout) => Offset + Scale * layout;

    public UIRectangle ToCanvas(in UIRectangle layout) => UIRectangle.FromMinMax(ToCanvas(layout.Min), ToCanvas(layout.Max));

    /// <summary>A canvas rectangle (y up) as screen pixels (y down, from the top-left).</summary>
    public UIRectangle ToScreen(in UIRectangle canvas) =>
        new(canvas.X * CanvasScale, ScreenHeight - canvas.YMax * CanvasScale, canvas.Width * CanvasScale, canvas.Height * CanvasScale);

    /// <summary>A layout-space point as screen pixels (y down).</summary>
    public Vector2 ToScreenPoint(Vector2 layout)
    {
        var c = ToCanvas(layout);
        return new Vector2(c.X * CanvasScale, ScreenHeight - c.Y * CanvasScale);
    }
}
