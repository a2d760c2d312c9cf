using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class TriggerSweepTests
{
    /// <summary>
    /// The trigger pass carries over contacts of shapes that did not change and looks only at pairs with a
    /// changed shape, found through a sweep kept in order from step to step. Whatever moves, turns, passes
    /// another along the sweep or is switched off and on, the contacts it reports must be exactly those
    /// of every pair of shapes tested afresh, pair by pair.
    /// </summary>
    [Fact]
    public void Reported_contacts_are_always_those_of_every_pair_tested_afresh()
    {
        var random = new Random(7);
        var host = Host();
        var contacts = new HashSet<(string, string)>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            var o = Box(host.Scene, $"b{i}", RandomPosition(random), RandomSize(random), trigger: i % 3 == 0);
            o.Placement.Rotation = RandomRotation(random);
            // A few without a body: still scenery and still volumes.
            if (i % 7 != 0)
            {
                Kinematic(o);
            }
            o.Add<ContactSet>().Contacts = contacts;
            objects.Add(o);
        }
        var checkedPairs = 0;
        for (var step = 0; step < 300; step++)
        {
            foreach (var o in objects)
            {
                if (o.Get<PhysicsBody>() is null || random.Next(4) != 0)
                {
                    continue;
                }
                // Mostly small moves, as in play, so that shapes pass each other along the sweep a few at a time.
                var moved = o.Placement.Position + new Vector3(Next(random), Next(random), Next(random)) * (random.Next(10) == 0 ? 4f : 0.3f);
                o.Placement.Position = Vector3.Clamp(moved, new Vector3(-6f, -2f, -15f), new Vector3(6f, 2f, 15f));
                if (random.Next(5) == 0)
                {
                    o.Placement.Rotation = RandomRotation(random);
                }
                // Asked for where it is now, between steps: its shape is built anew before the step.
                if (random.Next(2) == 0)
                {
                    _ = o.Get<BoxCollider>()!.Bounds;
                }
            }
            if (step % 3 == 1)
            {
                var o = objects[random.Next(objects.Count)];
                var on = !o.ActiveSelf;
                o.SetActive(on);
                if (!on)
                {
                    // It hears nothing while off; the others hear it leave.
                    contacts.RemoveWhere(c => c.Item1 == o.Name);
                }
            }
            host.Step();

            var expected = new HashSet<(string, string)>();
            var running = objects.Where(o => o.ActiveInHierarchy).Select(o => o.Get<BoxCollider>()!).ToList();
            for (var i = 0; i < running.Count; i++)
            {
                for (var j = i + 1; j < running.Count; j++)
                {
                    var a = running[i];
                    var b = running[j];
                    if (!(a.IsTrigger || b.IsTrigger) || a.Body == b.Body || !ShapeContact.Overlaps(a.Shape, b.Shape))
                    {
                        continue;
                    }
                    expected.Add((a.Name, b.Name));
                    expected.Add((b.Name, a.Name));
                }
            }
            Assert.Equal(expected.OrderBy(c => c), contacts.OrderBy(c => c));
            checkedPairs += expected.Count;
        }
        // Contacts came and went often enough for the comparison to mean something.
        Assert.True(checkedPairs > 3000, $"{checkedPairs} contacts checked");
    }

    private static Vector3 RandomPosition(Random random) => new Vector3(Next(random) * 6f, Next(random) * 2f, Next(random) * 15f);

    private static Vector3 RandomSize(Random random) =>
        new(0.2f + 2f * (float)random.NextDouble(), 0.2f + 2f * (float)random.NextDouble(), 0.2f + (random.Next(8) == 0 ? 20f : 2f) * (float)random.NextDouble());

    private static Quaternion RandomRotation(Random random) =>
        random.Next(3) == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(Next(random) * 3f, Next(random) * 3f, Next(random) * 3f);

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    /// <summary>Keeps the contacts its object is in, by name: (itself, the other).</summary>
    private sealed class ContactSet : Component
    {
        public HashSet<(string, string)>? Contacts;

        protected internal override void OnTriggerEntered(Collider other) => Assert.True(Contacts!.Add((Name, other.Name)), $"{Name} entered {other.Name} twice");

        protected internal override void OnTriggerLeft(Collider other) => Assert.True(Contacts!.Remove((Name, other.Name)), $"{Name} left {other.Name} without entering");
    }
}
