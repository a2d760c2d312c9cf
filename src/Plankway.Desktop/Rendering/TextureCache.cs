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
            Finish(ref texture, mipmaps);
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

    /// <summary>The CPU half of loading a texture: the file decoded, or the texture painted. Safe on any thread.</summary>
    private Decoded Decode(string name)
    {
        var file = FindFile(name);
        return file is not null ? new Decoded(file, Raylib.LoadImage(file), null) : new Decoded(null, default, ProceduralTextures.Paint(name));
    }

    /// <summary>The GPU half: on the window's thread only. Gives back the decoded image's memory.</summary>
    private GpuTexture? Upload(string name, Decoded decoded)
    {
        if (decoded.File is { } file)
        {
            var loaded = decoded.Image.Data is null ? default : Raylib.LoadTextureFromImage(decoded.Image);
            Raylib.UnloadImage(decoded.Image);
            if (loaded.Id != 0)
            {
                Finish(ref loaded, mipmaps: true);
                return new GpuTexture(name, loaded);
            }
            _log.Error($"Texture '{name}': {file} could not be read; drawing without it.");
            return null;
        }
        if (decoded.Pixels is not { } pixels)
        {
            _log.Warning($"Texture '{name}' is neither a file in content/Textures nor one the game paints; drawing without it.");
            return null;
        }
        return new GpuTexture(name, Upload(pixels, ProceduralTextures.Size, ProceduralTextures.Size));
    }

    private readonly record struct Decoded(string? File, Image Image, byte[]? Pixels);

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

    private static void Finish(ref Texture2D texture, bool mipmaps)
    {
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
    }
}
