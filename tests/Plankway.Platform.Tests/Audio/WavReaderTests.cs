/*
 * Feeds WAV files built in memory to the reader and checks the mono samples it returns or the
 * reason it gives for refusing. Two tables hold the good and the bad files, each row with a label
 * that appears in failure messages. Further tests cut a good file at each length and send a clip
 * through the writer and back.
 */
using System.Buffers.Binary;
using Plankway.Platform.Audio;

namespace Plankway.Platform.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Expected values follow from the full scale of each format. For 16 bits, 16384 / 32768 = 0.5,
    /// and a stereo frame of 16384 and 0 averages to 0.25. 8-bit samples are unsigned around 128,
    /// so 255 gives 127/128 and 0 gives -1. 24-bit bytes are little-endian: 00 00 40 is 0x400000 of
    /// 0x800000, or 0.5.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> GoodFiles => new()
    {
        { "16-bit mono", WavBytes.Pcm16(1, 22050, 0, 16384, -32768), 22050, [0f, 0.5f, -1f] },
        { "16-bit stereo averages the channels", WavBytes.Pcm16(2, 44100, 16384, 0, -16384, -16384), 44100, [0.25f, -0.5f] },
        { "float stereo", WavBytes.Float32(2, 48000, 1f, 0f, 0.25f, 0.75f), 48000, [0.5f, 0.5f] },
        { "float NaN and infinity become silence", WavBytes.Float32(1, 8000, float.NaN, float.PositiveInfinity, 0.5f), 8000, [0f, 0f, 0.5f] },
        { "8-bit unsigned", WavBytes.Build(WavBytes.Fmt(1, 1, 11025, 8), [128, 255, 0]), 11025, [0f, 127 / 128f, -1f] },
        { "24-bit", WavBytes.Build(WavBytes.Fmt(1, 1, 44100, 24), [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), 44100, [0.5f, -0.5f] },
        { "odd-sized chunk before fmt is skipped with its pad byte", WavBytes.Build(WavBytes.Fmt(1, 1, 44100, 16), [0x00, 0x40], ("LIST", [1, 2, 3])), 44100, [0.5f] },
        { "a partial last frame is dropped", WavBytes.Build(WavBytes.Fmt(1, 2, 44100, 16), [0x00, 0x40, 0x00, 0x40, 0x01]), 44100, [0.5f] },
        { "extensible header names PCM in its sub-format", Extensible(), 44100, [0.5f] },
    };

    /// <summary>
    /// Each row breaks one thing, and the text must be part of the reader's message. For "truncated
    /// fmt", a 46-byte file loses 20, which leaves the 12-byte RIFF header, the 8-byte chunk header
    /// and 6 of the 16 bytes declared.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "too short for a RIFF header" },
        { "not RIFF", "OggS\0\0\0\0WAVEfmt "u8.ToArray(), "does not start with 'RIFF'" },
        { "not WAVE", "RIFF\x04\0\0\0AVI "u8.ToArray(), "RIFF type is 'AVI ', not 'WAVE'" },
        { "big-endian", "RIFX\x04\0\0\0WAVE"u8.ToArray(), "'RIFX' files" },
        { "truncated data", Truncate(WavBytes.Pcm16(1, 44100, 1, 2, 3, 4, 5, 6), 6), "declares 12 bytes but only 6 follow" },
        { "truncated fmt", Truncate(WavBytes.Pcm16(1, 44100, 1), 20), "'fmt ' chunk at byte 12 declares 16 bytes" },
        { "zero channels", WavBytes.Build(WavBytes.Fmt(1, 0, 44100, 16, blockAlign: 2), [0, 0]), "zero channels" },
        { "compressed", WavBytes.Build(WavBytes.Fmt(2, 1, 44100, 4, blockAlign: 256), new byte[256]), "sample format is 2 (compressed)" },
        { "12-bit", WavBytes.Build(WavBytes.Fmt(1, 1, 44100, 12, blockAlign: 2), [0, 0]), "12-bit PCM" },
        { "block size disagrees", WavBytes.Build(WavBytes.Fmt(1, 2, 44100, 16, blockAlign: 2), [0, 0]), "block size is 2 bytes, but 2 channel(s) of 16 bits need 4" },
        { "sample rate zero", WavBytes.Build(WavBytes.Fmt(1, 1, 0, 16), [0, 0]), "sample rate is 0 Hz" },
        { "no fmt", WavBytes.Build(null, [0, 0]), "no 'fmt ' chunk" },
        { "no data", WavBytes.Build(WavBytes.Fmt(1, 1, 44100, 16), null), "no 'data' chunk" },
        { "short fmt", WavBytes.Build(new byte[10], [0, 0]), "'fmt ' chunk is 10 bytes" },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Reads_pcm_and_float_files_into_mono(string what, byte[] file, int rate, float[] expected)
    {
        var clip = WavReader.Read(file, "clip");

        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(expected.Length, clip.SampleCount);
        for (var i = 0; i < expected.Length; i++)
        {
            // A small tolerance, with a message of its own so that the failing row and sample can
            // be told apart.
            Assert.True(Math.Abs(expected[i] - clip.Samples[i]) < 1e-4f, $"{what}: sample {i} is {clip.Samples[i]}, expected {expected[i]}");
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_bad_files_with_the_reason(string what, byte[] file, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read(file, "Audio/Bad"));
        Assert.StartsWith("'Audio/Bad' is not a usable WAV file: ", error.Message);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");

        // The same file goes through TryRead, which must return false with a null clip and exactly
        // the message that Read throws.
        Assert.False(WavReader.TryRead(file, "Audio/Bad", out var clip, out var message));
        Assert.Null(clip);
        Assert.Equal(error.Message, message);
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused_or_read_never_thrown_out_of()
    {
        // The 40 data bytes are 10 frames of 4 bytes, hence the limit of 10 below. The odd LIST
        // chunk adds cuts inside an extra chunk and its padding.
        var good = WavBytes.Build(WavBytes.Fmt(1, 2, 44100, 16), new byte[40], ("LIST", [1, 2, 3]));
        // Starts at an empty file and stops one byte short of the whole one.
        for (var length = 0; length < good.Length; length++)
        {
            var cut = good.AsSpan(0, length).ToArray();
            // Only a clean answer either way: a clip, or a reason.
            if (WavReader.TryRead(cut, "cut", out var clip, out var error))
            {
                Assert.True(clip.SampleCount <= 10, $"a cut at {length} read {clip.SampleCount} frames");
            }
            else
            {
                Assert.Contains("not a usable WAV file", error);
            }
        }
    }

    [Fact]
    public void The_writer_makes_files_the_reader_reads_back()
    {
        var original = AudioClip.FromSamples("tone", [0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN], 32000);

        var back = WavReader.Read(WavWriter.ToPcm16Wav(original), "tone");

        Assert.Equal(32000, back.SampleRate);
        // The writer limits 2 to 1 and turns NaN into silence. Three decimals are compared because
        // 16 bits reach only 32767/32768 on the positive side, not quite 1.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 1f, 0f];
        Assert.Equal(expected.Length, back.SampleCount);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], back.Samples[i], 3);
        }
    }

    private static byte[] Extensible()
    {
        // The usual 16 bytes with tag 0xFFFE, then the extension: its size, 22, at offset 16 (18 +
        // 22 = 40), the valid bits at 18, and at 24 the start of the sub-format, where 1 stands
        // for PCM.
        var fmt = new byte[40];
        WavBytes.Fmt(0xFFFE, 1, 44100, 16).CopyTo(fmt, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), 1);
        return WavBytes.Build(fmt, [0x00, 0x40]);
    }

    /// <summary>
    /// Cuts bytes off the end only, so the sizes in the headers still promise the full length.
    /// </summary>
    private static byte[] Truncate(byte[] file, int dropped) => file.AsSpan(0, file.Length - dropped).ToArray();
}
