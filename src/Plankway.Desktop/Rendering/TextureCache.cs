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
        foreach (var name in ProceduralTextures.Names)
        {
            Get(name);
        }
        foreach (var name in FileTextureNames(_textureFolder))
        {
            Get(name);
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

    private GpuTexture? Load(string name)
    {
        var file = FindFile(name);
        if (file is not null)
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id != 0)
            {
                Finish(ref loaded, mipmaps: true);
                return new GpuTexture(name, loaded);
            }
            _log.Error($"Texture '{name}': {file} could not be read; drawing without it.");
            return null;
        }
        var pixels = ProceduralTextures.Paint(name);
        if (pixels is null)
        {
            _log.Warning($"Texture '{name}' is neither a file in content/Textures nor one the game paints; drawing without it.");
            return null;
        }
        return new GpuTexture(name, Upload(pixels, ProceduralTextures.Size, ProceduralTextures.Size));
    }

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
