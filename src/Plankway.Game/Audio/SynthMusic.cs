namespace Plankway.Game;

/// <summary>
/// The background tune: eight bars in C major at about 110 beats a minute, I–V–vi–IV twice with a
/// IV–V turnaround at the end that leads back into the first bar, so the loop has no ending to
/// notice. A warm pad holds the chords, a round bass walks the roots, a marimba-like lead plays the
/// tune with a soft dotted-eighth echo, and a quiet kick, clap and hat keep time. Everything is
/// written into one loop-long buffer with wrapped tails, then gently low-passed.
/// </summary>
internal static class SynthMusic
{
    /// <summary>One beat in samples; 24055 samples at 44.1 kHz is 109.998 beats a minute.</summary>
    public const int Beat = 24055;
    public const int Bars = 8;
    public const int Length = Bars * 4 * Beat;

    // Chord per bar: C G Am F C G F G.
    private static readonly int[][] Pads =
    [
        [60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67],
    ];

    private static readonly int[] Roots = [48, 43, 45, 41, 48, 43, 41, 43];

    // The lead, bar by bar: (beat in the bar, note, length in beats).
    private static readonly (double Beat, int Note, double Length)[][] Tune =
    [
        [(0, 76, 1), (1, 79, 1), (2, 84, 1), (3, 79, 0.5), (3.5, 76, 0.5)],
        [(0, 74, 1), (1, 79, 1), (2, 83, 1), (3, 81, 0.5), (3.5, 79, 0.5)],
        [(0, 81, 1), (1, 76, 0.5), (1.5, 81, 0.5), (2, 84, 1), (3, 83, 0.5), (3.5, 81, 0.5)],
        [(0, 81, 1.5), (1.5, 79, 0.5), (2, 77, 1), (3, 76, 0.5), (3.5, 77, 0.5)],
        [(0, 79, 1), (1, 76, 0.5), (1.5, 79, 0.5), (2, 84, 1.5), (3.5, 86, 0.5)],
        [(0, 86, 1), (1, 83, 1), (2, 79, 1), (3, 81, 0.5), (3.5, 83, 0.5)],
        [(0, 84, 1), (1, 81, 1), (2, 77, 0.5), (2.5, 81, 0.5), (3, 84, 1)],
        [(0, 83, 1), (1, 86, 0.5), (1.5, 83, 0.5), (2, 79, 1), (3, 79, 0.5), (3.5, 77, 0.5)],
    ];

    private static readonly SynthVoice Pad = new()
    {
        Harmonics = [1f, 0.22f, 0.06f],
        Attack = 0.35,
        Decay = 4.0,
        Release = 0.45,
        DetuneCents = 5,
    };

    private static readonly SynthVoice Bass = new()
    {
        Harmonics = [1f, 0.45f, 0.12f],
        Attack = 0.006,
        Decay = 0.45,
        Release = 0.06,
        Brightness = 3,
    };

    private static readonly SynthVoice Lead = new()
    {
        Harmonics = [1f, 0.28f, 0.1f, 0.04f],
        Attack = 0.004,
        Decay = 0.3,
        Release = 0.08,
        Brightness = 7,
    };

    // The pads are most of the work: their bars are played in this many parts side by side.
    private const int PadParts = 4;

    /// <summary>
    /// The loop's samples. The pads (in <see cref="PadParts"/> runs of bars), the bass and the lead with
    /// its echo are each played into a buffer of their own on the thread pool, then mixed in that
    /// fixed order, so the samples are the same on every run.
    /// </summary>
    public static float[] Render(uint seed)
    {
        var bar = 4 * Beat;
        var beatSeconds = Beat / (double)SynthTools.Rate;
        var pads = new float[PadParts][];
        float[] bass = [];
        float[] lead = [];
        var jobs = new List<Action>(PadParts + 2);
        for (var part = 0; part < PadParts; part++)
        {
            var first = part * Bars / PadParts;
            var end = (part + 1) * Bars / PadParts;
            var index = part;
            jobs.Add(() =>
            {
                var buffer = new float[Length];
                for (var b = first; b < end; b++)
                {
                    foreach (var note in Pads[b])
                    {
                        Pad.Play(buffer, b * bar, SynthTools.Pitch(note), 4 * beatSeconds, 0.065f, loop: true);
                    }
                }
                pads[index] = buffer;
            });
        }
        jobs.Add(() =>
        {
            var buffer = new float[Length];
            for (var b = 0; b < Bars; b++)
            {
                var at = b * bar;
                var root = Roots[b];
                // Root on one and on the "and" of two, root on three, the fifth on four.
                Bass.Play(buffer, at, SynthTools.Pitch(root), 1.4 * beatSeconds, 0.2f, loop: true);
                Bass.Play(buffer, at + (int)(1.5 * Beat), SynthTools.Pitch(root), 0.45 * beatSeconds, 0.15f, loop: true);
                Bass.Play(buffer, at + 2 * Beat, SynthTools.Pitch(root), 0.9 * beatSeconds, 0.19f, loop: true);
                Bass.Play(buffer, at + 3 * Beat, SynthTools.Pitch(root + 7), 0.9 * beatSeconds, 0.16f, loop: true);
            }
            bass = buffer;
        });
        jobs.Add(() =>
        {
            var buffer = new float[Length];
            for (var b = 0; b < Bars; b++)
            {
                foreach (var (beat, note, length) in Tune[b])
                {
                    Lead.Play(buffer, b * bar + (int)(beat * Beat), SynthTools.Pitch(note), length * beatSeconds * 0.9, 0.22f, loop: true);
                }
            }
            SynthTools.LoopEcho(buffer, Beat * 3 / 4, feedback: 0.3f, mix: 0.22f);
            lead = buffer;
        });
        Parallel.Invoke([.. jobs]);

        var mix = bass;
        foreach (var part in pads)
        {
            for (var i = 0; i < Length; i++)
            {
                mix[i] += part[i];
            }
        }
        for (var i = 0; i < Length; i++)
        {
            mix[i] += lead[i];
        }
        AddDrums(mix, seed);
        SynthTools.LowPass(mix, 5200, loop: true);
        SynthTools.Normalize(mix, 0.6f);
        return mix;
    }

    private static void AddDrums(float[] mix, uint seed)
    {
        var kick = Kick();
        var clap = NoiseHit(seed, 0.14, 0.045, lowCut: 900, highCut: 3500);
        var hat = NoiseHit(seed + 1, 0.06, 0.018, lowCut: 6000, highCut: 11000);
        for (var beat = 0; beat < Length / Beat; beat++)
        {
            var at = beat * Beat;
            if (beat % 2 == 0)
            {
                Stamp(mix, kick, at, 0.2f);
            }
            else
            {
                Stamp(mix, clap, at, 0.09f);
            }
            Stamp(mix, hat, at + Beat / 2, 0.035f);
        }
    }

    private static float[] Kick()
    {
        var n = SynthTools.Samples(0.3);
        var kick = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SynthTools.Rate;
            var frequency = 48 + 70 * Math.Exp(-t / 0.035);
            phase += frequency / SynthTools.Rate;
            kick[i] = SynthTools.Sine(phase) * SynthTools.Pluck(t, 0.002, 0.09);
        }
        SynthTools.FadeEnds(kick, 0, 0.02);
        return kick;
    }

    /// <summary>A burst of band-limited noise: a clap with a low band, a hat with a high one.</summary>
    private static float[] NoiseHit(uint seed, double seconds, double decay, double lowCut, double highCut)
    {
        var n = SynthTools.Samples(seconds);
        var hit = new float[n];
        var noise = new SynthTools.Noise(seed);
        var low = SynthTools.LowPassCoefficient(lowCut);
        var high = SynthTools.LowPassCoefficient(highCut);
        float below = 0f, band = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = noise.Next();
            below += low * (x - below);
            band += high * (x - below - band);
            hit[i] = band * SynthTools.Pluck(i / (double)SynthTools.Rate, 0.001, decay);
        }
        SynthTools.FadeEnds(hit, 0, 0.01);
        return hit;
    }

    private static void Stamp(float[] mix, float[] sound, int at, float gain)
    {
        for (var i = 0; i < sound.Length; i++)
        {
            SynthTools.Add(mix, at + i, gain * sound[i], loop: true);
        }
    }
}
