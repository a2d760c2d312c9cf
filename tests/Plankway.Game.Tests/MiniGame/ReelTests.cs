/*
 * Tests one Reel at a time on a ReelRig: the stop window, scrolling and wrapping, the slow-down,
 * the bounce and the bookkeeping of rest positions. A spin relies on an order of calls:
 * CalcuateSlotPositions records the free rest positions, then SetSlotAsSelectedWithType uses them
 * up while it puts a type on the middle line or, for the last reel, only sets the target. The last
 * reel then scrolls until a fitting symbol is in the window and canStopLastReel allows the stop.
 * Heights are local to the container, with the middle line at 0.
 */
using Plankway.Platform.Diagnostics;
using static Plankway.Game.MiniGameSlotType;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ReelTests : FreshLaunch
{
    /// <summary>
    /// Speed 0.001 moves a symbol 0.004 units in the frame, which tells looking before the move
    /// from looking after it: 3 would slip in at 2.996 and -3 would slip out at -3.004, yet the
    /// first must turn on and the second must stop.
    /// </summary>
    [Theory]
    [InlineData(-3f, true)]
    [InlineData(2.99f, true)]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    [InlineData(-3.01f, false)]
    public void The_last_reel_stops_on_its_prize_only_inside_the_window_from_minus_3_up_to_but_not_at_3(float y, bool stops)
    {
        var rig = new ReelRig();
        // Takes the coin off the middle line, where it rests by default, so that the heart alone
        // can be in the window.
        rig.SetY(Coin, 560f);
        rig.SetY(Heart, y);
        // The stop rule looks before the move: a slow reel makes no difference inside one frame.
        rig.MakeStoppable(Heart, speed: 0.001f);

        rig.Host.Step();

        Assert.Equal(!stops, rig.Reel.spin);
        Assert.Equal(!stops, rig.Reel.canStopLastReel);
        Assert.Equal(stops ? 1 : 0, rig.WinEvents);
        if (stops)
        {
            // The stop puts the speed back to its full value, so the next spin does not begin at
            // the slow pace this one ended with.
            Assert.Equal(Reel.SpinSpeed, rig.Reel.speed);
            Assert.Equal(Heart, rig.Middle);
            // Every other symbol took one of the recorded rest positions.
            Assert.Equal([-140, 0, 140, 280, 420], rig.Heights().Order());
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void A_slow_frame_cannot_carry_the_prize_over_the_window_the_last_reel_stops_on_it(float frameTime)
    {
        // At 0.1 s a frame the floor speed scrolls 20 units, more than the window is wide.
        var rig = new ReelRig(frameTime: frameTime);
        rig.MakeStoppable(Heart, speed: 1f);

        // At 0.02 s a frame the reel scrolls 4 units, so 600 frames carry it more than three times
        // around the loop of 700.
        Assert.True(rig.Host.StepUntil(() => !rig.Reel.spin, 600), $"the reel still turns after 600 frames of {frameTime} s");

        Assert.Equal(Heart, rig.Middle);
        Assert.Equal(1, rig.WinEvents);
    }

    /// <summary>
    /// The wrap adds the loop of 700 instead of setting a fixed height, so overshoot is kept and
    /// the spacing holds: -150 at speed 2 goes to -158 and comes back at 542, while -152 at speed 1
    /// comes back at 544.
    /// </summary>
    [Theory]
    [InlineData(-152f, 1f, -156f + 5 * 140)]
    [InlineData(-151.99f, 1f, -155.99f)]
    [InlineData(0f, 1f, -4f)]
    [InlineData(-150f, 2f, -158f + 5 * 140)]
    // A container at twice the size scrolls half as many of its own units for the same world distance.
    [InlineData(-154f, 1f, -156f + 5 * 140, 2f)]
    [InlineData(-153.9f, 1f, -155.9f, 2f)]
    public void A_symbol_that_scrolls_down_to_minus_156_or_below_wraps_up_by_the_loop(float start, float speed, float expected, float scale = 1f)
    {
        // 200 world units a second at speed 1 over a frame of 0.02 s: 4 units a frame.
        var rig = new ReelRig(scale: scale);
        rig.SetY(Gem, start);
        // Turning without canStopLastReel set, so the coin resting in the window does not end the
        // spin before the gem has moved.
        rig.Reel.spin = true;
        rig.Reel.speed = speed;

        rig.Host.Step();

        Assert.Equal(expected, rig.Y(Gem), 3);
    }

    [Fact]
    public void The_slow_down_goes_18_at_once_then_2_less_every_tenth_of_a_second_to_the_floor_1_at_0_9_s()
    {
        var rig = new ReelRig(frameTime: 0.05f);
        rig.Reel.spin = true;
        var speeds = new List<float>();

        rig.Reel.SlowDownSpeed();
        speeds.Add(rig.Reel.speed);
        for (var step = 1; step <= 11; step++)
        {
            // Two frames of 0.05 s make one slow-down step. From 18, eight steps lead to 2; the
            // ninth would give 0 but is held at 1, and no further call is left waiting.
            rig.Host.Step(2);
            speeds.Add(rig.Reel.speed);
        }

        Assert.Equal([18f, 16f, 14f, 12f, 10f, 8f, 6f, 4f, 2f, 1f, 1f, 1f], speeds);
        Assert.False(rig.Reel.IsCallPending(nameof(Reel.SlowDownSpeed)));
    }

    [Fact]
    public void A_slow_down_step_after_the_stop_lowers_the_speed_by_2_and_schedules_nothing()
    {
        var rig = new ReelRig(frameTime: 0.05f);
        rig.Reel.spin = false;
        rig.Reel.speed = Reel.SpinSpeed;

        // The call itself still takes 2 off the full speed of 20. The four frames after it last
        // 0.2 s, time enough for two more steps if one had been scheduled.
        rig.Reel.SlowDownSpeed();
        rig.Host.Step(4);

        Assert.Equal(18f, rig.Reel.speed);
        Assert.False(rig.Reel.IsCallPending(nameof(Reel.SlowDownSpeed)));
    }

    [Fact]
    public void Without_a_prize_the_last_reel_says_oh_sorry_once_a_frame_while_the_previous_type_is_in_the_window_and_turns_on()
    {
        var rig = new ReelRig();
        // With no prize, any type but the previous one stops the reel, so a coin left at 0 would
        // end the spin in the first frame.
        rig.SetY(Coin, 560f);
        rig.SetY(Gem, 2.9f);
        // 0.4 units a frame: the gem stays in the window for 15 frames (2.9 down to -2.7).
        rig.MakeStoppable(None, speed: 0.1f, previous: Gem);
        var perFrame = new List<int>();

        for (var frame = 0; frame < 20; frame++)
        {
            var before = rig.Count(LogLevel.Info, "oh sorry");
            rig.Host.Step();
            perFrame.Add(rig.Count(LogLevel.Info, "oh sorry") - before);
        }

        Assert.Equal(Enumerable.Repeat(1, 15).Concat(Enumerable.Repeat(0, 5)), perFrame);
        Assert.True(rig.Reel.spin);

        // Any other type in the window stops it, at rest on that type and without a win.
        rig.SetY(Heart, 1f);
        rig.Host.Step();

        Assert.False(rig.Reel.spin);
        Assert.Equal(Heart, rig.Middle);
        Assert.Equal(0, rig.WinEvents);
    }

    [Fact]
    public void A_last_reel_whose_previous_type_is_none_stops_on_the_first_symbol_in_the_window()
    {
        var rig = new ReelRig();
        // The coin already rests at 0, inside the window, and with None as the previous type
        // nothing is ruled out, so the first frame stops on it.
        rig.MakeStoppable(None, speed: 1f);

        rig.Host.Step();

        Assert.False(rig.Reel.spin);
        Assert.Equal(Coin, rig.Middle);
        Assert.Equal(0, rig.Count(LogLevel.Info, "oh sorry"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_stopping_reel_puts_the_type_on_the_middle_line_and_the_rest_on_the_recorded_positions(int seed)
    {
        var rig = new ReelRig(seed: seed);
        // Recording replaces the list instead of adding to it: the rig's first frame has recorded
        // the positions once already, and the list must still come out empty after the stop.
        rig.Reel.CalcuateSlotPositions();
        rig.Reel.SetSlotAsSelectedWithType(Treasure, lastReel: false);
        rig.Host.Step(20);

        Assert.Equal(Treasure, rig.Middle);
        Assert.Equal(Treasure, rig.Reel._previousSelecetdType);
        Assert.Equal([-140, 0, 140, 280, 420], rig.Heights().Order());
        Assert.Empty(rig.Reel._slotPositions);

        rig.Reel.CalcuateSlotPositions();
        rig.Reel.SetSlotAsSelectedWithType(None, lastReel: false);
        // None lets the reel pick a type itself. What it picked is kept as the previous type,
        // which is how the last reel can later avoid showing the same one.
        rig.Host.Step(20);

        Assert.Equal([-140, 0, 140, 280, 420], rig.Heights().Order());
        Assert.Equal(rig.Middle, rig.Reel._previousSelecetdType);
        Assert.Empty(rig.Reel._slotPositions);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_middle_symbol_bounces_down_to_minus_20_and_back_in_two_tenths_of_a_second()
    {
        var rig = new ReelRig(frameTime: 0.025f);
        rig.Reel.SetSlotAsSelectedWithType(Gem, lastReel: false);
        var heights = new List<float>();
        for (var frame = 0; frame < 10; frame++)
        {
            rig.Host.Step();
            heights.Add(rig.Y(Gem));
        }

        Assert.Equal(-20f, heights.Min(), 1);
        // Index 3 is the fourth frame, 0.1 s in, so the way down and the way back take equal time;
        // the ten frames run to 0.25 s, past the end.
        Assert.Equal(3, heights.IndexOf(heights.Min()));
        Assert.Equal(0f, heights[^1], 3);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, 6)]
    [InlineData(true, 3)]
    public void Ending_a_spin_during_the_bounce_or_the_turn_leaves_a_full_set_of_rest_positions_for_the_next(bool turning, int frames)
    {
        var rig = new ReelRig();
        if (turning)
        {
            // The last reel of a spin, its prize still far from the window.
            rig.SetY(Gem, 300f);
            rig.MakeStoppable(Gem, speed: 1f);
        }
        else
        {
            rig.Reel.SetSlotAsSelectedWithType(Gem, lastReel: false);
        }
        rig.Host.Step(frames);
        Assert.Equal(turning, rig.Reel.spin);

        // StopAtRest has to come before the recording. Two or six frames in, the middle symbol is
        // still on its way down or up, and its height would be recorded as a fifth rest position;
        // a turning reel would record heights between the rest positions.
        rig.Reel.StopAtRest();
        rig.Reel.CalcuateSlotPositions();

        Assert.False(rig.Reel.spin);
        Assert.False(rig.Reel.canStopLastReel);
        Assert.Equal([-140, 140, 280, 420], rig.Reel._slotPositions.Order());
        Assert.Equal([-140, 0, 140, 280, 420], rig.Heights().Order());
    }

    /// <summary>
    /// Truncation shows in both signs: rounding down would turn -12.5 into -13, and rounding to
    /// nearest would turn 0.9 into 1 and record it. Whatever truncates to 0 counts as the middle
    /// line and is skipped.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(-12.5f, -12)]
    [InlineData(0.9f, null)]
    [InlineData(-0.9f, null)]
    public void Recorded_rest_positions_are_truncated_towards_zero_and_the_middle_line_is_left_out(float y, int? recorded)
    {
        var rig = new ReelRig();
        rig.SetY(Coin, y);

        rig.Reel.CalcuateSlotPositions();

        int[] expected = recorded is { } r ? [r, 140, 280, 420, -140] : [140, 280, 420, -140];
        Assert.Equal(expected, rig.Reel._slotPositions);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the types, their heights, the selected type
    /// and whether it is the last reel. The first three rows have two coins and no treasure. In the
    /// last two, three symbols share the middle line, so only 280 and 420 are recorded for the four
    /// symbols that need a place.
    /// </summary>
    public static TheoryData<string, MiniGameSlotType[], float[], MiniGameSlotType, bool> BrokenReels => new()
    {
        { "missing type", [Coin, Gem, Heart, Costume, Coin], [0f, 140f, 280f, 420f, -140f], Treasure, false },
        { "missing type, last reel", [Coin, Gem, Heart, Costume, Coin], [0f, 140f, 280f, 420f, -140f], Treasure, true },
        { "two of one type", [Coin, Gem, Heart, Costume, Coin], [0f, 140f, 280f, 420f, -140f], Coin, false },
        { "too few positions", [Coin, Gem, Heart, Costume, Treasure], [0f, 0f, 280f, 420f, 0f], Gem, false },
        { "too few positions, random", [Coin, Gem, Heart, Costume, Treasure], [0f, 0f, 280f, 420f, 0f], None, false },
    };

    [Theory]
    [MemberData(nameof(BrokenReels))]
    public void A_reel_that_breaks_the_rules_is_reported_once_by_name_and_keeps_running(
        string what, MiniGameSlotType[] types, float[] heights, MiniGameSlotType selected, bool lastReel)
    {
        var rig = new ReelRig(types, heights);

        for (var spin = 0; spin < 3; spin++)
        {
            rig.Reel.CalcuateSlotPositions();
            rig.Reel.SetSlotAsSelectedWithType(selected, lastReel);
            rig.Host.Step();
        }

        // The same fault comes up in each of the three spins, yet one line is expected in all, and
        // no second kind of error beside it.
        Assert.True(rig.Errors.Count == 1, $"{what}: {string.Join(" | ", rig.Errors)}");
        var error = rig.Errors[0];
        Assert.Contains("Reel 'Reel2'", error, StringComparison.Ordinal);
        if (lastReel)
        {
            // It would never find the type; it stops as without a prize instead of turning for ever.
            Assert.Equal(None, rig.Reel._lastReelSelectedType);
        }
    }
}
