using System.Numerics;
using System.Runtime.CompilerServices;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Everything that decides how a mesh is drawn. Renderers with equal keys go into one instanced draw,
/// also when each carries its own copy of an equal material (a tinted stack of planks).
/// </summary>
internal readonly struct DrawKey : IEquatable<DrawKey>
{
    private static readonly Material FallbackMaterial = new("Default");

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

    /// <summary>
    /// Whether and how a mesh renderer is drawn this frame, with its key and world matrix when it is:
    /// culled by a bounding sphere of its mesh against the view volume, keyed by its shared material
    /// (asking for the renderer's own one would copy it).
    /// </summary>
    public static MeshSight Classify(MeshRenderer renderer, GpuMeshCache meshes, TextureCache textures, in Frustum frustum, long frame, out DrawKey key, out Matrix4x4 world)
    {
        key = default;
        world = default;
        if (renderer.Mesh is not { } mesh || meshes.Get(mesh, frame) is not { } gpu)
        {
            return MeshSight.Nothing;
        }
        world = renderer.Placement.LocalToWorld;
        if (!frustum.Intersects(mesh, world))
        {
            return MeshSight.Culled;
        }
        var material = renderer.SharedMaterial ?? FallbackMaterial;
        key = new DrawKey(
            gpu,
            material.Texture is null ? null : textures.Get(material.Texture),
            material.Color,
            material.TextureScale,
            material.MainTextureOffset,
            material.Emission,
            material.Unlit);
        return material.IsBlended ? MeshSight.Blended : MeshSight.Opaque;
    }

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
