using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class SweepOrderTests
{
    /// <summary>
    /// The sweep is kept in order from step to step, and most steps it is judged still in order by looking
    /// only at the neighbours of the shapes built anew. Whatever moved, by a little or across the whole
    /// world, one shape or a crowd, left or right, the order after the step must be the plain sort of
    /// every running collider by its start along the axis, ties by joining order.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(17, 4)]
    [InlineData(41, 20)]
    public void After_every_step_the_sweep_holds_the_plain_sort_of_the_colliders(int seed, int movesPerStep)
    {
        var random = new Random(seed);
        var host = Host();
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 80; i++)
        {
            // Some on a grid, so that starts tie and the joining order decides.
            var at = i % 4 == 0 ? new Vector3(i % 3, 0f, i % 5) : new Vector3(Next(random) * 4f, Next(random), Next(random) * 10f);
            var box = Box(host.Scene, $"b{i}", at, Vector3.One * (0.2f + (float)random.NextDouble()), trigger: i % 5 == 0);
            Kinematic(box);
            boxes.Add(box);
        }
        var world = host.Scene.Physics;
        var moved = 0;
        for (var step = 0; step < 300; step++)
        {
            for (var m = 0; m < movesPerStep; m++)
            {
                var box = boxes[random.Next(boxes.Count)];
                var far = random.Next(8) == 0;
                box.Placement.Position = far
                    ? new Vector3(Next(random) * 4f, Next(random), Next(random) * 10f)
                    : box.Placement.Position + new Vector3(Next(random), Next(random), Next(random)) * 0.3f;
                moved++;
            }
            host.Step();

            var axis = world.SweepAxis;
            var plain = boxes.Select(b => b.Get<BoxCollider>()!)
                .OrderBy(c => c.Shape.Min[axis]).ThenBy(c => c.RegistrationId)
                .Select(c => c.Name);
            Assert.Equal(plain, world.SweepOrder().Select(c => c.Name));
        }
        Assert.True(moved >= 300);
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}
