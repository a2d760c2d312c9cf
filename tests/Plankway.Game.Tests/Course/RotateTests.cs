/*
 * Checks Rotate by stepping a headless scene: no motion at speed zero, a turn in the object's own
 * frame otherwise, and a stop once disabled. Spinner builds the scene and component that both
 * tests drive.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Game.Tests;

public sealed class RotateTests
{
    private static (CourseScene Course, Rotate Spin) Spinner(Vector3 startEuler, float speed, Vector3 rate)
    {
        var course = new CourseScene();
        var obj = course.Scene.CreateObject("Spinner");
        obj.Placement.LocalEulerAngles = startEuler;
        var spin = obj.Add<Rotate>();
        spin.speed = speed;
        spin.eulerAngles = rate;
        return (course, spin);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, -45f, 720f)]
    public void With_speed_zero_it_does_not_move(float x, float y, float z)
    {
        var (course, spin) = Spinner(new Vector3(10f, 20f, 30f), 0f, new Vector3(x, y, z));
        var start = spin.Placement.LocalRotation;

        course.Host.Step(100);

        // Compared without a tolerance, so even a tiny drift over the 100 steps would fail.
        Assert.Equal(start, spin.Placement.LocalRotation);
    }

    [Fact]
    public void It_turns_about_its_own_axes_at_rate_times_speed_per_second_while_enabled()
    {
        // Rolled onto its side first: its own y axis now lies along the world's x.
        var (course, spin) = Spinner(new Vector3(0f, 0f, 90f), 2f, new Vector3(0f, 45f, 0f));
        var start = spin.Placement.LocalRotation;

        course.Host.StepSeconds(1f);

        // 45 degrees per second times speed 2 for one second gives 90 degrees. The turn stands on
        // the right of start, which applies it about the object's own y axis; on the left it would
        // be about the world's.
        var expected = start * Rotations.FromEuler(0f, 90f, 0f);
        Assert.True(MathX.Angle(expected, spin.Placement.LocalRotation) < 0.05f, $"off by {MathX.Angle(expected, spin.Placement.LocalRotation)} degrees");

        spin.IsEnabled = false;
        var stopped = spin.Placement.LocalRotation;
        course.Host.Step(20);
        Assert.Equal(stopped, spin.Placement.LocalRotation);
    }
}
