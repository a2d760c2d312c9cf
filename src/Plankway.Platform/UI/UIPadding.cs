namespace Plankway.Platform.UI;

/// <summary>Space kept free inside a list's edges, in canvas units. In a template: <c>{ "Left": 20, "Top": 40 }</c>.</summary>
public struct UIPadding : IEquatable<UIPadding>
{
    public float Left { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }
    public float Bottom { get; set; }

    public UIPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly bool Equals(UIPadding other) =>
        Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is UIPadding p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}
