/*
 * Measures the generated clips for faults an ear would notice: wrong length, overload, near
 * silence, and a click at the end or at the loop seam. The samples come from GameClips.Registry,
 * and Rms gives the loudness of a stretch. The other tests compare registry clips with newly
 * synthesised ones and check the error for an unknown name.
 */
using Plankway.Platform.Audio;

namespace Plankway.Game.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Columns are the name, the shortest and longest length in seconds, and whether the clip
    /// loops. A looping clip skips the check for a silent last sample, since its end runs on into
    /// its start.
    /// </summary>
    public static TheoryData<string, float, float, bool> Clips => new()
    {
        { GameClips.ButtonTap, 0.05f, 0.07f, false },
        { GameClips.Win, 1.1f, 1.3f, false },
        { GameClips.Lose, 0.9f, 1.1f, false },
        { GameClips.BgMusic1, 16f, 24f, true },
        { GameClips.AmbienceMusic1, 8f, 24f, true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_has_its_length_and_stays_well_inside_full_scale(string name, float shortest, float longest, bool loops)
    {
        var clip = GameClips.Registry.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        var peak = 0f;
        // Summed in double because a 20 s clip adds up 882,000 small squares, where a float total
        // would lose precision.
        var energy = 0.0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 0.8f);
        // Not a click or a near-silence: there is sound throughout.
        Assert.True(Math.Sqrt(energy / clip.SampleCount) > 0.02, $"{name} is almost silent");
        if (!loops)
        {
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{name} ends on {clip.Samples[^1]}, which clicks");
        }
    }

    [Theory]
    [InlineData(GameClips.BgMusic1, false)]
    [InlineData(GameClips.AmbienceMusic1, true)]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name, bool steady)
    {
        var s = GameClips.Registry.Get(name).Samples;
        // Steps across the seam are compared with the steps inside the clip around the same values.
        var typical = 0.0;
        for (var i = 1; i < s.Length; i++)
        {
            typical += Math.Abs(s[i] - s[i - 1]);
        }
        // A clip of n samples has n - 1 steps between neighbours, so this is the mean step.
        typical /= s.Length - 1;
        var seam = Math.Abs(s[0] - s[^1]);
        // The limit scales with the clip: with a mean step of 0.01, a seam of up to 0.04 passes.
        Assert.True(seam < 4 * typical, $"{name}: the seam jumps {seam}, a typical step is {typical}");
        if (steady)
        {
            // The sea carries on through the seam: its last and first 10 ms are about equally loud.
            // (The music may not: its loop starts on a downbeat.)
            Assert.InRange(Rms(s[^441..]) / Rms(s[..441]), 0.5, 2.0);
        }
    }

    [Fact]
    public void The_synth_makes_the_same_samples_every_time()
    {
        // One side comes from the registry and the other is made on the spot, so noise that
        // differed from run to run would fail here.
        Assert.Equal(GameClips.Registry.Get(GameClips.ButtonTap).Samples.ToArray(), Synth.ButtonTap().Samples.ToArray());
        Assert.Equal(GameClips.Registry.Get(GameClips.AmbienceMusic1).Samples.ToArray(), Synth.SeaWaves().Samples.ToArray());
        Assert.Same(GameClips.Registry.Get(GameClips.Win), GameClips.Registry.Get(GameClips.Win));
    }

    [Fact]
    public void An_unknown_name_lists_the_known_ones()
    {
        Assert.False(GameClips.Registry.TryGet("Fanfare", out _));
        var error = Assert.Throws<KeyNotFoundException>(() => GameClips.Registry.Get("Fanfare"));
        Assert.Contains("ButtonTap, Win, Lose, BgMusic1, AmbienceMusic1", error.Message);
    }

    /// <summary>
    /// Root mean square of a stretch. An empty span would give NaN; the callers pass 441 samples,
    /// 10 ms at 44100 a second.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s)
        {
            sum += x * x;
        }
        return Math.Sqrt(sum / s.Length);
    }
}
