using System.Numerics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

/// <summary>A tall stack on the player's back, seen from the camera that follows behind, never hides the runner's head.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class StackSightlineTests
{
    [Fact]
    public void Carried_planks_in_the_line_to_the_head_are_see_through_and_solid_again_once_laid()
    {
        // On level 12 the planner gathers close to thirty planks before its second stretch of water.
        using var race = new LevelRace(12);
        race.Start(withBot: true);
        var stack = race.Player.stackController!;
        var sightline = race.Player.Owner.GetInChildren<StackSightline>()!;
        for (var i = 0; i < 60 * 20 && stack.PlanksCount < 25; i++)
        {
            race.RunToOutcome(1.5f / 60f); // one frame, steered
        }
        Assert.True(stack.PlanksCount >= 25, $"only {stack.PlanksCount} planks gathered");
        race.Host.Step();

        var eye = race.Scene.Rendering.MainCamera!.Placement.Position;
        var head = sightline.head!.Position + sightline.head.Up * sightline.headCentre;
        var seeThrough = new List<MeshRenderer>();
        foreach (var plank in stack.planks)
        {
            var renderer = plank.Get<MeshRenderer>()!;
            var blocks = CameraClearance.Entry(renderer.Placement.LocalToWorld, renderer.Mesh!.BoundsMin, renderer.Mesh.BoundsMax, head, eye, 0f) < 1f;
            if (blocks)
            {
                Assert.True(renderer.Material.Color.a <= StackSightline.SeeThroughAlpha + 1e-4f, $"a plank at {plank.Placement.Position} hides the head");
            }
            if (renderer.Material.Color.a < 1f)
            {
                seeThrough.Add(renderer);
            }
        }
        Assert.NotEmpty(seeThrough);
        // The lowest planks, on the runner's back below its head, stay solid.
        Assert.Equal(1f, stack.planks[0].Get<MeshRenderer>()!.Material.Color.a);

        // A see-through plank that leaves the stack is solid again.
        while (stack.planks.Count > 0 && !seeThrough.Contains(stack.planks[^1].Get<MeshRenderer>()!))
        {
            stack.GetPlank();
        }
        var leaving = stack.GetPlank()!;
        race.Host.Step();
        Assert.Equal(1f, leaving.Get<MeshRenderer>()!.Material.Color.a);
    }
}
