namespace Plankway.Platform.Physics;

/// <summary>
/// The two shapes the narrow tests know: an oriented box, and a round shape (a segment
/// with a radius), which is a sphere when the segment has no length and a capsule otherwise.
/// </summary>
internal enum ShapeKind
{
    Box,
    Round,
}
