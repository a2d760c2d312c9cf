namespace Plankway.Game;

/// <summary>
/// The sound of one instrument: a few harmonics over an attack, an exponential decay and a linear
/// release after the note is let go. Upper harmonics die faster than the fundamental, the way a
/// plucked or struck string turns from bright to round, which keeps the music soft rather than buzzy.
/// </summary>
internal sealed class SynthVoice
{
    public required float[] Harmonics { get; init; }

    public double Attack { get; init; } = 0.005;

    public double Decay { get; init; } = 0.3;

    public double Release { get; init; } = 0.05;

    /// <summary>Extra decay per second for each harmonic above the first.</summary>
    public double Brightness { get; init; }

    /// <summary>A second copy this many cents sharp, mixed in equally, for a wider, warmer tone; 0 for none.</summary>
    public double DetuneCents { get; init; }

    /// <summary>Adds a note of <paramref name="gate"/> seconds (plus its release) at sample <paramref name="start"/>.</summary>
    public void Play(float[] buffer, int start, double frequency, double gate, float amplitude, bool loop, double glide = 0)
    {
        var total = SynthTools.Samples(gate + Release);
        var attack = Math.Max(1, SynthTools.Samples(Attack));
        var gateEnd = SynthTools.Samples(gate);
        var release = Math.Max(1, total - gateEnd);
        var decayStep = (float)Math.Exp(-1.0 / (Decay * SynthTools.Rate));
        var copies = DetuneCents > 0 ? 2 : 1;
        var weights = new float[Harmonics.Length];
        var fades = new float[Harmonics.Length];
        for (var h = 0; h < fades.Length; h++)
        {
            fades[h] = (float)Math.Exp(-Brightness * h / SynthTools.Rate);
        }
        for (var copy = 0; copy < copies; copy++)
        {
            var f0 = copy == 0 ? frequency : frequency * Math.Pow(2.0, DetuneCents / 1200.0);
            var gain = amplitude / copies;
            Array.Copy(Harmonics, weights, weights.Length);
            var phase = 0.0;
            var decay = 1f;
            for (var i = 0; i < total; i++)
            {
                float envelope;
                if (i < attack)
                {
                    envelope = i / (float)attack;
                }
                else
                {
                    envelope = decay;
                    decay *= decayStep;
                }
                if (i > gateEnd)
                {
                    envelope *= 1f - (i - gateEnd) / (float)release;
                }
                var sum = 0f;
                for (var h = 0; h < weights.Length; h++)
                {
                    sum += weights[h] * SynthTools.Sine(phase * (h + 1));
                    weights[h] *= fades[h];
                }
                SynthTools.Add(buffer, start + i, gain * envelope * sum, loop);
                // A glide bends the pitch by this fraction over the note, for a sighing fall.
                var bend = glide == 0 ? 1.0 : 1.0 + glide * Math.Min(1.0, i / (double)Math.Max(gateEnd, 1));
                phase += f0 * bend / SynthTools.Rate;
            }
        }
    }
}
