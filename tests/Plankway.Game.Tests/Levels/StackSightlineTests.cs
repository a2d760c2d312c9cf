using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

/// <summary>A tall stack on the player's back, seen from the camera that follows behind, never hides the runner's head.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class StackSightlineTests
{
    [Fact]
    public void Carried_planks_in_the_line_to_the_head_are_see_through_in_a_drawn_scene_and_solid_again_once_laid()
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
        // Played headless, the scene is drawn by nobody, and the stack stays as it is.
        Assert.False(race.Scene.IsDrawn);
        Assert.All(stack.planks, plank => Assert.Equal(1f, plank.Get<MeshRenderer>()!.Material.Color.a));
        race.Scene.IsDrawn = true;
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

    [Fact]
    public void The_quick_look_from_the_stack_only_ever_says_what_the_box_test_says()
    {
        // Turned, unevenly scaled and skewed stacks (a scaled parent above a turned one), planks turned
        // and scaled on them, lines from a head to a camera, near the origin and far out on a long
        // course, some of them starting right by the plank as the line to a head does by the top of
        // the stack: wherever the quick look is sure, the full test must agree. Each of its answers
        // must come up often, and being clear beside the line too, or the table shows nothing.
        var scene = new HeadlessHost().Scene;
        var random = new Random(15);
        float Next(float low, float high) => low + (float)random.NextDouble() * (high - low);
        Vector3 Point(float r) => new(Next(-r, r), Next(-r, r), Next(-r, r));
        var skew = scene.CreateObject("skew");
        var holder = scene.CreateObject("holder");
        holder.SetParent(skew, keepWorldPlacement: false);
        var plank = scene.CreateObject("plank");
        plank.SetParent(holder, keepWorldPlacement: false);
        // Looked at second with the same line: a copy of the plank elsewhere on the stack, now and then
        // scaled apart from it, so that what the look keeps from one plank to the next is tried too.
        var sibling = scene.CreateObject("sibling");
        sibling.SetParent(holder, keepWorldPlacement: false);
        var min = new Vector3(-0.5f, -0.05f, -0.2f);
        var max = new Vector3(0.5f, 0.05f, 0.2f);
        var counts = new Dictionary<StackSightline.Sight, int>();
        var beside = 0;
        for (var i = 0; i < 40000; i++)
        {
            skew.Placement.LocalPosition = i % 5 == 0 ? Point(3000f) : Point(50f);
            skew.Placement.LocalScale = i % 3 == 0 ? new Vector3(Next(0.3f, 5f), Next(0.3f, 5f), Next(0.3f, 5f)) : Vector3.One * Next(0.5f, 5f);
            holder.Placement.LocalEulerAngles = Point(180f);
            holder.Placement.LocalPosition = Point(2f);
            plank.Placement.LocalPosition = Point(3f);
            plank.Placement.LocalEulerAngles = i % 2 == 0 ? Vector3.Zero : Point(180f);
            plank.Placement.LocalScale = i % 4 == 0 ? new Vector3(Next(0.2f, 2f), Next(0.2f, 2f), Next(0.2f, 2f)) : Vector3.One;
            Vector3 from;
            Vector3 to;
            if (i % 3 == 1)
            {
                // From below the plank, up through it or past it.
                var centre = plank.Placement.Position;
                from = centre - new Vector3(Next(-1f, 1f), Next(0.05f, 1.5f), Next(-1f, 1f));
                to = centre + (centre - from) * Next(1f, 6f) + Point(0.5f);
            }
            else
            {
                from = i % 3 == 0 ? plank.Placement.Position + Point(1.5f) : holder.Placement.Position + Point(3f);
                to = from + Point(8f);
            }

            sibling.Placement.LocalRotation = plank.Placement.LocalRotation;
            sibling.Placement.LocalScale = i % 7 == 0 ? plank.Placement.LocalScale * 1.5f : plank.Placement.LocalScale;
            sibling.Placement.LocalPosition = plank.Placement.LocalPosition + Point(0.6f);

            var line = new StackSightline.StackLine(holder.Placement.LocalToWorld, from, to);
            foreach (var looked in new[] { plank, sibling })
            {
                var sight = line.Look(looked.Placement, min, max);
                var entry = CameraClearance.Entry(looked.Placement.LocalToWorld, min, max, from, to, 0.3f);
                counts[sight] = counts.GetValueOrDefault(sight) + 1;
                if (sight == StackSightline.Sight.Clear)
                {
                    Assert.True(entry >= 1f, $"case {i}, {looked.Name}: passed over a plank the line enters at {entry}");
                    var centre = looked.Placement.TransformPoint(Vector3.Zero);
                    if ((centre - from).Length() < 1.5f && centre.Y + 0.6f > from.Y)
                    {
                        beside++;
                    }
                }
                else if (sight == StackSightline.Sight.InTheWay)
                {
                    Assert.True(entry < 1f, $"case {i}, {looked.Name}: faded a plank the box test finds clear");
                }
            }
        }
        var summary = string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}")) + $", {beside} clear close beside the line";
        Assert.True(counts.GetValueOrDefault(StackSightline.Sight.Clear) > 1000 && counts.GetValueOrDefault(StackSightline.Sight.InTheWay) > 1000
            && counts.GetValueOrDefault(StackSightline.Sight.Unsure) > 1000 && beside > 100, summary);
    }
}
