using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>The racer and plank templates as they behave in a shipped level.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class RunnerTemplateTests
{
    /// <summary>Every collider that entered a trigger contact with its object.</summary>
    private sealed class ContactProbe : Behaviour
    {
        public readonly List<Collider> Entered = new();

        protected override void OnTriggerEntered(Collider other) => Entered.Add(other);
    }

    [Fact]
    public void The_planks_on_a_back_never_touch_the_runner_and_only_islands_are_ground()
    {
        using var race = new LevelRace(1);
        var runner = race.Player;
        var probe = runner.Owner.Add<ContactProbe>();
        var stack = runner.stackController!;
        // A tall stack from the start, so that every pose of the run carries one.
        stack.AddToStack(30);
        race.Host.Step(31);
        var carried = new List<SceneObject>(stack.planks);
        Assert.Equal(30, carried.Count);
        race.Start();

        var grounds = new List<Collider>();
        race.Level.Owner.GetAllInChildren(grounds);
        grounds.RemoveAll(c => !c.CompareTag("ground"));
        var overWater = 0;
        var onIsland = 0;
        for (var frame = 0; frame < 20 * 60 && !runner.finishLineReached && !race.Failed; frame++)
        {
            if (frame % 40 == 20)
            {
                // Recoils and jumps throw the hips about the most.
                runner.animator!.SetTrigger(frame % 80 == 20 ? "HitToBody" : "Jumping");
            }
            race.Host.Step();
            var feet = runner.Placement.Position;
            var inside = grounds.FindIndex(g => Inside(g.Bounds, feet, margin: 0.6f)) >= 0;
            var outside = grounds.TrueForAll(g => !Inside(g.Bounds, feet, margin: -0.6f));
            if (inside)
            {
                onIsland++;
                Assert.True(runner.touchingGround, $"not on ground at {feet}, inside an island");
            }
            else if (outside)
            {
                overWater++;
                // The stack on its back must not count, and the bridge it lays must not either.
                Assert.False(runner.touchingGround, $"on ground at {feet}, over the water");
            }
        }

        Assert.True(runner.finishLineReached, $"the runner did not get to the finish; it is at {runner.Placement.Position}");
        Assert.True(overWater > 30, $"only {overWater} frames over water");
        Assert.True(onIsland > 120, $"only {onIsland} frames on islands");
        foreach (var contact in probe.Entered)
        {
            Assert.DoesNotContain(contact.Owner, carried);
        }
    }

    [Fact]
    public void Planks_knocked_off_on_an_island_fall_behind_the_runner_and_come_to_rest_there()
    {
        using var race = new LevelRace(1);
        var runner = race.Player;
        var stack = runner.stackController!;
        stack.AddToStack(8);
        race.Host.Step(9);
        // A blade a little way up the start island, before the gate.
        var blade = race.Scene.CreateObject("Blade");
        blade.Tag = "blade";
        blade.Placement.Position = new Vector3(0f, 1f, 3f);
        var box = blade.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 0.4f);
        race.Start();
        race.Host.StepSeconds(2f);

        var loose = new List<PhysicsBody>();
        var root = race.Level.Owner;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Get<Plank>() is not null)
            {
                loose.Add(child.Get<PhysicsBody>()!);
            }
        }
        Assert.Equal(5, loose.Count);
        foreach (var body in loose)
        {
            Assert.False(body.IsKinematic);
            var at = body.Placement.Position;
            // Lying on the grass (its top is at 0), half a plank thick, behind the runner.
            Assert.InRange(at.Y, 0f, 0.1f);
            Assert.InRange(at.Z, 2f, 6f);
            Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        }
    }

    private static bool Inside(Bounds bounds, Vector3 point, float margin) =>
        point.X > bounds.Min.X + margin && point.X < bounds.Max.X - margin &&
        point.Z > bounds.Min.Z + margin && point.Z < bounds.Max.Z - margin;
}
