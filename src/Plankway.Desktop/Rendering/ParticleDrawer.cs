using System.Numerics;
using Plankway.Platform.Rendering;
using Raylib_cs;
using static Plankway.Desktop.Rendering.ColorBytes;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Particles as soft round quads through raylib's batch: dots facing the camera, or rings lying flat for ripples.
/// Colour and size change over each particle's life as the effect says.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int DotSize = 64;

    private readonly Texture2D _dot;
    private readonly Texture2D _ring;

    public ParticleDrawer()
    {
        // Solid middle, soft rim: reads as a droplet or confetti bit rather than a blurry puff.
        _dot = Paint(r => Math.Clamp((1f - r) / 0.35f, 0f, 1f));
        // A thin soft ring for ripples on water: a disc there would read as a stain.
        _ring = Paint(r => Math.Clamp(1f - MathF.Abs(r - 0.8f) / 0.14f, 0f, 1f));
    }

    /// <summary>
    /// Adds one effect's live particles to raylib's batch (the caller flushes it and sets the texture back
    /// to 0 before drawing anything else, so effects one after another go in one draw); returns the quads.
    /// </summary>
    public int Draw(ParticleEffect effect, Vector3 cameraRight, Vector3 cameraUp)
    {
        var particles = effect.Particles;
        if (particles.Length == 0)
        {
            return 0;
        }
        Rlgl.SetTexture(effect.FlatOnGround ? _ring.Id : _dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = effect.ColorAt(p);
            var half = effect.SizeAt(p) * 0.5f;
            Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            Vector3 right, up;
            if (effect.FlatOnGround)
            {
                right = new Vector3(half, 0, 0);
                up = new Vector3(0, 0, half);
            }
            else
            {
                right = cameraRight * half;
                up = cameraUp * half;
            }
            Corner(p.Position - right + up, 0, 0);
            Corner(p.Position - right - up, 0, 1);
            Corner(p.Position + right - up, 1, 1);
            Corner(p.Position + right + up, 1, 0);
        }
        Rlgl.End();
        return particles.Length;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadTexture(_ring);
    }

    /// <summary>A white round sprite whose alpha is a function of the distance from its middle (0 to 1 at the edge).</summary>
    private static Texture2D Paint(Func<float, float> alphaAt)
    {
        var pixels = new byte[DotSize * DotSize * 4];
        for (var y = 0; y < DotSize; y++)
        {
            for (var x = 0; x < DotSize; x++)
            {
                var dx = (x + 0.5f) / DotSize * 2f - 1f;
                var dy = (y + 0.5f) / DotSize * 2f - 1f;
                var i = (y * DotSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = ToByte(alphaAt(MathF.Sqrt(dx * dx + dy * dy)));
            }
        }
        var texture = TextureCache.Upload(pixels, DotSize, DotSize);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static void Corner(Vector3 position, float u, float v)
    {
        var p = GlSpace.Point(position);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
