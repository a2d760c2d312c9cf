using System.Numerics;
using System.Runtime.CompilerServices;
using Plankway.Platform.Mathematics;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Everything that decides how a mesh is drawn. Renderers with equal keys go into one instanced draw,
/// also when each carries its own copy of an equal material (a tinted stack of planks).
/// </summary>
internal readonly struct DrawKey : IEquatable<DrawKey>
{
    public DrawKey(GpuMesh mesh, GpuTexture? texture, Color color, Vector2 textureScale, Vector2 textureOffset, float emission, bool unlit)
    {
        Mesh = mesh;
        Texture = texture;
        Color = color;
        TextureScale = textureScale;
        TextureOffset = textureOffset;
        Emission = emission;
        Unlit = unlit;
    }

    public GpuMesh Mesh { get; }
    public GpuTexture? Texture { get; }
    public Color Color { get; }
    public Vector2 TextureScale { get; }
    public Vector2 TextureOffset { get; }
    public float Emission { get; }
    public bool Unlit { get; }

    public bool Equals(DrawKey other) =>
        ReferenceEquals(Mesh, other.Mesh)
        && ReferenceEquals(Texture, other.Texture)
        && Color.Equals(other.Color)
        && TextureScale.Equals(other.TextureScale)
        && TextureOffset.Equals(other.TextureOffset)
        && Emission.Equals(other.Emission)
        && Unlit == other.Unlit;

    public override bool Equals(object? obj) => obj is DrawKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(
        RuntimeHelpers.GetHashCode(Mesh),
        Texture is null ? 0 : RuntimeHelpers.GetHashCode(Texture),
        Color.GetHashCode(),
        TextureScale,
        TextureOffset,
        Emission,
        Unlit);
}
