using Plankway.Platform.Audio;

namespace Plankway.Game;

/// <summary>
/// The game's sounds, made in code at start-up: mono, 44.1 kHz, the same samples on every run and
/// machine (all noise is seeded). Everything is soft on purpose, with rounded attacks and low-passed
/// tops, because these play over and over at a phone's volume. Each call renders a fresh clip;
/// <see cref="GameClips"/> keeps one of each.
/// </summary>
public static class Synth
{
    private const uint Seed = 20240611;

    /// <summary>A soft wooden pop, about 60 ms: a falling sine with a touch of click.</summary>
    public static AudioClip ButtonTap()
    {
        var n = SynthTools.Samples(0.06);
        var samples = new float[n];
        var noise = new SynthTools.Noise(Seed);
        var click = SynthTools.LowPassCoefficient(2500);
        var phase = 0.0;
        var grit = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SynthTools.Rate;
            var frequency = 420 + 780 * Math.Exp(-t / 0.008);
            phase += frequency / SynthTools.Rate;
            grit += click * (noise.Next() - grit);
            var body = SynthTools.Sine(phase) * SynthTools.Pluck(t, 0.0015, 0.011);
            var tick = grit * SynthTools.Pluck(t, 0.0005, 0.002);
            samples[i] = body + 0.5f * tick;
        }
        SynthTools.FadeEnds(samples, 0, 0.012);
        SynthTools.Normalize(samples, 0.7f);
        return AudioClip.FromSamples(GameClips.ButtonTap, samples, SynthTools.Rate);
    }

    /// <summary>A bright rising arpeggio, C E G C E, ringing out over about 1.2 s.</summary>
    public static AudioClip Win()
    {
        var samples = new float[SynthTools.Samples(1.2)];
        var bell = new SynthVoice
        {
            Harmonics = [1f, 0.35f, 0.14f, 0.06f],
            Attack = 0.003,
            Decay = 0.32,
            Release = 0.2,
            Brightness = 5,
        };
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var gate = last ? 0.6 : 0.3;
            bell.Play(samples, SynthTools.Samples(i * 0.085), SynthTools.Pitch(notes[i]), gate, last ? 0.32f : 0.26f, loop: false);
            // An octave shimmer on the top note makes it sparkle without getting louder.
            if (last)
            {
                bell.Play(samples, SynthTools.Samples(i * 0.085 + 0.01), SynthTools.Pitch(notes[i] + 12), gate, 0.08f, loop: false);
            }
        }
        SynthTools.LowPass(samples, 7000, loop: false);
        SynthTools.FadeEnds(samples, 0, 0.15);
        SynthTools.Normalize(samples, 0.65f);
        return AudioClip.FromSamples(GameClips.Win, samples, SynthTools.Rate);
    }

    /// <summary>Two soft falling notes, G then E-flat sagging a little, about 1 s.</summary>
    public static AudioClip Lose()
    {
        var samples = new float[SynthTools.Samples(1.0)];
        var horn = new SynthVoice
        {
            // Odd harmonics: a hollow, muted tone.
            Harmonics = [1f, 0.04f, 0.12f, 0.02f, 0.05f],
            Attack = 0.02,
            Decay = 0.8,
            Release = 0.12,
            Brightness = 2,
        };
        horn.Play(samples, 0, SynthTools.Pitch(67), 0.3, 0.3f, loop: false);
        horn.Play(samples, SynthTools.Samples(0.36), SynthTools.Pitch(63), 0.48, 0.3f, loop: false, glide: -0.035);
        SynthTools.LowPass(samples, 2600, loop: false);
        SynthTools.FadeEnds(samples, 0.003, 0.05);
        SynthTools.Normalize(samples, 0.6f);
        return AudioClip.FromSamples(GameClips.Lose, samples, SynthTools.Rate);
    }

    /// <summary>The looping background tune (about 17.5 s); its end runs straight into its start.</summary>
    public static AudioClip BackgroundMusic() =>
        AudioClip.FromSamples(GameClips.BgMusic1, SynthMusic.Render(Seed + 10), SynthTools.Rate);

    /// <summary>
    /// A looping sea (16 s): filtered noise that swells and brightens with three waves of different
    /// sizes, under a low steady wash. The waves' rhythm repeats exactly once per loop and the filters
    /// run around the loop, so the seam falls inside the sea and not on a click.
    /// </summary>
    public static AudioClip SeaWaves()
    {
        const double seconds = 16;
        var n = SynthTools.Samples(seconds);
        var noise = new float[n];
        var generator = new SynthTools.Noise(Seed + 20);
        for (var i = 0; i < n; i++)
        {
            noise[i] = generator.Next();
        }
        var swell = new float[n];
        (double At, double Height)[] waves = [(0.0, 1.0), (5.6, 0.7), (10.4, 0.85)];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SynthTools.Rate;
            var s = 0.18;
            foreach (var (at, height) in waves)
            {
                s += height * WaveShape(((t - at) % seconds + seconds) % seconds);
            }
            swell[i] = (float)s;
        }

        var samples = new float[n];
        var rumbleCoefficient = SynthTools.LowPassCoefficient(180);
        float washA = 0f, washB = 0f, rumble = 0f, foam = 0f, foamLow = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var x = noise[i];
                var s = swell[i];
                // The wash opens from a dull roar to a hiss as the wave rises.
                var a = SynthTools.LowPassCoefficient(250 + 1100 * s * s);
                washA += a * (x - washA);
                washB += a * (washA - washB);
                rumble += rumbleCoefficient * (x - rumble);
                // Foam: a thin high band that follows the crest.
                foamLow += 0.35f * (x - foamLow);
                foam += 0.5f * (x - foamLow - foam);
                if (pass == 1)
                {
                    samples[i] = washB * (0.25f + 0.9f * s) + 1.4f * rumble + foam * 0.05f * s * s;
                }
            }
        }
        SynthTools.Normalize(samples, 0.5f);
        return AudioClip.FromSamples(GameClips.AmbienceMusic1, samples, SynthTools.Rate);
    }

    /// <summary>One wave: a smooth 2.2 s rise, then a long fall that is gone after about 7 s.</summary>
    private static double WaveShape(double t)
    {
        const double rise = 2.2;
        const double fall = 5.0;
        if (t < rise)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / rise);
        }
        if (t < rise + fall)
        {
            var u = (t - rise) / fall;
            return (1 - u) * (1 - u) * (1 - u * 0.3);
        }
        return 0;
    }
}
