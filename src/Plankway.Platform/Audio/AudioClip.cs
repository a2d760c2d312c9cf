using System.Globalization;
using Plankway.Platform.Content;

namespace Plankway.Platform.Audio;

/// <summary>
/// A sound: mono samples at a sample rate. Clips are immutable and shared by every source and
/// every copy of a template that names them. Stereo files are folded to mono when read, because
/// nothing in the game is placed in space and one channel halves what the device has to hold.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Rates outside this range are refused: nothing real records below 1 kHz or above 384 kHz.</summary>
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384000;

    private readonly float[] _samples;
    private short[]? _pcm16;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>The samples, nominally in -1..1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples as signed 16-bit values (clamped), made on first use and kept: what most devices take.</summary>
    public ReadOnlySpan<short> Pcm16
    {
        get
        {
            var pcm = _pcm16;
            if (pcm is null)
            {
                pcm = new short[_samples.Length];
                for (var i = 0; i < _samples.Length; i++)
                {
                    pcm[i] = ToPcm16(_samples[i]);
                }
                // Two threads racing here build the same array; either one may win.
                _pcm16 = pcm;
            }
            return pcm;
        }
    }

    /// <summary>A clip from float samples (copied). Non-finite samples become silence.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        CheckArguments(name, sampleRate);
        var copy = samples.ToArray();
        for (var i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i]))
            {
                copy[i] = 0f;
            }
        }
        return new AudioClip(name, copy, sampleRate);
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate = DefaultSampleRate)
    {
        CheckArguments(name, sampleRate);
        var floats = new float[samples.Length];
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = samples[i] / 32768f;
        }
        return new AudioClip(name, floats, sampleRate);
    }

    /// <summary>A clip from the bytes of a WAV file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV file this reader understands; the message says why.</exception>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav) => WavReader.Read(wav, name);

    /// <summary>Takes the array as it is, without a copy; for the WAV reader, which owns its own.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int sampleRate)
    {
        CheckArguments(name, sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    internal static short ToPcm16(float sample)
    {
        if (!(sample > -1f))
        {
            // NaN lands here too and becomes silence below.
            return float.IsNaN(sample) ? (short)0 : short.MinValue;
        }
        if (sample >= 1f)
        {
            return short.MaxValue;
        }
        return (short)MathF.Round(sample * 32767f);
    }

    private static void CheckArguments(string name, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"A sample rate is {MinSampleRate} to {MaxSampleRate} Hz.");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Length:0.###} s)");
}
