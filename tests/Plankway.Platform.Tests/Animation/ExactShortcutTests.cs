using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Tests.Animation;

/// <summary>
/// Shortcuts the animator takes every frame must give the very bits the long way gives: a race is
/// replayed from a seed, and one bone a hair off can put a plank, and then a race, elsewhere.
/// </summary>
public class ExactShortcutTests
{
    [Fact]
    public void A_whole_weight_slerp_gives_the_bits_of_the_library_slerp_at_1()
    {
        var random = new Random(5);
        var cases = new List<(Quaternion, Quaternion)>
        {
            (Quaternion.Identity, Quaternion.Identity),
            (Quaternion.Identity, new Quaternion(0, 0, 0, -1)),
            (new Quaternion(0, 0, 0.0001f, 1), Quaternion.Identity),
            (new Quaternion(-0f, 0, 0, 1), new Quaternion(0, -0f, 0, 1)),
            (Quaternion.Identity, new Quaternion(float.NaN, 0, 0, 1)),
        };
        for (var i = 0; i < 20000; i++)
        {
            var a = RandomRotation(random);
            // Near ones as well, so that the straight-line branch is crossed both ways.
            var b = i % 3 == 0 ? Quaternion.Normalize(a + RandomRotation(random) * (float)Math.Pow(10, -random.Next(1, 7))) : RandomRotation(random);
            cases.Add((a, i % 2 == 0 ? b : -b));
        }

        foreach (var (a, b) in cases)
        {
            AssertSameBits(Quaternion.Slerp(a, b, 1f), AnimationPose.SlerpWhole(a, b), $"{a} to {b}");
        }
    }

    [Fact]
    public void Euler_angles_at_zero_give_the_bits_of_the_full_turn_product()
    {
        var random = new Random(5);
        float[] special = [0f, -0f, 90f, -180f, 360f, 1e-30f, -45.5f];
        for (var i = 0; i < 20000; i++)
        {
            // Each angle is 0 or -0 about half the time, as in clips and upright runners.
            float Angle() => random.Next(3) switch
            {
                0 => special[random.Next(special.Length)],
                1 => 0f,
                _ => (float)(random.NextDouble() * 720 - 360),
            };
            var (x, y, z) = (Angle(), Angle(), Angle());
            var longWay = Quaternion.Normalize(
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathX.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathX.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathX.Deg2Rad));
            AssertSameBits(longWay, Rotations.FromEuler(x, y, z), $"({x}, {y}, {z})");
        }
    }

    private static Quaternion RandomRotation(Random random) => Quaternion.Normalize(new Quaternion(
        (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1),
        (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)));

    private static void AssertSameBits(Quaternion expected, Quaternion actual, string what)
    {
        Assert.True(
            Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y)
            && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
            $"{what}: expected {expected}, got {actual}");
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
