/*
 * Checks that WaterAnimator moves its renderer's texture offset in proportion to speed and time,
 * and leaves the shared material alone.
 */
using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

public sealed class WaterAnimatorTests
{
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(40f, -25f)]
    public void The_texture_slides_by_step_times_speed_from_where_it_was_and_never_wraps(float speedX, float speedY)
    {
        var course = new CourseScene();
        var water = course.Scene.CreateObject("Water");
        water.SetActive(false);
        var renderer = water.Add<MeshRenderer>();
        var shared = new Material("water");
        shared.MainTextureOffset = new Vector2(0.3f, 0.7f);
        renderer.SharedMaterial = shared;
        var animator = water.Add<WaterAnimator>();
        animator.speedX = speedX;
        animator.speedY = speedY;
        water.SetActive(true);

        course.Host.Step(50);

        // 50 physics steps of 0.02 s.
        var offset = renderer.Material.GetTextureOffset("_BaseMap");
        // The 50 steps make one second, so the slide equals the speed: 0.3 + 40 must read 40.3,
        // where a wrapped offset would read 0.3.
        Assert.Equal(0.3f + speedX, offset.X, 3);
        Assert.Equal(0.7f + speedY, offset.Y, 3);
        Assert.Equal(new Vector2(0.3f, 0.7f), shared.MainTextureOffset);
    }
}
