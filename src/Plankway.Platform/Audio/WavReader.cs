using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Plankway.Platform.Audio;

/// <summary>
/// Reads RIFF/WAV files: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float, plain or in
/// the extensible header, any number of channels up to eight, folded to one. Every size in the
/// file is checked against the bytes actually there, so a cut or hostile file gives a message
/// saying what is wrong instead of an exception from deep inside.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxChannels = 8;

    /// <exception cref="InvalidDataException">The file cannot be read; the message names the clip and the reason.</exception>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var problem = TryDecode(data, name, out var clip);
        return problem is null ? clip! : throw new InvalidDataException($"'{name}' is not a usable WAV file: {problem}.");
    }

    /// <summary>Like <see cref="Read"/>, but hands back the reason instead of throwing.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, string name, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        var problem = TryDecode(data, name, out clip);
        error = problem is null ? null : $"'{name}' is not a usable WAV file: {problem}.";
        return problem is null;
    }

    private static string? TryDecode(ReadOnlySpan<byte> data, string name, out AudioClip? clip)
    {
        clip = null;
        if (data.Length < 12)
        {
            return $"it is only {data.Length} bytes long, too short for a RIFF header";
        }
        var riff = FourCC(data[..4]);
        if (riff is "RIFX" or "RF64")
        {
            return $"'{riff}' files (big-endian or over 4 GB) are not supported, only 'RIFF'";
        }
        if (riff != "RIFF")
        {
            return "it does not start with 'RIFF'";
        }
        var kind = FourCC(data.Slice(8, 4));
        if (kind != "WAVE")
        {
            return $"the RIFF type is '{kind}', not 'WAVE'";
        }

        // Some writers leave the RIFF size wrong (0, or too big when streamed): the chunk sizes,
        // checked one by one against the real length, are what counts.
        var declared = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(4, 4));
        var end = declared >= 4 && declared <= (uint)(data.Length - 8) ? 8 + (int)declared : data.Length;

        Format? format = null;
        var dataStart = -1;
        var dataLength = 0;
        var position = 12;
        while (position + 8 <= end)
        {
            var id = FourCC(data.Slice(position, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(position + 4, 4));
            var body = position + 8;
            if (size > (uint)(end - body))
            {
                return $"the '{id}' chunk at byte {position} declares {size} bytes but only {end - body} follow (the file is truncated or damaged)";
            }
            var length = (int)size;
            if (id == "fmt ")
            {
                if (format is not null)
                {
                    return "it has two 'fmt ' chunks";
                }
                var problem = ReadFormat(data.Slice(body, length), out var read);
                if (problem is not null)
                {
                    return problem;
                }
                format = read;
            }
            else if (id == "data" && dataStart < 0)
            {
                dataStart = body;
                dataLength = length;
            }
            // Chunks are padded to an even size; a missing pad byte at the very end is forgiven.
            position = body + length + (length & 1);
        }
        if (format is not { } f)
        {
            return "it has no 'fmt ' chunk";
        }
        if (dataStart < 0)
        {
            return "it has no 'data' chunk";
        }
        var frames = dataLength / f.BlockAlign;
        clip = AudioClip.Adopt(name, Decode(data.Slice(dataStart, frames * f.BlockAlign), f, frames), f.SampleRate);
        return null;
    }

    private static string? ReadFormat(ReadOnlySpan<byte> chunk, out Format format)
    {
        format = default;
        if (chunk.Length < 16)
        {
            return $"the 'fmt ' chunk is {chunk.Length} bytes, less than the 16 it needs";
        }
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40)
            {
                return "the extensible 'fmt ' chunk is shorter than 40 bytes";
            }
            // The sub-format GUID starts with the plain format code.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (tag != FormatPcm && tag != FormatFloat)
        {
            return $"its sample format is {tag} (compressed); only PCM (1) and float (3) are read";
        }
        if (channels == 0)
        {
            return "it has zero channels";
        }
        if (channels > MaxChannels)
        {
            return $"it has {channels} channels; at most {MaxChannels} are read";
        }
        if (rate < AudioClip.MinSampleRate || rate > AudioClip.MaxSampleRate)
        {
            return $"its sample rate is {rate} Hz, outside {AudioClip.MinSampleRate} to {AudioClip.MaxSampleRate}";
        }
        var supported = tag == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!supported)
        {
            return tag == FormatPcm
                ? $"it has {bits}-bit PCM samples; 8, 16, 24 and 32 bits are read"
                : $"it has {bits}-bit float samples; 32 and 64 bits are read";
        }
        var expected = channels * (bits / 8);
        if (blockAlign != expected)
        {
            return $"its block size is {blockAlign} bytes, but {channels} channel(s) of {bits} bits need {expected}";
        }
        format = new Format(tag == FormatFloat, channels, (int)rate, bits / 8, blockAlign);
        return null;
    }

    private static float[] Decode(ReadOnlySpan<byte> data, Format f, int frames)
    {
        var samples = new float[frames];
        var scale = 1f / f.Channels;
        for (var frame = 0; frame < frames; frame++)
        {
            var sum = 0f;
            var at = frame * f.BlockAlign;
            for (var c = 0; c < f.Channels; c++, at += f.BytesPerSample)
            {
                sum += Sample(data.Slice(at, f.BytesPerSample), f.IsFloat);
            }
            samples[frame] = sum * scale;
        }
        return samples;
    }

    private static float Sample(ReadOnlySpan<byte> s, bool isFloat)
    {
        if (isFloat)
        {
            var value = s.Length == 4 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
            // A NaN or an infinity in a file would poison the mix for as long as the clip plays.
            return float.IsFinite(value) ? value : 0f;
        }
        return s.Length switch
        {
            1 => (s[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    private static string FourCC(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            var b = bytes[i];
            chars[i] = b is >= 0x20 and < 0x7F ? (char)b : '?';
        }
        return new string(chars);
    }

    private readonly record struct Format(bool IsFloat, int Channels, int SampleRate, int BytesPerSample, int BlockAlign);
}
