using System.Numerics;

namespace Plankway.Desktop.Rendering;

/// <summary>The transforms gathered this frame for one draw key; the array grows and is kept.</summary>
internal sealed class DrawBatch
{
    public DrawBatch(DrawKey key)
    {
        Key = key;
    }

    public DrawKey Key { get; set; }

    /// <summary>
    /// Room for more instances than one look gathers on the game's busiest levels (64 at most): growing
    /// mid-race would allocate in the frame a gate's pieces or a crowd of runners first come into view.
    /// </summary>
    public const int StartCapacity = 128;

    public Matrix4x4[] Transforms = new Matrix4x4[StartCapacity];

    public int Count;

    /// <summary>Last frame anything was added.</summary>
    public long LastUsedFrame;

    /// <summary>Squared distance from the camera to the nearest instance this frame, for drawing near batches first.</summary>
    public float Nearest = float.MaxValue;

    public void Add(in Matrix4x4 transform, float distanceSquared)
    {
        if (distanceSquared < Nearest)
        {
            Nearest = distanceSquared;
        }
        if (Count == Transforms.Length)
        {
            Array.Resize(ref Transforms, Count * 2);
        }
        Transforms[Count++] = transform;
    }
}
