using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class TriggerReportSequenceTests
{
    /// <summary>
    /// Most steps no trigger contact begins or ends and the pass keeps the last step's contacts where they
    /// are; a step where some do builds the list anew from the first change on. Either way every report a
    /// step makes, its order and who hears it, must be what the plain rule gives: every pair tested
    /// afresh, the ended contacts reported left, then the new ones entered, each in joining order of the
    /// pair, to the first collider's object (and its body's, when that sits on a parent) and then the
    /// second's. Few shapes move in a step, so contacts mostly stand, and now and then one begins or ends
    /// anywhere in the list: first, last, between standing ones, several at once.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(11, 3)]
    [InlineData(29, 12)]
    public void Each_step_reports_exactly_what_testing_every_pair_afresh_says_in_order(int seed, int moveOneIn)
    {
        var random = new Random(seed);
        var host = Host();
        var heard = new List<string>();
        // In joining order: the order of the pairs' keys.
        var colliders = new List<Collider>();
        var movers = new List<SceneObject>();
        for (var i = 0; i < 36; i++)
        {
            var trigger = i % 3 == 0;
            var at = new Vector3(Next(random) * 3f, Next(random), Next(random) * 8f);
            var size = new Vector3(0.3f + 1.5f * (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 0.3f + (i % 9 == 0 ? 10f : 1.5f) * (float)random.NextDouble());
            SceneObject moves;
            SceneObject shape;
            if (i % 4 == 1)
            {
                // The body on a parent, as on a runner: the parent hears the contacts of its child's collider too.
                moves = host.Scene.CreateObject($"p{i}");
                moves.Placement.Position = at;
                Kinematic(moves);
                Record(moves, heard);
                shape = Box(host.Scene, $"c{i}", Vector3.Zero, size, trigger);
                shape.SetParent(moves, keepWorldPlacement: false);
                shape.Placement.LocalPosition = new Vector3(0f, 0.2f, 0f);
            }
            else
            {
                shape = moves = Box(host.Scene, $"b{i}", at, size, trigger);
                // A few stay without a body: still scenery and still volumes.
                if (i % 7 != 0)
                {
                    Kinematic(moves);
                }
            }
            if (random.Next(3) == 0)
            {
                moves.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(Next(random) * 3f, Next(random) * 3f, Next(random) * 3f);
            }
            Record(shape, heard);
            colliders.Add(shape.Get<BoxCollider>()!);
            if (moves.Get<PhysicsBody>() is not null)
            {
                movers.Add(moves);
            }
        }

        var touching = new HashSet<(int, int)>();
        var reports = 0;
        for (var step = 0; step < 400; step++)
        {
            foreach (var o in movers)
            {
                if (random.Next(moveOneIn) == 0)
                {
                    var moved = o.Placement.Position + new Vector3(Next(random), Next(random) * 0.3f, Next(random)) * (random.Next(15) == 0 ? 3f : 0.25f);
                    o.Placement.Position = Vector3.Clamp(moved, new Vector3(-3f, -1f, -8f), new Vector3(3f, 1f, 8f));
                }
            }
            // Now and then a shape is moved away and back within one step: built anew, yet still touching.
            if (step % 5 == 2)
            {
                var o = movers[random.Next(movers.Count)];
                var at = o.Placement.Position;
                o.Placement.Position = at + Vector3.One;
                _ = o.Get<BoxCollider>()?.Bounds ?? o.GetChild(0).Get<BoxCollider>()!.Bounds;
                o.Placement.Position = at;
            }
            heard.Clear();
            host.Step();

            var now = new HashSet<(int, int)>();
            for (var i = 0; i < colliders.Count; i++)
            {
                for (var j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    if ((a.IsTrigger || b.IsTrigger) && a.Body != b.Body && ShapeContact.Overlaps(a.Shape, b.Shape))
                    {
                        now.Add((i, j));
                    }
                }
            }
            var expected = new List<string>();
            foreach (var (i, j) in touching.Where(p => !now.Contains(p)).Order())
            {
                Heard(expected, colliders[i], colliders[j], "left");
            }
            foreach (var (i, j) in now.Where(p => !touching.Contains(p)).Order())
            {
                Heard(expected, colliders[i], colliders[j], "entered");
            }
            Assert.True(expected.SequenceEqual(heard), $"step {step}: expected [{string.Join(", ", expected)}], heard [{string.Join(", ", heard)}]");
            reports += expected.Count;
            touching = now;
        }
        // Contacts came and went often enough for the comparison to mean something.
        Assert.True(reports > 200, $"{reports} reports");
    }

    private static void Heard(List<string> lines, Collider a, Collider b, string what)
    {
        HeardBy(lines, a, b, what);
        HeardBy(lines, b, a, what);
    }

    private static void HeardBy(List<string> lines, Collider collider, Collider other, string what)
    {
        lines.Add($"{collider.Owner.Name} {what} {other.Owner.Name}");
        if (collider.Body is { } body && body.Owner != collider.Owner)
        {
            lines.Add($"{body.Owner.Name} {what} {other.Owner.Name}");
        }
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}
