using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>A collider's shape in world space, worked out once per placement change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Box centre, or the middle of a round shape's segment.</summary>
    public Vector3 Center;

    // Unit world axes of a box.
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    // Segment of a round shape; both ends are the centre for a sphere.
    public Vector3 PointA;
    public Vector3 PointB;
    public float Radius;

    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = default(WorldShape);
        Box(ref shape, center, rotation, halfExtents);
        return shape;
    }

    /// <summary>
    /// <see cref="Box(Vector3, Quaternion, Vector3)"/> written into a shape where it is kept: a shape handed back
    /// and copied over is read whole just after being written in parts, and waits on the parts.
    /// </summary>
    public static void Box(ref WorldShape shape, Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        Box(ref shape, center, new BoxTurn(rotation, halfExtents));

    /// <summary>A box of a turn worked out before, perhaps for another box that differs only in where it is.</summary>
    public static void Box(ref WorldShape shape, Vector3 center, in BoxTurn turn)
    {
        var reach = turn.Reach;
        shape.Kind = ShapeKind.Box;
        shape.Center = center;
        shape.AxisX = turn.AxisX;
        shape.AxisY = turn.AxisY;
        shape.AxisZ = turn.AxisZ;
        shape.HalfExtents = turn.HalfExtents;
        shape.PointA = default;
        shape.PointB = default;
        shape.Radius = 0f;
        shape.Min = center - reach;
        shape.Max = center + reach;
    }

    public static WorldShape Round(Vector3 pointA, Vector3 pointB, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            Center = (pointA + pointB) * 0.5f,
            PointA = pointA,
            PointB = pointB,
            Radius = radius,
            Min = Vector3.Min(pointA, pointB) - r,
            Max = Vector3.Max(pointA, pointB) + r,
        };
    }

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>A world point in the box's own frame (unscaled, centred).</summary>
    public readonly Vector3 ToBoxFrame(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToBoxFrameDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 FromBoxFrame(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 BoxAxis(int index) => index == 0 ? AxisX : index == 1 ? AxisY : AxisZ;

    /// <summary>Half the box's width along a unit direction.</summary>
    public readonly float BoxReach(Vector3 direction) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, direction))
        + HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, direction))
        + HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, direction));
}
