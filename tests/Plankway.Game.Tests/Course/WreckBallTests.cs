using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Game.Tests;

public sealed class WreckBallTests
{
    [Fact]
    public void Each_quarter_of_the_swing_turns_the_ball_by_a_fixed_angle_about_its_own_z_axis()
    {
        var course = new CourseScene();
        var ball = course.Scene.CreateObject("Ball");
        // Hung turned, so that a turn about the world's z would show up as a change of facing.
        ball.Placement.Rotation = Rotations.FromEuler(0f, 40f, 0f);
        var forward = ball.Placement.Forward;
        var swing = ball.Add<WreckBall>();
        var steps = new List<int>();
        var turns = new List<float>();
        var ends = new List<(float First, float Last)>();
        var first = float.NaN;
        var last = 0f;
        var phase = 0;
        var count = 0;
        var turned = 0f;

        for (var i = 0; i < 50 + 4 * 51; i++)
        {
            var before = ball.Placement.Rotation;
            course.Host.Step();
            if (swing.Phase != phase)
            {
                steps.Add(count);
                turns.Add(turned);
                ends.Add((first, last));
                first = float.NaN;
                phase = swing.Phase;
                count = 0;
                turned = 0f;
            }
            count++;
            last = SignedTurnAboutForward(before, ball.Placement.Rotation, forward);
            first = float.IsNaN(first) ? last : first;
            turned += last;
        }

        Assert.Equal(new[] { 50, 51, 51, 51 }, steps);
        Assert.Equal(51, count);
        Assert.Equal(0, swing.Phase);
        turns.Add(turned);
        ends.Add((first, last));
        float[] expected = [24.5f, -25.5f, -25.5f, 25.5f, 25.5f];
        // The first and last step of each quarter: slowing down towards a side, speeding up away from it.
        (float First, float Last)[] expectedEnds = [(0.98f, 0f), (0f, -1f), (-1f, 0f), (0f, 1f), (1f, 0f)];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], turns[i], 2);
            Assert.Equal(expectedEnds[i].First, ends[i].First, 3);
            Assert.Equal(expectedEnds[i].Last, ends[i].Last, 3);
        }
        Assert.True(Vector3.Distance(forward, ball.Placement.Forward) < 1e-4f, "the ball turns about its own z axis only");
    }

    // Signed degrees of the turn from one rotation to the next about the given axis (positive like Rotate about +z).
    private static float SignedTurnAboutForward(Quaternion from, Quaternion to, Vector3 axis)
    {
        var delta = Quaternion.Inverse(from) * to;
        var angle = 2f * MathF.Atan2(new Vector3(delta.X, delta.Y, delta.Z).Length(), delta.W) * MathX.Rad2Deg;
        var localAxis = Vector3.Transform(axis, Quaternion.Inverse(from));
        var sign = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), localAxis) >= 0f ? 1f : -1f;
        return angle > 180f ? sign * (angle - 360f) : sign * angle;
    }
}
