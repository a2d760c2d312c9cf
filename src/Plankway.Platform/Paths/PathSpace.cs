using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Paths;

/// <summary>
/// The frame a path lies in: its object's world position and rotation. Scale is left out on
/// purpose, so that a distance along the path is always a distance in world units.
/// </summary>
internal static class PathSpace
{
    public static Vector3 ToLocal(Placement? space, Vector3 world) =>
        space is null ? world : Vector3.Transform(world - space.Position, Quaternion.Inverse(space.Rotation));

    public static Vector3 ToWorld(Placement? space, Vector3 local) =>
        space is null ? local : space.Position + Vector3.Transform(local, space.Rotation);

    public static Vector3 DirectionToWorld(Placement? space, Vector3 local) =>
        space is null ? local : Vector3.Transform(local, space.Rotation);
}
