using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour (its alpha below 1 blends it), an optional texture by name,
/// and texture offsets by property name ("_BaseMap" is the main texture). A renderer shares its
/// material with every copy of its template until it asks for an instance of its own.
/// </summary>
public sealed class Material : ISharedAsset
{
    public const string MainTextureProperty = "_BaseMap";

    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>A texture by name: a file under content/Textures or one the host makes ("water", "checker").</summary>
    public string? Texture { get; set; }

    /// <summary>How often the texture repeats across the mesh.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Skips lighting (for glow, sky, UI-like panels in the world).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blends with what is behind even at alpha 1 (so a fade can start from opaque).</summary>
    public bool Transparent { get; set; }

    /// <summary>Brightness added on top of the lit colour, 0 to 1.</summary>
    public float Emission { get; set; }

    public bool IsBlended => Transparent || Color.a < 0.999f;

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    public void SetTextureOffset(string property, Vector2 offset) => _offsets[property] = offset;

    public bool HasTextureOffset(string property) => _offsets.ContainsKey(property);

    /// <summary>Takes over every setting of <paramref name="other"/> (keeping this material's name) without making anything new.</summary>
    public void CopyLookFrom(Material other)
    {
        Color = other.Color;
        Texture = other.Texture;
        TextureScale = other.TextureScale;
        Unlit = other.Unlit;
        Transparent = other.Transparent;
        Emission = other.Emission;
        _offsets.Clear();
        foreach (var (key, value) in other._offsets)
        {
            _offsets[key] = value;
        }
    }

    public Material Clone()
    {
        var copy = new Material(Name)
        {
            Color = Color,
            Texture = Texture,
            TextureScale = TextureScale,
            Unlit = Unlit,
            Transparent = Transparent,
            Emission = Emission,
        };
        foreach (var (key, value) in _offsets)
        {
            copy._offsets[key] = value;
        }
        return copy;
    }

    public override string ToString() => Name;
}
