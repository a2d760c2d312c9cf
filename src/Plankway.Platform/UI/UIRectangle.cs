using System.Globalization;
using System.Numerics;

namespace Plankway.Platform.UI;

/// <summary>
/// An axis-aligned rectangle. In canvas units it is measured from the bottom-left corner of the
/// screen with y up (X, Y is the bottom-left corner); in screen pixels for the painter it is
/// measured from the top-left corner with y down (X, Y is the top-left corner). Each property
/// that hands one out says which.
/// </summary>
public readonly struct UIRectangle : IEquatable<UIRectangle>
{
    public UIRectangle(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UIRectangle FromMinMax(Vector2 a, Vector2 b)
    {
        var minX = MathF.Min(a.X, b.X);
        var minY = MathF.Min(a.Y, b.Y);
        return new UIRectangle(minX, minY, MathF.Max(a.X, b.X) - minX, MathF.Max(a.Y, b.Y) - minY);
    }

    /// <summary>Inside or on the edge; an empty rectangle contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        Width > 0f && Height > 0f && point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UIRectangle Intersect(UIRectangle other)
    {
        var minX = MathF.Max(X, other.X);
        var minY = MathF.Max(Y, other.Y);
        var maxX = MathF.Min(XMax, other.XMax);
        var maxY = MathF.Min(YMax, other.YMax);
        return maxX <= minX || maxY <= minY ? new UIRectangle(minX, minY, 0f, 0f) : new UIRectangle(minX, minY, maxX - minX, maxY - minY);
    }

    public bool Equals(UIRectangle other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override bool Equals(object? obj) => obj is UIRectangle r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UIRectangle a, UIRectangle b) => a.Equals(b);
    public static bool operator !=(UIRectangle a, UIRectangle b) => !a.Equals(b);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}
