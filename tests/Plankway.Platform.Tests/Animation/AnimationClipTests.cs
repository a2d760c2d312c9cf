using System.Numerics;
using Plankway.Platform.Animation;

namespace Plankway.Platform.Tests.Animation;

public class AnimationClipTests
{
    private static AnimationTrack Track(TrackInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        var times = new float[keys.Length];
        var values = new Vector3[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            values[i] = new Vector3(keys[i].Value, 0, 0);
        }
        return new AnimationTrack("Body/Leg", TrackProperty.Rotation, times, values, interpolation);
    }

    [Theory]
    // A one-shot holds its first key before the start and its last key after the end.
    [InlineData(false, -0.5f, 0f)]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(false, 1f, 10f)]
    [InlineData(false, 1.5f, 10f)]
    // A loop wraps: past the end it starts over, before the start it counts back from the end.
    [InlineData(true, 0.25f, 2.5f)]
    [InlineData(true, 1.25f, 2.5f)]
    [InlineData(true, 3.75f, 7.5f)]
    [InlineData(true, -0.25f, 7.5f)]
    public void Linear_keys_are_joined_by_straight_lines_and_the_clip_wraps_or_clamps(bool loop, float time, float expected)
    {
        var clip = new AnimationClip("Ramp", 1f, loop, [Track(TrackInterpolation.Linear, (0f, 0f), (1f, 10f))]);

        Assert.Equal(expected, clip.Sample(0, time).X, 3);
    }

    [Fact]
    public void A_loop_whose_keys_stop_short_of_its_end_runs_from_the_last_key_back_into_the_first()
    {
        var clip = new AnimationClip("Gap", 1f, loop: true, [Track(TrackInterpolation.Linear, (0.2f, 0f), (0.6f, 40f))]);

        // 0.6 s → 1.2 s (the next cycle's first key) goes from 40 back to 0.
        Assert.Equal(20f, clip.Sample(0, 0.9f).X, 3);
        Assert.Equal(10f, clip.Sample(0, 0.05f).X, 3);
        // The same keys without the loop just hold their ends.
        Assert.Equal(40f, clip.Sample(0, 0.9f, loop: false).X, 3);
        Assert.Equal(0f, clip.Sample(0, 0.05f, loop: false).X, 3);
    }

    /// <summary>
    /// The played track sits in a clip of 1 s, which readies its loop of 1 s ahead; the fresh ones work
    /// each sample out from the keys. A loop of another length must not be sampled from the clip's.
    /// </summary>
    [Theory]
    [InlineData(TrackInterpolation.Linear, 0f)]
    [InlineData(TrackInterpolation.Smooth, 0f)]
    [InlineData(TrackInterpolation.Linear, 1f)]
    [InlineData(TrackInterpolation.Smooth, 1f)]
    [InlineData(TrackInterpolation.Smooth, 1.25f)]
    public void A_track_sampled_forwards_backwards_and_by_jumps_agrees_with_a_fresh_one_at_every_time(TrackInterpolation interpolation, float length)
    {
        var keys = new[] { (0f, 0f), (0.1f, 30f), (0.25f, -20f), (0.4f, 5f), (0.7f, 60f), (0.9f, -45f), (1f, 0f) };
        var played = Track(interpolation, keys);
        _ = new AnimationClip("Played", 1f, loop: true, [played]);
        // Forwards a frame at a time, past the end, back to the start, backwards, then by long jumps.
        var times = new List<float>();
        for (var t = -0.05f; t < 1.3f; t += 1f / 60f)
        {
            times.Add(t);
        }
        for (var t = 1.1f; t > -0.1f; t -= 0.037f)
        {
            times.Add(t);
        }
        times.AddRange([0.95f, 0.05f, 0.7f, 0.7f, 0.1f, 0.39999f, 0.4f, 2.65f, -0.3f]);
        foreach (var t in times)
        {
            var fresh = Track(interpolation, keys);
            Assert.Equal(fresh.Sample(t, length), played.Sample(t, length));
        }
    }

    [Fact]
    public void Smooth_keys_are_passed_through_on_a_curve_that_eases_at_a_one_shot_s_ends()
    {
        var track = Track(TrackInterpolation.Smooth, (0f, 0f), (0.5f, 10f), (1f, 0f));

        Assert.Equal(10f, track.Sample(0.5f).X, 4);
        // Flat at the first key: a quarter of the way into the first half covers much less than a quarter.
        Assert.InRange(track.Sample(0.125f).X, 0.5f, 2.4f);
        // A curve, not a line: three quarters of the way up it is past the straight line's 7.5.
        Assert.True(track.Sample(0.375f).X > 7.5f);
        Assert.Equal(track.Sample(0.25f).X, track.Sample(0.75f).X, 4);
    }

    [Fact]
    public void A_smooth_loop_runs_through_its_seam_without_a_kink()
    {
        // Through the seam the curve keeps the slope its neighbours give: (30 - 10) / (0.2 - (0.4 - 0.6)) = 50 per second.
        var track = Track(TrackInterpolation.Smooth, (0f, 0f), (0.2f, 30f), (0.4f, 10f), (0.6f, 0f));
        const float d = 0.0002f;

        var before = track.Sample(0.6f - d, 0.6f).X;
        var at = track.Sample(0f, 0.6f).X;
        var after = track.Sample(d, 0.6f).X;

        Assert.Equal(0f, at, 3);
        Assert.InRange((at - before) / d, 49f, 51f);
        Assert.InRange((after - at) / d, 49f, 51f);
        // Played once instead, the same keys settle flat into their ends.
        Assert.InRange((track.Sample(d).X - track.Sample(0f).X) / d, -1f, 1f);
    }

    [Theory]
    [InlineData(new[] { 0f, 0.5f, 0.4f }, "rising")]
    [InlineData(new[] { -0.1f, 0.5f, 0.9f }, "from 0")]
    public void Tracks_refuse_key_times_that_do_not_rise_from_zero(float[] times, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => new AnimationTrack("Leg", TrackProperty.Rotation, times, new Vector3[times.Length]));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_clip_refuses_a_key_after_its_end_and_two_tracks_for_one_property()
    {
        var late = Assert.Throws<ArgumentException>(() => new AnimationClip("Short", 0.5f, false, [Track(TrackInterpolation.Linear, (0f, 0f), (1f, 1f))]));
        Assert.Contains("after the clip's end", late.Message);

        var twice = Assert.Throws<ArgumentException>(() => new AnimationClip("Twice", 1f, false,
            [Track(TrackInterpolation.Linear, (0f, 0f)), Track(TrackInterpolation.Smooth, (0f, 1f))]));
        Assert.Contains("two Rotation tracks for 'Body/Leg'", twice.Message);
    }
}
