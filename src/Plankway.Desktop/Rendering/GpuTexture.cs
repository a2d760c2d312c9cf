using Raylib_cs;

namespace Plankway.Desktop.Rendering;

/// <summary>A texture on the GPU under the name materials use for it.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture2D Texture { get; }
}
