using Color = Plankway.Platform.Mathematics.Color;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The one way the desktop turns the engine's float colours into the bytes raylib and textures take:
/// each channel scaled to 0-255 and rounded to the nearest step, anything outside 0 to 1 clamped (a tween
/// that overshoots must not wrap white round to black).
/// </summary>
internal static class ColorBytes
{
    public static byte ToByte(float value) => (byte)Math.Clamp((int)(value * 255f + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
}
