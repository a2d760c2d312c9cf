using System.Numerics;
using static Plankway.Desktop.Rendering.ColorBytes;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Textures the game asks for by name and that we paint in code, so no image files need shipping.
/// All of them tile: the patterns are periodic over the square, so repeats show no seam (wood repeats
/// as separate boards, on purpose).
/// </summary>
internal static class ProceduralTextures
{
    public const int Size = 256;

    /// <summary>Every texture painted here, by name.</summary>
    public static IReadOnlyList<string> Names { get; } = ["water", "checker", "wood", "sand", "grass"];

    public static bool IsKnown(string name) => Names.Contains(name);

    /// <summary>RGBA pixels, row by row from the top; null for a name we do not paint.</summary>
    public static byte[]? Paint(string name, int size = Size)
    {
        Func<float, float, Vector3>? shade = name switch
        {
            "water" => Water,
            "checker" => Checker,
            "wood" => Wood,
            "sand" => Sand,
            "grass" => Grass,
            _ => null,
        };
        if (shade is null)
        {
            return null;
        }
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = shade((x + 0.5f) / size, (y + 0.5f) / size);
                var i = (y * size + x) * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    private static Vector3 Water(float u, float v)
    {
        var deep = new Vector3(0.10f, 0.46f, 0.84f);
        var shallow = new Vector3(0.20f, 0.62f, 0.93f);
        var foam = new Vector3(0.78f, 0.92f, 1.00f);
        var swell = Fbm(u, v, 4, 3, 11);
        var color = Vector3.Lerp(deep, shallow, Smooth(0.25f, 0.8f, swell));
        // Wave crests: wavy bands across the texture, broken up by the swell.
        var phase = 3f * v + 0.55f * swell + 0.12f * MathF.Sin(MathF.Tau * 2f * u);
        var crest = MathF.Sin(MathF.Tau * phase);
        var breakup = Fbm(u, v, 8, 2, 23);
        var line = Smooth(0.86f, 0.98f, crest) * Smooth(0.4f, 0.65f, breakup);
        return Vector3.Lerp(color, foam, line * 0.7f);
    }

    private static Vector3 Checker(float u, float v)
    {
        var odd = ((int)(u * 8) + (int)(v * 8)) % 2 == 1;
        return odd ? new Vector3(0.78f) : new Vector3(0.96f);
    }

    private static Vector3 Wood(float u, float v)
    {
        var light = new Vector3(0.86f, 0.62f, 0.36f);
        var dark = new Vector3(0.62f, 0.40f, 0.21f);
        // Grain runs along u: noise stretched along it, with rings across.
        var grain = Fbm(u, v, 2, 3, 5, stretchV: 12);
        var rings = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (5f * v + 1.4f * grain));
        var color = Vector3.Lerp(light, dark, 0.25f + 0.45f * rings * Smooth(0.3f, 0.7f, grain));
        // Darker edges: a face of a plank reads as one board.
        var edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        return color * (0.62f + 0.38f * Smooth(0.0f, 0.06f, edge));
    }

    private static Vector3 Sand(float u, float v)
    {
        var baseColor = new Vector3(0.98f, 0.87f, 0.62f);
        var n = Fbm(u, v, 6, 3, 17);
        var color = baseColor * (0.92f + 0.12f * n);
        var grain = Hash((int)(u * Size), (int)(v * Size), 29);
        if (grain > 0.94f)
        {
            color *= 0.9f;
        }
        return color;
    }

    private static Vector3 Grass(float u, float v)
    {
        var low = new Vector3(0.30f, 0.62f, 0.22f);
        var high = new Vector3(0.46f, 0.78f, 0.30f);
        var patches = Fbm(u, v, 5, 3, 41);
        var color = Vector3.Lerp(low, high, Smooth(0.2f, 0.8f, patches));
        // Short blades: bright flecks stretched a little upwards.
        var blade = Hash((int)(u * Size), (int)(v * Size * 0.5f), 43);
        if (blade > 0.9f)
        {
            color *= 1.1f;
        }
        else if (blade < 0.06f)
        {
            color *= 0.88f;
        }
        return color;
    }

    /// <summary>Value noise on a wrapping lattice, summed over octaves: periodic over the unit square.</summary>
    private static float Fbm(float u, float v, int cells, int octaves, int seed, int stretchV = 1)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var cx = cells << o;
            sum += amplitude * ValueNoise(u * cx, v * cx * stretchV, cx, cx * stretchV, seed + o * 101);
            total += amplitude;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(Wrap(x0, periodX), Wrap(y0, periodY), seed);
        var b = Hash(Wrap(x0 + 1, periodX), Wrap(y0, periodY), seed);
        var c = Hash(Wrap(x0, periodX), Wrap(y0 + 1, periodY), seed);
        var d = Hash(Wrap(x0 + 1, periodX), Wrap(y0 + 1, periodY), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
