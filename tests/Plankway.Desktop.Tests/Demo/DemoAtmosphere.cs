/*
 * Copies its colours and fog distances into the scene's shared render settings at the moment it is
 * enabled. A property changed later reaches the settings only when OnEnabled runs again.
 */
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Tests.Demo;

/// <summary>The demo's ambient light and fog, set on the scene's render settings while this runs.</summary>
public sealed class DemoAtmosphere : Component
{
    public Color AmbientColor { get; set; } = new(0.58f, 0.63f, 0.74f);

    public Color FogColor { get; set; } = new(0.70f, 0.86f, 0.98f);

    public float FogStart { get; set; } = 28f;

    public float FogEnd { get; set; } = 120f;

    public bool FogEnabled { get; set; } = true;

    protected override void OnEnabled()
    {
        // Without a scene there are no settings to write to, so nothing is done.
        if (Scene is null)
        {
            return;
        }
        var settings = Scene.Rendering.Settings;
        settings.AmbientColor = AmbientColor;
        settings.FogColor = FogColor;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.FogEnabled = FogEnabled;
    }
}
