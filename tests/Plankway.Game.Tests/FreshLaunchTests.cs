/*
 * Checks that FreshLaunch recovers its gate when a derived constructor throws after the base
 * constructor has taken it. The test class does not derive from FreshLaunch itself, as it would
 * then hold the gate that Launch waits for.
 */
using System.Diagnostics;
using System.Reflection;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class FreshLaunchTests
{
    [Fact]
    public void A_test_whose_constructor_fails_after_taking_the_game_does_not_keep_it_from_the_next()
    {
        // Made through reflection, as the test runner makes a test: no frame of ours holds the half-made one.
        var failure = Assert.Throws<TargetInvocationException>(() => Activator.CreateInstance(typeof(FailingToBuild)));
        Assert.IsType<InvalidOperationException>(failure.InnerException);

        var waited = Stopwatch.StartNew();
        using (new Launch())
        {
            // Leaves room for the one-second waits and collections in Take, yet stays far below
            // its five-minute limit.
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"the next launch waited {waited.Elapsed.TotalSeconds:0.0} s");
        }
    }

    private sealed class FailingToBuild : FreshLaunch
    {
        public FailingToBuild() => throw new InvalidOperationException("the level did not load");
    }

    private sealed class Launch : FreshLaunch
    {
    }
}
