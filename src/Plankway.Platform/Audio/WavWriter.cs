using System.Buffers.Binary;

namespace Plankway.Platform.Audio;

/// <summary>
/// Writes a clip as a mono 16-bit PCM WAV file: the form every device loader accepts, handy for
/// handing synthesised clips to a host that loads sounds from file bytes, and for listening to them.
/// </summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static byte[] ToPcm16Wav(AudioClip clip)
    {
        var bytes = new byte[Pcm16WavLength(clip)];
        WritePcm16Wav(clip, bytes);
        return bytes;
    }

    /// <summary>The length in bytes of the clip written as a mono 16-bit PCM WAV file.</summary>
    public static int Pcm16WavLength(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return HeaderSize + clip.Samples.Length * 2;
    }

    /// <summary>
    /// Writes the file into memory the caller holds (<see cref="Pcm16WavLength"/> bytes at least),
    /// straight from the clip's samples: a host that hands a clip to a sound card mid-race allocates
    /// nothing for it.
    /// </summary>
    public static void WritePcm16Wav(AudioClip clip, Span<byte> destination)
    {
        var length = Pcm16WavLength(clip);
        if (destination.Length < length)
        {
            throw new ArgumentException($"the WAV file of clip '{clip.Name}' needs {length} bytes, not {destination.Length}", nameof(destination));
        }
        var samples = clip.Samples;
        var dataSize = samples.Length * 2;
        var span = destination;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(HeaderSize - 8 + dataSize));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], AudioClip.ToPcm16(samples[i]));
        }
    }
}
