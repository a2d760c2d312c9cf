using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Tests.Animation;

/// <summary>
/// The scene's table of clip values by time hands back what sampling the clip there gives, to the
/// bit, however the times come: back again a cycle later, looped and held at the same time, or many
/// more times than the table keeps, so that they push each other out.
/// </summary>
public class ClipSampleTests
{
    [Theory]
    [InlineData(TrackInterpolation.Smooth)]
    [InlineData(TrackInterpolation.Linear)]
    public void Values_kept_by_time_are_the_values_sampled_there(TrackInterpolation interpolation)
    {
        var random = new Random(7);
        var clip = new AnimationClip("Wobble", 0.6f, loop: true,
        [
            new AnimationTrack("Hips", TrackProperty.Position, [0f, 0.15f, 0.3f, 0.45f, 0.6f],
                [new(0, 0.8f, 0), new(0, 0.72f, 0), new(0, 0.8f, 0), new(0.1f, 0.72f, 0), new(0, 0.8f, 0)], interpolation),
            new AnimationTrack("Hips", TrackProperty.Rotation, [0f, 0.3f, 0.6f],
                [new(0, 4, 0), new(0, -4, 0), new(0, 4, 0)], interpolation),
            // Open at both ends, so that looping and holding part ways near them.
            new AnimationTrack("Hips/Leg", TrackProperty.Rotation, [0.1f, 0.25f, 0.5f],
                [new(-45, 10, 0), new(45, -3, 7), new(-20, 0, 0)], interpolation),
            new AnimationTrack("Hips/Spine", TrackProperty.Scale, [0.05f], [new(1, 1.2f, 1)], interpolation),
        ]);
        var sample = new ClipSample(clip);

        // Frame times that come back cycle after cycle, some mixed with times never seen again, more
        // of them than the table has room for.
        var returning = new float[150];
        for (var i = 0; i < returning.Length; i++)
        {
            returning[i] = AnimationTrack.Wrap(i / 60f * 1.3f, clip.Length);
        }
        for (var ask = 0; ask < 40000; ask++)
        {
            var time = random.Next(4) == 0 ? (float)(random.NextDouble() * clip.Length) : returning[random.Next(returning.Length)];
            var loop = random.Next(3) != 0;
            sample.MoveTo(time, loop);
            // A random few of the tracks, in a random order, as masked layers ask for them.
            for (var read = random.Next(1, 6); read > 0; read--)
            {
                var track = random.Next(clip.TrackCount);
                var expected = clip.Sample(track, time, loop);
                var what = $"track {track} at {time} ({(loop ? "looped" : "held")}), ask {ask}";
                if (clip.GetTrack(track).Property == TrackProperty.Rotation)
                {
                    SameBits.Assert(Rotations.FromEuler(expected), sample.Rotation(track), what);
                }
                else
                {
                    SameBits.Assert(expected, sample.Value(track), what);
                }
            }
        }
    }
}
