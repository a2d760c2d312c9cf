/*
 * Compares quaternions and vectors component by component as raw 32-bit patterns, for tests that
 * allow no rounding difference.
 */
using System.Numerics;

namespace Plankway.Platform.Tests.Animation;

/// <summary>Asserts that a shortcut gave the very bits the long way gave: -0 is not 0 here.</summary>
internal static class SameBits
{
    /// <summary>
    /// Xunit.Assert is written in full because plain Assert means this class's own method here.
    /// </summary>
    public static void Assert(Quaternion expected, Quaternion actual, string what) =>
        Xunit.Assert.True(
            Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y)
            && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
            $"{what}: expected {expected}, got {actual}");

    public static void Assert(Vector3 expected, Vector3 actual, string what) =>
        Xunit.Assert.True(
            Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Equal NaN patterns count as equal, which == on floats would deny.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
