/*
 * Moves a tagged runner into a finish line's trigger volume and counts how often the pillar
 * effects are played: once for the player's runner, not at all for the other tags tried.
 */
using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

public sealed class FinishLineTests
{
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    [InlineData("Untagged", 0)]
    public void Only_the_players_runner_lights_the_pillars(string tag, int plays)
    {
        var course = new CourseScene();
        var line = course.Volume("Finish", "finishline", new Vector3(0f, 0f, 50f), new Vector3(10f, 2f, 1f));
        var finish = line.Add<FinishLine>();
        var left = course.Scene.CreateObject("PillarLeft", line).Add<ParticleEffect>();
        var right = course.Scene.CreateObject("PillarRight", line).Add<ParticleEffect>();
        // A hole in the list is passed over.
        finish.pillarParticleEffect.AddRange([left, null!, right]);
        var runner = course.Runner(tag, Vector3.Zero);
        course.Host.Step();

        runner.Placement.Position = new Vector3(0f, 0f, 50f);
        // The runner stays inside for five steps, so a count of 1 also shows that staying does not
        // play the effects again.
        course.Host.Step(5);

        Assert.Equal(plays, left.PlayCount);
        Assert.Equal(plays, right.PlayCount);
    }
}
