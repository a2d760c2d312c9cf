using System.Numerics;
using Plankway.Platform.Mathematics;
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

    // The parents apart from their frames, so that a frame is stored as plain numbers.
    private readonly Placement?[] _boxFrameParents = new Placement?[BoxFrameRoom];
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
        var index = slot;
        if ((uint)index >= (uint)BoxFrameRoom || !ReferenceEquals(_boxFrameParents[index], parent))
        {
            index = SlotOf(parent);
            slot = index;
        }
        ref var frame = ref _boxFrames[index];
        // The parent's world values belong to its version once the child's matrix is worked out, and the
        // child's matrix was read before this.
        if (frame.ParentVersion != parent.WorldVersion || !frame.Known
            || !Bitwise.Same(frame.LocalRotation, placement.LocalRotation) || !Bitwise.Same(frame.LocalScale, placement.LocalScale)
            || !Bitwise.Same(frame.Size, size))
        {
            WorkOut(ref frame, placement, parent, matrix, size);
        }
        WorldShape.Box(ref shape, worldCenter, frame.Turn);
    }

    private static void WorkOut(ref BoxFrame frame, Placement placement, Placement parent, in Matrix4x4 matrix, Vector3 size)
    {
        frame.Known = true;
        frame.ParentVersion = parent.WorldVersion;
        frame.LocalRotation = placement.LocalRotation;
        frame.LocalScale = placement.LocalScale;
        frame.Size = size;
        frame.Turn = new BoxTurn(placement.Rotation, BoxCollider.HalfExtentsOf(size, Collider.LossyScaleOf(matrix)));
    }

    /// <summary>The slot of the parent's frame, or a slot given to it in place of the one kept longest.</summary>
    private int SlotOf(Placement parent)
    {
        var parents = _boxFrameParents;
        for (var i = 0; i < parents.Length; i++)
        {
            if (ReferenceEquals(parents[i], parent))
            {
                return i;
            }
        }
        var slot = _nextBoxFrame;
        _nextBoxFrame = (slot + 1) % parents.Length;
        parents[slot] = parent;
        _boxFrames[slot].Known = false;
        return slot;
    }

    private struct BoxFrame
    {
        public bool Known;
        public int ParentVersion;
        public Quaternion LocalRotation;
        public Vector3 LocalScale;
        public Vector3 Size;
        public BoxTurn Turn;
    }
}
