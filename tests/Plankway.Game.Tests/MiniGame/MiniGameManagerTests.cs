/*
 * Checks how MiniGameManager draws a prize, both against its log and statistically. Build puts a
 * manager next to a ReelRig whose symbols carry the chances under test; each call of
 * GetSelectedSlotObject then makes a first draw for whether there is a prize and, if so, a second
 * one for which symbol. Shares over 10,000 seeded draws are compared with chances in 101sts,
 * because a draw runs from 0 to 100 inclusive. The last tests cover the static Instance and the
 * checker that reports weights not adding up to 100.
 */
using System.Globalization;
using Plankway.Platform.Diagnostics;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class MiniGameManagerTests : FreshLaunch
{
    private const int Draws = 10_000;

    /// <summary>
    /// Weights go to the reel's symbols by sibling order, so the array may hold at most the rig's
    /// five entries; a shorter one leaves the rig's default of 20 on the rest.
    /// </summary>
    private static (ReelRig Rig, MiniGameManager Manager) Build(int matching, int[] weights, int seed = 7)
    {
        var rig = new ReelRig(seed: seed);
        for (var i = 0; i < weights.Length; i++)
        {
            rig.Container.GetChild(i).Get<Slot>()!._winProbability = weights[i];
        }
        var manager = rig.Host.Scene.CreateObject("MiniGameManager").Add<MiniGameManager>();
        manager._matchingProbability = matching;
        manager._reelObject = rig.Reel;
        return (rig, manager);
    }

    /// <summary>Four standard deviations of a share p measured over n draws: a seeded run outside it is a fault, not bad luck.</summary>
    private static double Tolerance(double p, int n) => 4 * Math.Sqrt(p * (1 - p) / n) + 1e-9;

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(50)]
    [InlineData(100)]
    public void A_prize_comes_exactly_when_the_logged_first_draw_is_at_most_the_matching_chance(int matching)
    {
        var (rig, manager) = Build(matching, [20, 20, 20, 20, 20]);
        var prizes = 0;

        for (var i = 0; i < Draws; i++)
        {
            // The count before the draw is the index of the first line the draw will log; a prize
            // adds "Give Reward" right behind it.
            var lines = rig.Lines.Count;
            var slot = manager.GetSelectedSlotObject();
            var drawn = rig.Lines[lines];
            Assert.StartsWith("Matching Prob is ", drawn.Text, StringComparison.Ordinal);
            var r = int.Parse(drawn.Text["Matching Prob is ".Length..], CultureInfo.InvariantCulture);
            Assert.InRange(r, 0, 100);
            Assert.Equal(r <= matching, slot is not null);
            Assert.Equal(r <= matching, rig.Lines.Count > lines + 1 && rig.Lines[lines + 1].Text == "Give Reward");
            prizes += slot is null ? 0 : 1;
        }

        // Of the 101 values, matching + 1 pass: a chance of 0 still wins 1 time in 101, 24 wins
        // 25/101 or about 0.248 (give or take 0.017), and 100 wins every time.
        var expected = (matching + 1) / 101.0;
        Assert.InRange((double)prizes / Draws, expected - Tolerance(expected, Draws), expected + Tolerance(expected, Draws));
    }

    [Theory]
    [InlineData(new[] { 35, 15, 25, 15, 10 })]
    // A first symbol of weight 0 still comes whenever the second draw is 0.
    [InlineData(new[] { 0, 50, 50, 0, 0 })]
    // Weights adding up to 90: second draws of 91 to 100 give no prize.
    [InlineData(new[] { 30, 20, 20, 10, 10 })]
    public void The_symbol_comes_with_chance_w1_plus_1_over_101_for_the_first_and_wj_over_101_after(int[] weights)
    {
        // A matching chance of 100 lets every first draw through, so a null below can only come
        // from the second draw.
        var (_, manager) = Build(100, weights);
        var counts = new int[weights.Length];
        var none = 0;

        for (var i = 0; i < Draws; i++)
        {
            if (manager.GetSelectedSlotObject() is { } slot)
            {
                counts[Array.IndexOf(ReelRig.AllTypes, slot._slotType)]++;
            }
            else
            {
                none++;
            }
        }

        for (var j = 0; j < weights.Length; j++)
        {
            // Draws 0 to w1 belong to the first symbol, one value more than its weight: 35 gives
            // 36/101, while 15 on the second gives 15/101. Where a later weight is 0 the tolerance
            // shrinks to 1e-9, so a single hit fails.
            var expected = (weights[j] + (j == 0 ? 1 : 0)) / 101.0;
            var seen = (double)counts[j] / Draws;
            Assert.True(Math.Abs(seen - expected) <= Tolerance(expected, Draws), $"symbol {j}: {seen:0.0000} against {expected:0.0000}");
        }
        var shortfall = (100 - weights.Sum()) / 101.0;
        Assert.InRange((double)none / Draws, shortfall - Tolerance(shortfall, Draws), shortfall + Tolerance(shortfall, Draws));
    }

    [Fact]
    public void A_second_manager_takes_over_the_draw_with_a_warning()
    {
        var (rig, first) = Build(0, [20, 20, 20, 20, 20]);
        Assert.Same(first, MiniGameManager.Instance);

        var second = rig.Host.Scene.CreateObject("SecondManager").Add<MiniGameManager>();

        Assert.Same(second, MiniGameManager.Instance);
        Assert.Contains(rig.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("second MiniGameManager", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { 20, 20, 20, 20, 20 }, false)]
    [InlineData(new[] { 20, 20, 20, 20, 10 }, true)]
    [InlineData(new[] { 30, 20, 20, 20, 20 }, true)]
    [InlineData(new[] { 100, 0, 0, 0, 0 }, false)]
    public void The_weight_guard_reports_every_frame_while_a_reels_weights_do_not_add_up_to_100(int[] weights, bool reported)
    {
        var (rig, _) = Build(0, weights);
        rig.Container.Add<ReelProbPercentageChecker>();

        // Added after the rig has run its own first frame, so the checker sees just the three
        // frames stepped below.
        rig.Host.Step(3);

        const string message = "Cannot build because you have compile errors in Reel2. Error: Commulative Percentage should be 100.";
        Assert.Equal(reported ? 3 : 0, rig.Count(LogLevel.Error, message));
        Assert.Equal(reported ? 3 : 0, rig.Errors.Count);
    }
}
