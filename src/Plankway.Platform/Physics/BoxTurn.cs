using System.Numerics;

namespace Plankway.Platform.Physics;

/// <summary>A box's unit world axes, half extents and reach along the world axes, without its centre.</summary>
internal readonly struct BoxTurn
{
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 HalfExtents;

    /// <summary>Half the box's world bounds' size.</summary>
    public readonly Vector3 Reach;

    public BoxTurn(Quaternion rotation, Vector3 halfExtents)
    {
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        HalfExtents = halfExtents;
        Reach = Vector3.Abs(AxisX) * halfExtents.X
                + Vector3.Abs(AxisY) * halfExtents.Y
                + Vector3.Abs(AxisZ) * halfExtents.Z;
    }
}
