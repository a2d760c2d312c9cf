using System.Numerics;
using Plankway.Platform.Physics;

namespace Plankway.Platform.Tests.Physics;

public sealed class ShapeContactTests
{
    /// <summary>
    /// Triggers ask the short yes/no question of two boxes and solids the long one: if the two ever
    /// disagreed, a body could be pushed out of a trigger volume that never reported it (or the
    /// reverse). Boxes turned every which way, many of them just touching or a hair apart, where
    /// rounding would show first.
    /// </summary>
    [Fact]
    public void Two_boxes_touch_for_a_trigger_exactly_when_the_full_test_finds_a_way_out()
    {
        var random = new Random(15);
        int touching = 0, apart = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = RandomBox(random, Vector3.Zero);
            // Along a random direction, at about the distance where the two meet.
            var direction = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(1e-3f));
            var meet = a.BoxReach(direction) + 0.5f;
            var b = RandomBox(random, direction * meet * (0.8f + 0.4f * (float)random.NextDouble()));
            var full = ShapeContact.Penetration(a, b, out _, out _);
            Assert.Equal(full, ShapeContact.Overlaps(a, b));
            Assert.Equal(ShapeContact.Penetration(b, a, out _, out _), ShapeContact.Overlaps(b, a));
            // Told any axis to try first (or one that is none), the answer stays; apart with their world
            // boxes overlapping, it names an axis that parts them, which tried first gives the same answer.
            var axis = random.Next(-2, 17);
            Assert.Equal(full, ShapeContact.Overlaps(a, b, ref axis));
            if (!full && a.BoundsOverlap(b))
            {
                Assert.InRange(axis, 0, 14);
                Assert.False(ShapeContact.Overlaps(a, b, ref axis));
            }
            if (full)
            {
                touching++;
            }
            else
            {
                apart++;
            }
        }
        // Both answers came up often enough for the comparison to mean something.
        Assert.True(touching > 2000 && apart > 2000, $"{touching} touching, {apart} apart");
    }

    /// <summary>
    /// Most boxes a trigger meets lie well inside it or reach through one of its faces (a runner in a ground
    /// volume, a shard lying on it), and the short answer for those must be the full test's too: far from
    /// the origin, where rounding is coarsest, with thin and turned boxes, deep in, grazing and just off.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(170f)]
    [InlineData(4000f)]
    public void Boxes_in_a_large_volume_touch_for_a_trigger_exactly_when_the_full_test_says_so(float farAlong)
    {
        var random = new Random(33);
        var volume = WorldShape.Box(new Vector3(0f, 0f, farAlong), Quaternion.Identity, new Vector3(7f, 0.5f, 11f));
        int touching = 0, apart = 0;
        for (var i = 0; i < 20000; i++)
        {
            var centre = new Vector3(Next(random) * 8.5f, Next(random) * 1.5f, farAlong + Next(random) * 12.5f);
            var box = RandomBox(random, centre);
            if (i % 2 == 0)
            {
                // As thin as a pane's shard.
                box = WorldShape.Box(centre, Quaternion.CreateFromYawPitchRoll(Next(random) * 3f, Next(random) * 3f, Next(random) * 3f),
                    box.HalfExtents with { Z = 0.04f });
            }
            var full = ShapeContact.Penetration(volume, box, out _, out _);
            Assert.Equal(full, ShapeContact.Overlaps(volume, box));
            Assert.Equal(ShapeContact.Penetration(box, volume, out _, out _), ShapeContact.Overlaps(box, volume));
            if (full)
            {
                touching++;
            }
            else
            {
                apart++;
            }
        }
        Assert.True(touching > 2000 && apart > 2000, $"{touching} touching, {apart} apart");
    }

    [Fact]
    public void Boxes_face_to_face_touch_and_a_hair_apart_do_not()
    {
        var a = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        Assert.True(ShapeContact.Overlaps(a, WorldShape.Box(new Vector3(1f, 0f, 0f), Quaternion.Identity, new Vector3(0.5f))));
        Assert.False(ShapeContact.Overlaps(a, WorldShape.Box(new Vector3(1.001f, 0f, 0f), Quaternion.Identity, new Vector3(0.5f))));
        // Edge to edge, turned a quarter about two axes: only a cross axis tells these apart.
        var turned = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, MathF.PI / 4f, 0f);
        var near = WorldShape.Box(new Vector3(0.9f, 0.9f, 0f), turned, new Vector3(0.5f));
        Assert.Equal(ShapeContact.Penetration(a, near, out _, out _), ShapeContact.Overlaps(a, near));
    }

    /// <summary>
    /// The solid contacts' box test works each axis out against both boxes at once: any change in the
    /// order of a sum would move a resting shard by a bit now and then, and play with it. Turned boxes at
    /// about the distance where they meet, and boxes that share axes (whose edge crossings are left out).
    /// </summary>
    [Fact]
    public void Two_boxes_give_the_way_out_of_the_plain_test_to_the_bit()
    {
        var random = new Random(33);
        var hits = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = RandomBox(random, Vector3.Zero);
            var direction = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(1e-3f));
            var centre = direction * (a.BoxReach(direction) + 0.5f) * (0.6f + 0.5f * (float)random.NextDouble());
            var b = i % 4 == 0
                ? WorldShape.Box(centre, Quaternion.Identity, new Vector3(0.5f, 0.3f, 2f))
                : RandomBox(random, centre);
            if (i % 8 == 0)
            {
                a = WorldShape.Box(a.Center, Quaternion.Identity, a.HalfExtents);
            }
            var expected = PlainBoxContact.Penetration(a, b, out var expectedNormal, out var expectedDepth);
            Assert.Equal(expected, ShapeContact.Penetration(a, b, out var normal, out var depth));
            if (expected)
            {
                hits++;
                Assert.Equal(Bits(expectedDepth), Bits(depth));
                Assert.Equal((Bits(expectedNormal.X), Bits(expectedNormal.Y), Bits(expectedNormal.Z)), (Bits(normal.X), Bits(normal.Y), Bits(normal.Z)));
            }
        }
        Assert.True(hits > 4000 && hits < 16000, $"{hits} of 20000 touching");
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static WorldShape RandomBox(Random random, Vector3 centre)
    {
        var axis = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(1e-3f));
        var rotation = Quaternion.CreateFromAxisAngle(axis, (float)(random.NextDouble() * Math.PI * 2));
        var half = new Vector3(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble());
        return WorldShape.Box(centre, rotation, half);
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}
