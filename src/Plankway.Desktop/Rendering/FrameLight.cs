using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Desktop.Rendering;

/// <summary>A scene's light, ambient and fog for a frame, in OpenGL's axes, as the surface shader takes them.</summary>
internal readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 FogColor, Vector3 FogParams)
{
    public static FrameLight From(RenderWorld world)
    {
        var settings = world.Settings;
        Vector3 direction;
        Vector3 color;
        if (world.Lights.Count > 0)
        {
            var light = world.Lights[0];
            direction = GlSpace.Point(light.Placement.Forward);
            color = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        }
        else
        {
            // No light in the scene: a plain sun from above and behind the camera keeps shapes readable.
            direction = GlSpace.Point(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
            color = new Vector3(0.9f);
        }
        return new FrameLight(
            Vector3.Normalize(direction),
            color,
            new Vector3(settings.AmbientColor.r, settings.AmbientColor.g, settings.AmbientColor.b),
            new Vector3(settings.FogColor.r, settings.FogColor.g, settings.FogColor.b),
            new Vector3(settings.FogStart, settings.FogEnd, settings.FogEnabled ? 1f : 0f));
    }
}
