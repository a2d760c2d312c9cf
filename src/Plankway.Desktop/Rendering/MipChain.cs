using Raylib_cs;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// A texture's pixels with all its smaller levels after them, each half the size of the one before
/// (never under one pixel), as the driver takes them in one upload. Made on the CPU so that it can be
/// made on any thread: asking the driver to make them (glGenerateMipmap) costs the window's thread
/// 5-20 ms a texture on a software rasteriser, and about 100 ms for the first.
/// </summary>
internal sealed unsafe class MipChain
{
    private MipChain(byte[] pixels, int width, int height, int channels, int levels)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Channels = channels;
        Levels = levels;
    }

    /// <summary>Level 0 first, then each smaller level, tightly packed.</summary>
    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes a pixel: 2 (grey and alpha) or 4 (red, green, blue, alpha).</summary>
    public int Channels { get; }

    public int Levels { get; }

    /// <summary>How many levels a full chain of a texture this size has, down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The chain below <paramref name="pixels"/> (width x height, <paramref name="channels"/> bytes a
    /// pixel): each pixel of a level is the average of the two-by-two block above it, as the driver's
    /// own box filter does; an odd edge row or column is folded into the last block.
    /// </summary>
    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (channels is not (2 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a chain is made of 2- or 4-byte pixels");
        }
        if (pixels.Length != width * height * channels)
        {
            throw new ArgumentException($"{pixels.Length} bytes are not {width}x{height} pixels of {channels} bytes", nameof(pixels));
        }
        var levels = LevelCount(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }
        var chain = new byte[total];
        pixels.CopyTo(chain);
        var from = 0;
        int fw = width, fh = height;
        for (var level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            var to = from + fw * fh * channels;
            Shrink(chain.AsSpan(from, fw * fh * channels), fw, fh, chain.AsSpan(to, tw * th * channels), tw, th, channels);
            from = to;
            fw = tw;
            fh = th;
        }
        return new MipChain(chain, width, height, channels, levels);
    }

    private static void Shrink(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int th, int channels)
    {
        for (var y = 0; y < th; y++)
        {
            var y0 = y * sh / th;
            var y1 = (y + 1) * sh / th;
            for (var x = 0; x < tw; x++)
            {
                var x0 = x * sw / tw;
                var x1 = (x + 1) * sw / tw;
                var count = (y1 - y0) * (x1 - x0);
                for (var c = 0; c < channels; c++)
                {
                    var sum = 0;
                    for (var sy = y0; sy < y1; sy++)
                    {
                        var row = (sy * sw) * channels + c;
                        for (var sx = x0; sx < x1; sx++)
                        {
                            sum += source[row + sx * channels];
                        }
                    }
                    target[(y * tw + x) * channels + c] = (byte)((sum + count / 2) / count);
                }
            }
        }
    }

    /// <summary>The chain as one texture with all its levels (on the window's thread only), repeating or clamped at its edges.</summary>
    public Texture2D Upload(TextureWrap wrap)
    {
        var format = Channels == 4 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha;
        uint id;
        fixed (byte* data = Pixels)
        {
            id = Rlgl.LoadTexture(data, Width, Height, format, Levels);
        }
        var texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = Levels, Format = format };
        if (id != 0)
        {
            Raylib.SetTextureWrap(texture, wrap);
        }
        return texture;
    }
}
