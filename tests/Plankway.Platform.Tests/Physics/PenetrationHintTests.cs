using System.Numerics;
using Plankway.Platform.Physics;

namespace Plankway.Platform.Tests.Physics;

public sealed class PenetrationHintTests
{
    /// <summary>
    /// Solid contacts tell the box test the axis that parted a pair the last time. Whatever axis it is told
    /// (none, one out of range, one that parts the boxes, one that does not), the answer must be the plain
    /// test's, and the way out the plain one to the bit when they touch; apart, it names an axis that parts
    /// them. Pairs drift a little from ask to ask, as a shard beside a plank does, each told what the
    /// last ask told back; half the pairs share axes, whose edge crossings are left out.
    /// </summary>
    [Fact]
    public void A_told_axis_never_changes_the_answer_of_the_plain_test()
    {
        var random = new Random(52);
        int touching = 0, apart = 0, partedByTold = 0;
        for (var i = 0; i < 4000; i++)
        {
            var turnA = RandomTurn(random, i % 2 == 0);
            var a = WorldShape.Box(Vector3.Zero, turnA, RandomHalf(random));
            var direction = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(1e-3f));
            var centre = direction * (a.BoxReach(direction) + 0.5f) * (0.6f + 0.6f * (float)random.NextDouble());
            var b = WorldShape.Box(centre, RandomTurn(random, i % 4 != 1), RandomHalf(random));
            var told = random.Next(-2, 17);
            for (var ask = 0; ask < 6; ask++)
            {
                var drift = new Vector3(Next(random), Next(random), Next(random)) * 0.03f;
                a = WorldShape.Box(a.Center + drift, turnA, a.HalfExtents);
                var plain = PlainBoxContact.Penetration(a, b, out var plainNormal, out var plainDepth);
                var wasTold = told;
                var found = ShapeContact.Penetration(a, b, out var normal, out var depth, ref told);
                Assert.Equal(plain, found);
                if (plain)
                {
                    touching++;
                    Assert.Equal(-1, told);
                    Assert.Equal(BitConverter.SingleToInt32Bits(plainDepth), BitConverter.SingleToInt32Bits(depth));
                    Assert.Equal(Bits(plainNormal), Bits(normal));
                }
                else
                {
                    apart++;
                    if (wasTold == told && told >= 0)
                    {
                        partedByTold++;
                    }
                    if (a.BoundsOverlap(b))
                    {
                        Assert.InRange(told, 0, 14);
                        Assert.True(Parts(a, b, told), $"axis {told} does not part them");
                        var again = told;
                        Assert.False(ShapeContact.Penetration(a, b, out _, out _, ref again));
                        Assert.Equal(told, again);
                    }
                }
            }
        }
        // Each answer came up often, and the told axis settled many on its own.
        Assert.True(touching > 3000 && apart > 3000 && partedByTold > 1000, $"{touching} touching, {apart} apart, {partedByTold} parted by the told axis");
    }

    /// <summary>
    /// Whether axis <paramref name="k"/> parts the boxes: b's faces, a's faces, then the crossings of a's
    /// edges with b's, a's edge by a's edge.
    /// </summary>
    private static bool Parts(in WorldShape a, in WorldShape b, int k)
    {
        var axis = k < 3 ? b.BoxAxis(k)
            : k < 6 ? a.BoxAxis(k - 3)
            : Vector3.Normalize(Vector3.Cross(a.BoxAxis((k - 6) / 3), b.BoxAxis((k - 6) % 3)));
        return a.BoxReach(axis) + b.BoxReach(axis) < MathF.Abs(Vector3.Dot(a.Center - b.Center, axis));
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static Quaternion RandomTurn(Random random, bool turned)
    {
        var axis = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(1e-3f));
        return turned ? Quaternion.CreateFromAxisAngle(axis, (float)(random.NextDouble() * Math.PI * 2)) : Quaternion.Identity;
    }

    private static Vector3 RandomHalf(Random random) =>
        new(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble());

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}
