/*
 * Pcm16 and Float32 encode samples and wrap them with Fmt and Build into a whole file, while tests
 * that need a malformed one call Fmt and Build directly with odd values. Nothing is validated,
 * since wrong headers are part of the purpose.
 */
using System.Buffers.Binary;

namespace Plankway.Platform.Tests.Audio;

/// <summary>Builds WAV files byte by byte, right or deliberately wrong.</summary>
internal static class WavBytes
{
    public static byte[] Pcm16(int channels, int rate, params short[] interleaved)
    {
        var data = new byte[interleaved.Length * 2];
        for (var i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), interleaved[i]);
        }
        // Format tag 1 is integer PCM; Float32 uses 3, IEEE float.
        return Build(Fmt(1, channels, rate, 16), data);
    }

    public static byte[] Float32(int channels, int rate, params float[] interleaved)
    {
        var data = new byte[interleaved.Length * 4];
        for (var i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), interleaved[i]);
        }
        return Build(Fmt(3, channels, rate, 32), data);
    }

    /// <summary>A 16-byte fmt chunk body; the block size follows from channels and bits unless given.</summary>
    public static byte[] Fmt(ushort tag, int channels, int rate, int bits, int? blockAlign = null)
    {
        var fmt = new byte[16];
        // 2 channels of 16 bits give 4. The division is whole, so 12-bit mono would give 1 and
        // needs blockAlign passed in.
        var block = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return fmt;
    }

    /// <summary>RIFF/WAVE around the given chunks, in order; a null body leaves the chunk out.</summary>
    public static byte[] Build(byte[]? fmt, byte[]? data, params (string Id, byte[] Body)[] extra)
    {
        var chunks = new List<(string, byte[])>();
        // Extra chunks go ahead of fmt, so a reader has to skip them to find it.
        chunks.AddRange(extra);
        if (fmt is not null)
        {
            chunks.Add(("fmt ", fmt));
        }
        if (data is not null)
        {
            chunks.Add(("data", data));
        }
        using var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only at the end.
        writer.Write(0u);
        writer.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            writer.Write(System.Text.Encoding.ASCII.GetBytes(id));
            writer.Write((uint)body.Length);
            writer.Write(body);
            // Chunks start on even offsets. The pad byte is not counted in the chunk's own size: a
            // 3-byte body declares 3 and takes 4.
            if (body.Length % 2 == 1)
            {
                writer.Write((byte)0);
            }
        }
        writer.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the first 8 bytes, the id and this field: one 16-bit mono
        // sample makes 46 bytes and a size of 38.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
