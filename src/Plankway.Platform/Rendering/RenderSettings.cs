using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Rendering;

/// <summary>Scene-wide look: ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color FogColor { get; set; } = new(0.62f, 0.82f, 0.95f);

    /// <summary>Distance from the camera where fog starts and where it is complete.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 140f;

    public bool FogEnabled { get; set; } = true;
}
