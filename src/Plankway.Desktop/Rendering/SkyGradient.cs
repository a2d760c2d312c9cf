using System.Numerics;
using Plankway.Platform.Rendering;
using Raylib_cs;
using Camera = Plankway.Platform.Rendering.Camera;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The background colour at the top of the screen fading into the fog colour at the horizon, so the
/// fogged sea meets the sky without a seam. Only the part above the horizon is painted: below it the
/// clear colour already is the fog's. Without fog the background colour alone fills the screen.
/// </summary>
internal static class SkyGradient
{
    public static void Paint(RenderSettings settings, Camera camera, in FrameView view, int width, int height)
    {
        if (!settings.FogEnabled)
        {
            return;
        }
        var forward = view.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return;
        }
        // A point far along the level view direction sits on the horizon.
        var far = view.Eye + Vector3.Normalize(flat) * (camera.FarClip * 0.9f);
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(far), 1), view.ViewProjection);
        if (clip.W <= 0)
        {
            return;
        }
        var horizon = (int)MathF.Round((1f - (clip.Y / clip.W + 1f) * 0.5f) * height);
        var top = ColorBytes.ToRaylib(camera.BackgroundColor);
        var fog = ColorBytes.ToRaylib(settings.FogColor);
        if (horizon > 0)
        {
            // No edge to smooth: it runs from the window's top into the fog colour the screen was cleared with.
            GlMultisample.Off();
            Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(horizon, height), top, fog);
            GlMultisample.On();
        }
    }
}
