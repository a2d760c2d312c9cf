using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Paths;

/// <summary>
/// Holds the smooth path that riders follow. The path lies in this object's own
/// space: moving or turning the object carries the path with it, and the object's height is the
/// path's height. The object's scale does not stretch the path, so distances stay in world units.
/// Every query allocates nothing.
/// </summary>
public sealed class SmoothPathComponent : Component
{
    private SmoothPath _path = SmoothPath.Empty;

    /// <summary>Raised each time a path is assigned, so that riders can find their place on it again.</summary>
    public event Action? PathUpdated;

    /// <summary>The current path; assigning one (null: the empty path) raises <see cref="PathUpdated"/>.</summary>
    public SmoothPath Path
    {
        get => _path;
        set
        {
            _path = value ?? SmoothPath.Empty;
            PathUpdated?.Invoke();
        }
    }

    /// <summary>Length of the current path along the curve, in world units.</summary>
    public float Length => _path.Length;

    /// <summary>Builds a path through world positions in this object's x–z plane and assigns it.</summary>
    public void BuildPath(IReadOnlyList<Vector3> worldPoints, float spacing = SmoothPath.DefaultSpacing) =>
        Path = new SmoothPath(worldPoints, Placement, spacing);

    /// <summary>The world point at a distance along the path, by the end-of-path rule.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction rule = EndOfPathInstruction.Loop) =>
        PathSpace.ToWorld(Placement, _path.GetLocalPoint(distance, rule));

    /// <summary>The world unit direction of travel at a distance (backwards on the way back under Reverse).</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction rule = EndOfPathInstruction.Loop) =>
        PathSpace.DirectionToWorld(Placement, _path.GetLocalDirection(distance, rule));

    /// <summary>A rotation that looks along the direction of travel at a distance, its up as near world up as it can be.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction rule = EndOfPathInstruction.Loop) =>
        Rotations.LookRotation(GetDirectionAtDistance(distance, rule), Vector3.UnitY);

    /// <summary>
    /// The world point and rotation at a distance, the same as <see cref="GetPointAtDistance"/> and
    /// <see cref="GetRotationAtDistance"/> give, found with one search of the path.
    /// </summary>
    public void GetPointAndRotationAtDistance(float distance, EndOfPathInstruction rule, out Vector3 point, out Quaternion rotation)
    {
        _path.GetLocalPointAndDirection(distance, rule, out var localPoint, out var localDirection);
        point = PathSpace.ToWorld(Placement, localPoint);
        rotation = Rotations.LookRotation(PathSpace.DirectionToWorld(Placement, localDirection), Vector3.UnitY);
    }

    /// <summary>The distance along the path of the path's point nearest to a world point (0 for a path of one point or none).</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint) =>
        _path.GetClosestDistance(PathSpace.ToLocal(Placement, worldPoint));

    /// <summary>The world point of the path nearest to a world point.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 worldPoint) =>
        GetPointAtDistance(GetClosestDistanceAlongPath(worldPoint), EndOfPathInstruction.Stop);
}
