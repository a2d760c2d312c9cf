/*
 * Decodes a PNG held in memory into RGBA bytes that a test can examine. Read checks the signature,
 * walks the chunks to take the size from IHDR and gather the IDAT data, inflates that data, and
 * then undoes the row filters from top to bottom, calling Paeth for filter 4. RGB images get an
 * opaque alpha at the end, so callers see one layout. Input it cannot handle ends in an exception,
 * not a partial image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Plankway.Desktop.Tests.Smoke;

/// <summary>
/// Just enough of a PNG reader to check a screenshot: 8-bit RGB or RGBA, not interlaced, all five
/// row filters. Decoding it ourselves means the test does not trust the program that wrote it.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes a pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    public static PngImage Read(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }
        int width = 0, height = 0, colorType = -1;
        using var compressed = new MemoryStream();
        var offset = Signature.Length;
        // A chunk opens with a four-byte length and a four-byte type, so fewer than eight
        // remaining bytes cannot start another.
        while (offset + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var bitDepth = data[8];
                    colorType = data[9];
                    var interlace = data[12];
                    // With 8-bit samples and colour type 2 (RGB) or 6 (RGBA), one byte is one
                    // channel; the stride and filter arithmetic below depend on that.
                    if (bitDepth != 8 || colorType is not (2 or 6) || interlace != 0)
                    {
                        throw new InvalidDataException($"unsupported PNG: depth {bitDepth}, colour type {colorType}, interlace {interlace}");
                    }
                    break;
                case "IDAT":
                    // The IDAT chunks are slices of a single zlib stream and can be cut anywhere,
                    // so they are joined in file order before inflating.
                    compressed.Write(data);
                    break;
            }
            // Twelve covers the length, type and checksum fields. An IHDR at offset 8 with 13 data
            // bytes puts the next chunk at 8 + 12 + 13 = 33.
            offset += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("PNG without a header");
        }

        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is preceded by its filter byte: a 2 x 3 RGB image has a stride of 6 and
        // inflates to 7 * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours are the same channel of adjacent pixels, taken from decoded output,
                // so rows and bytes must be processed in order. Those outside the image count as
                // zero.
                int left = x >= channels ? row[x - channels] : 0;
                int up = y > 0 ? previous[x] : 0;
                int upLeft = y > 0 && x >= channels ? previous[x - channels] : 0;
                // The sum wraps to eight bits, as the filters require: 250 with a left neighbour
                // of 10 gives 260, stored as 4.
                row[x] = (byte)(source[x] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown row filter {filter} in row {y}"),
                });
            }
        }

        if (channels == 4)
        {
            return new PngImage(width, height, pixels);
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
