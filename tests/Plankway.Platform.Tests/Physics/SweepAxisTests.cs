using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class SweepAxisTests
{
    private const int StepsBetweenChecks = 25;

    /// <summary>
    /// The sweep runs along the axis where the fewest boxes overlap, checked every few steps. Between two
    /// checks the world changes a little (a handful joins, a handful goes, some move) or a lot (a level
    /// comes in): each check must count the world as it is then, or every step pays for a sweep along a
    /// crowded axis. Counted here the plain way, pair by pair.
    /// </summary>
    [Fact]
    public void Each_check_picks_the_axis_with_the_fewest_overlapping_pairs_as_colliders_come_go_and_move()
    {
        var random = new Random(25);
        var host = Host();
        var boxes = new List<SceneObject>();
        AddBoxes(host.Scene, random, boxes, 60);
        // The first step checks; then every so many steps.
        host.Step();
        var switches = 0;
        var asleep = new List<SceneObject>();
        for (var round = 0; round < 40; round++)
        {
            // Switched off for a while and back on: it joins again under a new id.
            foreach (var box in asleep)
            {
                box.SetActive(true);
                boxes.Add(box);
            }
            asleep.Clear();
            for (var i = 0; i < 3; i++)
            {
                var index = random.Next(boxes.Count);
                boxes[index].SetActive(false);
                asleep.Add(boxes[index]);
                boxes.RemoveAt(index);
            }
            var leaving = random.Next(0, 12);
            for (var i = 0; i < leaving && boxes.Count > 10; i++)
            {
                var index = random.Next(boxes.Count);
                host.Scene.Destroy(boxes[index]);
                boxes.RemoveAt(index);
            }
            AddBoxes(host.Scene, random, boxes, round % 10 == 9 ? 80 : random.Next(0, 8));
            for (var i = 0; i < 10; i++)
            {
                boxes[random.Next(boxes.Count)].Placement.Position = RandomPosition(random, round);
            }
            var before = host.Scene.Physics.SweepAxis;
            var expected = Expected(boxes, before);
            host.Step(StepsBetweenChecks);

            Assert.Equal(expected, host.Scene.Physics.SweepAxis);
            switches += expected != before ? 1 : 0;
        }
        // The world's changes made the choice matter often enough to mean something.
        Assert.True(switches >= 5, $"{switches} switches");
    }

    private static int Expected(List<SceneObject> boxes, int current)
    {
        var bounds = boxes.Select(b => b.Get<BoxCollider>()!.Bounds).ToList();
        var best = current;
        var bestCost = Overlapping(bounds, current);
        for (var axis = 0; axis < 3; axis++)
        {
            var cost = Overlapping(bounds, axis);
            if (axis != current && cost < bestCost)
            {
                best = axis;
                bestCost = cost;
            }
        }
        return best;
    }

    private static long Overlapping(List<Bounds> bounds, int axis)
    {
        long pairs = 0;
        for (var i = 0; i < bounds.Count; i++)
        {
            for (var j = i + 1; j < bounds.Count; j++)
            {
                if (bounds[i].Min[axis] <= bounds[j].Max[axis] && bounds[j].Min[axis] <= bounds[i].Max[axis])
                {
                    pairs++;
                }
            }
        }
        return pairs;
    }

    private static void AddBoxes(Plankway.Platform.Scene.Scene scene, Random random, List<SceneObject> boxes, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var size = new Vector3(0.2f + 6f * (float)random.NextDouble(), 0.2f + 6f * (float)random.NextDouble(), 0.2f + 6f * (float)random.NextDouble());
            boxes.Add(Box(scene, $"box{boxes.Count}", RandomPosition(random, boxes.Count), size));
        }
    }

    // Spread more along one axis than the others, and which one changes as the world goes on.
    private static Vector3 RandomPosition(Random random, int phase)
    {
        var spread = (phase / 7 % 3) switch
        {
            0 => new Vector3(60f, 10f, 10f),
            1 => new Vector3(10f, 60f, 10f),
            _ => new Vector3(10f, 10f, 60f),
        };
        return new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * spread;
    }
}
