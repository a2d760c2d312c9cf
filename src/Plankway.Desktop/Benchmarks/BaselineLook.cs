using System.Numerics;
using System.Runtime.CompilerServices;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Mathematics;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// What decides how the baseline draws a mesh, split the way the renderer splits its batches, so that
/// both make the same draw calls for the same frame.
/// </summary>
internal readonly record struct BaselineLook(BaselineMesh Mesh, GpuTexture? Texture, Color Color, Vector2 TextureScale, Vector2 TextureOffset, float Emission, bool Unlit)
{
    public bool Equals(BaselineLook other) =>
        ReferenceEquals(Mesh, other.Mesh)
        && ReferenceEquals(Texture, other.Texture)
        && Color.Equals(other.Color)
        && TextureScale.Equals(other.TextureScale)
        && TextureOffset.Equals(other.TextureOffset)
        && Emission.Equals(other.Emission)
        && Unlit == other.Unlit;

    public override int GetHashCode() => HashCode.Combine(
        RuntimeHelpers.GetHashCode(Mesh),
        Texture is null ? 0 : RuntimeHelpers.GetHashCode(Texture),
        Color,
        TextureScale,
        TextureOffset,
        Emission,
        Unlit);
}
