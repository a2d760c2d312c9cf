using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The see-through things of a frame for the back-to-front pass: panes (meshes whose material blends),
/// particles and texts, in the order <see cref="BlendedItem"/> sorts them. Texts and
/// particles out of view are left out here: each costs a flush of raylib's batch and blended pixels, and
/// a level holds dozens of labels and ripples behind the camera or far ahead.
/// </summary>
internal sealed class BlendedList
{
    // A comparison of our own: sorting by the items' IComparable makes the runtime's default comparer the
    // first time see-through things show, an allocation in the middle of a race.
    private static readonly Comparison<BlendedItem> BlendedOrder = static (a, b) => a.CompareTo(b);

    // Room for a busy level's see-through things from the start (a tall stack seen through is a pane a
    // plank, besides the gates, particles and labels): growing mid-race is an allocation in the frame.
    private BlendedItem[] _items = new BlendedItem[1024];
    private DrawKey[] _meshKeys = new DrawKey[512];
    private Matrix4x4[] _meshTransforms = new Matrix4x4[512];
    private int _count;
    private int _meshCount;

    public int Count => _count;

    /// <summary>The items in drawing order once <see cref="Sort"/> ran.</summary>
    public ReadOnlySpan<BlendedItem> Items => _items.AsSpan(0, _count);

    public void Clear()
    {
        _count = 0;
        _meshCount = 0;
    }

    public ref readonly DrawKey MeshKey(int index) => ref _meshKeys[index];

    public ReadOnlySpan<Matrix4x4> MeshTransform(int index) => _meshTransforms.AsSpan(index, 1);

    public void AddMesh(in DrawKey key, in Matrix4x4 model, float distanceSquared)
    {
        if (_meshCount == _meshKeys.Length)
        {
            Array.Resize(ref _meshKeys, _meshCount * 2);
            Array.Resize(ref _meshTransforms, _meshCount * 2);
        }
        _meshKeys[_meshCount] = key;
        _meshTransforms[_meshCount] = model;
        Add(BlendedItem.MeshKind, _meshCount, distanceSquared);
        _meshCount++;
    }

    /// <summary>The world's texts and particle effects in view; returns how many were culled.</summary>
    public int GatherTextsAndEffects(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        var culled = 0;
        var texts = world.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Text.Length == 0)
            {
                continue;
            }
            var placement = text.Placement;
            var scale = placement.LossyScale;
            // A generous sphere round the label: its letters are about as wide as the size.
            var radius = text.Size * (text.Text.Length + 1) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var position = placement.Position;
            if (!frustum.Intersects(GlSpace.Point(position), radius))
            {
                culled++;
                continue;
            }
            Add(BlendedItem.TextKind, i, Vector3.DistanceSquared(eye, position), TextStyle(text));
        }
        var effects = world.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.ParticleCount == 0)
            {
                continue;
            }
            var particles = effect.Particles;
            var min = particles[0].Position;
            var max = min;
            for (var k = 1; k < particles.Length; k++)
            {
                min = Vector3.Min(min, particles[k].Position);
                max = Vector3.Max(max, particles[k].Position);
            }
            var radius = (max - min).Length() * 0.5f + MathF.Max(effect.StartSize, effect.EndSize);
            if (!frustum.Intersects(GlSpace.Point((min + max) * 0.5f), radius))
            {
                culled++;
                continue;
            }
            Add(BlendedItem.ParticleKind, i, Vector3.DistanceSquared(eye, effect.Placement.Position));
        }
        return culled;
    }

    public void Sort() => _items.AsSpan(0, _count).Sort(BlendedOrder);

    private void Add(byte kind, int index, float distanceSquared, long style = 0)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }
        _items[_count++] = new BlendedItem
        {
            Kind = kind, Index = index, DistanceSquared = distanceSquared, Style = style, Slice = BlendedItem.SliceOf(distanceSquared),
        };
    }

    private static long TextStyle(Text3D text)
    {
        var fill = ColorBytes.ToRaylib(text.Color);
        var outline = ColorBytes.ToRaylib(text.OutlineColor);
        return ((long)fill.R << 56) | ((long)fill.G << 48) | ((long)fill.B << 40) | ((long)fill.A << 32)
            | ((long)outline.R << 24) | ((long)outline.G << 16) | ((long)outline.B << 8) | outline.A;
    }
}
