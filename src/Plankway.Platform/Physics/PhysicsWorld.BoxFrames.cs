using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>
/// The turn and reach of boxes built under one parent. A stack of carried planks rides an animated bone and
/// is built anew every step, plank by plank, and its planks differ only in where they sit along the stack:
/// a child's world rotation and the upper three rows of its world matrix are worked out from its parent's
/// and its own local rotation and scale alone, so its box's axes, half extents and reach are the same for
/// every sibling with the same turn, scale and size. The first of them works them out, the others read them.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Room for every parent whose boxes are rebuilt in one step, stacks, rotors and runners: each keeps one
    // frame, the last worked out under it, and most come back every step to the slot they had.
    private const int BoxFrameRoom = 16;

    private readonly BoxFrame[] _boxFrames = new BoxFrame[BoxFrameRoom];
    private int _nextBoxFrame;

    /// <summary>
    /// Builds a box collider's shape whose placement hangs under <paramref name="parent"/>, from a frame a
    /// sibling worked out when it holds, else working it out and keeping it as the parent's frame.
    /// <paramref name="slot"/> is where the collider found its parent's frame the last time, kept by it.
    /// </summary>
    internal void BuildBoxUnder(ref WorldShape shape, Placement placement, Placement parent, in Matrix4x4 matrix, Vector3 worldCenter,
        Vector3 size, ref int slot)
    {
        var frames = _boxFrames;
        if ((uint)slot >= (uint)frames.Length || !ReferenceEquals(frames[slot].Parent, parent))
        {
            slot = SlotOf(parent);
        }
        ref var frame = ref frames[slot];
        // The parent's world values belong to its version once the child's matrix is worked out, and the
        // child's matrix was read before this.
        var version = parent.WorldVersion;
        var rotation = placement.LocalRotation;
        var scale = placement.LocalScale;
        if (!(ReferenceEquals(frame.Parent, parent) && frame.ParentVersion == version
              && BitwiseEqual(frame.LocalRotation, rotation) && BitwiseEqual(frame.LocalScale, scale) && BitwiseEqual(frame.Size, size)))
        {
            frame = new BoxFrame(parent, version, rotation, scale, size,
                new BoxTurn(placement.Rotation, BoxCollider.HalfExtentsOf(size, Collider.LossyScaleOf(matrix))));
        }
        WorldShape.Box(ref shape, worldCenter, frame.Turn);
    }

    /// <summary>The slot of the parent's frame, or a slot given to it in place of the one kept longest.</summary>
    private int SlotOf(Placement parent)
    {
        var frames = _boxFrames;
        for (var i = 0; i < frames.Length; i++)
        {
            if (ReferenceEquals(frames[i].Parent, parent))
            {
                return i;
            }
        }
        var slot = _nextBoxFrame;
        _nextBoxFrame = (slot + 1) % frames.Length;
        frames[slot] = default;
        return slot;
    }

    // Bit for bit: -0 and 0 are equal but need not give the same signs downstream, and NaN is not equal to itself.
    private static bool BitwiseEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool BitwiseEqual(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private readonly record struct BoxFrame(
        Placement? Parent, int ParentVersion, Quaternion LocalRotation, Vector3 LocalScale, Vector3 Size, BoxTurn Turn);
}
