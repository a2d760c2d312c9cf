using Plankway.Platform.Audio;

namespace Plankway.Game;

/// <summary>
/// The few building blocks the synth needs: a sine table, pitches, envelopes, a seeded noise source
/// and one-pole filters. Loops are rendered into a buffer of exactly one loop with every write
/// wrapped around its end, so a note ringing past the end rings on at the start and the seam cannot
/// be heard; filters over a loop run around it twice so that their state at the start is the state
/// the end leaves behind.
/// </summary>
internal static class SynthTools
{
    public const int Rate = AudioClip.DefaultSampleRate;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>Sine of a phase in cycles (any value), from a table: the synth makes millions of these.</summary>
    public static float Sine(double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var frac = (float)(p - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>Frequency of a note number (69 = A4 = 440 Hz).</summary>
    public static double Pitch(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Pluck(double t, double attack, double decay) =>
        t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>Coefficient of a one-pole low-pass at a cutoff frequency.</summary>
    public static float LowPassCoefficient(double cutoff) => (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoff / Rate));

    /// <summary>A one-pole low-pass over a whole buffer, in place.</summary>
    public static void LowPass(float[] buffer, double cutoff, bool loop)
    {
        var a = LowPassCoefficient(cutoff);
        var y = 0f;
        if (loop)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                y += a * (buffer[i] - y);
            }
        }
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>Echo with feedback around a loop: each repeat <paramref name="feedback"/> times the last.</summary>
    public static void LoopEcho(float[] buffer, int delay, float feedback, float mix)
    {
        var n = buffer.Length;
        var wet = new float[n];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var back = i - delay;
                if (back < 0)
                {
                    back += n;
                }
                wet[i] = buffer[back] + feedback * wet[back];
            }
        }
        for (var i = 0; i < n; i++)
        {
            buffer[i] += mix * wet[i];
        }
    }

    /// <summary>Adds a sample at a position, wrapped around the buffer when it is a loop, dropped past the end otherwise.</summary>
    public static void Add(float[] buffer, int index, float value, bool loop)
    {
        if (index < buffer.Length)
        {
            buffer[index] += value;
        }
        else if (loop)
        {
            buffer[index % buffer.Length] += value;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>Short linear fades at both ends of a one-shot, so it starts and ends on silence without a click.</summary>
    public static void FadeEnds(float[] buffer, double fadeIn, double fadeOut)
    {
        var inCount = Math.Min(Samples(fadeIn), buffer.Length);
        for (var i = 0; i < inCount; i++)
        {
            buffer[i] *= i / (float)inCount;
        }
        var outCount = Math.Min(Samples(fadeOut), buffer.Length);
        for (var i = 0; i < outCount; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)outCount;
        }
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        }
        return table;
    }

    /// <summary>A small seeded noise source (xorshift), the same sequence on every machine.</summary>
    public struct Noise
    {
        private uint _state;

        public Noise(uint seed)
        {
            _state = seed == 0 ? 0x9E3779B9u : seed;
        }

        /// <summary>Uniform in -1..1.</summary>
        public float Next()
        {
            var x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
