using System.Runtime.InteropServices;
using Plankway.Platform.Diagnostics;
using Raylib_cs;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Textures by name: an image file under content/Textures (name.png) if there is one, else one of the
/// textures we paint in code. An unknown name is logged once and drawn untextured from then on.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>raylib's own one-texel white texture, for drawing an untextured look with a textured shader.</summary>
    public static Texture2D White() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private readonly Dictionary<string, GpuTexture?> _byName = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly string? _textureFolder;

    public TextureCache(GameLog log, string? contentFolder)
    {
        _log = log;
        _textureFolder = contentFolder is null ? null : Path.Combine(contentFolder, "Textures");
    }

    public GpuTexture? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (_byName.TryGetValue(name, out var texture))
        {
            return texture;
        }
        texture = Load(name);
        _byName[name] = texture;
        return texture;
    }

    /// <summary>Loads every texture the game paints and every image in content/Textures, sub-folders too.</summary>
    public void PrepareAll()
    {
        var names = new List<string>(ProceduralTextures.Names);
        names.AddRange(FileTextureNames(_textureFolder));
        // Painting and decoding are work for the CPU alone, each texture apart from the others: all of it
        // at once on the thread pool (it was most of the renderer's start), then uploaded here in order,
        // as only the window's thread may.
        var decoded = new Decoded[names.Count];
        Parallel.For(0, names.Count, i => decoded[i] = _byName.ContainsKey(names[i]) ? default : Decode(names[i]));
        for (var i = 0; i < names.Count; i++)
        {
            if (!_byName.ContainsKey(names[i]))
            {
                _byName[names[i]] = Upload(names[i], decoded[i]);
            }
        }
    }

    /// <summary>The names of the image files under a textures folder, as content names them ("MiniGame/Coin").</summary>
    public static IEnumerable<string> FileTextureNames(string? textureFolder)
    {
        if (textureFolder is null || !Directory.Exists(textureFolder))
        {
            yield break;
        }
        foreach (var file in Directory.EnumerateFiles(textureFolder, "*.png", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(textureFolder, file);
            yield return Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/');
        }
    }

    /// <summary>A texture from RGBA pixels, repeating, with mipmaps so far-off water does not shimmer.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps = true)
    {
        if (mipmaps)
        {
            return Finish(MipChain.Build(rgba, width, height, 4).Upload(TextureWrap.Repeat));
        }
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _byName.Values)
        {
            if (texture is not null)
            {
                Raylib.UnloadTexture(texture.Texture);
            }
        }
        _byName.Clear();
    }

    private GpuTexture? Load(string name) => Upload(name, Decode(name));

    /// <summary>
    /// The CPU half of loading a texture: the file decoded, or the texture painted, with its smaller
    /// levels made. Safe on any thread.
    /// </summary>
    private static Decoded Decode(string? file, string name)
    {
        if (file is null)
        {
            return ProceduralTextures.Paint(name) is { } painted
                ? new Decoded(null, MipChain.Build(painted, ProceduralTextures.Size, ProceduralTextures.Size, 4))
                : default;
        }
        var image = Raylib.LoadImage(file);
        if (image.Data is null)
        {
            return new Decoded(file, null);
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width < 1 || image.Height < 1)
            {
                return new Decoded(file, null);
            }
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return new Decoded(file, MipChain.Build(pixels, image.Width, image.Height, 4));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private Decoded Decode(string name) => Decode(FindFile(name), name);

    /// <summary>The GPU half: on the window's thread only.</summary>
    private GpuTexture? Upload(string name, Decoded decoded)
    {
        if (decoded.Chain is { } chain)
        {
            var texture = chain.Upload(TextureWrap.Repeat);
            if (texture.Id != 0)
            {
                return new GpuTexture(name, Finish(texture));
            }
        }
        if (decoded.File is { } file)
        {
            _log.Error($"Texture '{name}': {file} could not be read; drawing without it.");
            return null;
        }
        _log.Warning($"Texture '{name}' is neither a file in content/Textures nor one the game paints; drawing without it.");
        return null;
    }

    private readonly record struct Decoded(string? File, MipChain? Chain);

    private string? FindFile(string name)
    {
        // Names come from data: keep them inside the textures folder.
        if (_textureFolder is null || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        var path = Path.Combine(_textureFolder, name + ".png");
        return File.Exists(path) ? path : null;
    }

    private static Texture2D Finish(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
