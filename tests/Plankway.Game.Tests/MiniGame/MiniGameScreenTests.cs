/*
 * Drives the mini-game screen through whole spins: the timing of the three reels and the button,
 * the prize animation, and what happens when a spin is overtaken or left. The constructor opens
 * the screen from the main menu and counts win events; a test then fixes the outcome through
 * MiniGameManager (OnlyPrize for a certain prize, a matching chance of -1 for none), presses the
 * button and steps frames. Seconds and UntilRest move time on, and Middle reads which type a reel
 * shows. Time limits are checked a few frames before and after the expected moment.
 */
using Plankway.Platform.Diagnostics;
using Plankway.Platform.UI;
using static Plankway.Game.MiniGameSlotType;
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

/// <summary>The shipped mini-game screen in the shipped main scene, at 60 frames a second.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class MiniGameScreenTests : FreshLaunch
{
    private const int FramesPerSecond = 60;
    private readonly TempDataFolder _data = new();
    private readonly MainScene _game;
    private readonly UIMiniGame _screen;
    private int _winEvents;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with its own scene, an
    /// opened screen and a win count of 0.
    /// </summary>
    public MiniGameScreenTests()
    {
        _game = new MainScene(_data.Path);
        _game.Step();
        _game.Click(Constants.MainMenu, "Doors/MiniGame");
        // The reels' first frame, which records their rest positions, as before any player's press.
        _game.Step();
        _screen = _game.Screen(Constants.Minigame).Get<UIMiniGame>()!;
        CustomEventManager.onPlayMiniWinAnimation += () => _winEvents++;
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    private UIButton SpinButton => _screen._spinButton!;

    /// <summary>
    /// Read from the screen on each use, so a test that replaces the screen's array works with the
    /// new reels from then on.
    /// </summary>
    private Reel[] Reels => _screen._reels;

    /// <summary>
    /// Rounds to whole frames: 0.95 s is 57 frames and 0.1 s is 6, so that pair ends at frame 63,
    /// just past the one-second mark.
    /// </summary>
    private void Seconds(double seconds) => _game.Step((int)Math.Round(seconds * FramesPerSecond));

    /// <summary>
    /// Every prize drawn from now on is of this type: it gets all the weight, and it becomes the draw reel's
    /// first symbol (by trading type and picture with the first), which a second draw of 0 always picks.
    /// </summary>
    private void OnlyPrize(MiniGameSlotType type)
    {
        // The first draw is at most 100, so it passes every time and the outcome hangs on the
        // second draw alone.
        MiniGameManager.Instance!._matchingProbability = 100;
        // Only the reel the manager draws from is changed; the other reels keep their symbols and
        // are lined up by type.
        var reel = MiniGameManager.Instance._reelObject!.Owner;
        var first = reel.GetChild(0).Get<Slot>()!;
        for (var i = 0; i < reel.ChildCount; i++)
        {
            var slot = reel.GetChild(i).Get<Slot>()!;
            if (slot._slotType == type && i > 0)
            {
                (slot._slotType, first._slotType) = (first._slotType, slot._slotType);
                (slot._animationImage, first._animationImage) = (first._animationImage, slot._animationImage);
            }
        }
        // A separate pass after the trade, so that the weight of 100 lands on the slot that holds
        // the type now, not on the one that held it before.
        for (var i = 0; i < reel.ChildCount; i++)
        {
            var slot = reel.GetChild(i).Get<Slot>()!;
            slot._winProbability = slot._slotType == type ? 100 : 0;
        }
    }

    private void UntilRest(int maxSeconds = 20)
    {
        // The limit (1,200 frames by default) keeps a reel that never stops from hanging the run;
        // the assertion below then reports it.
        for (var frame = 0; frame < maxSeconds * FramesPerSecond && _screen.AnyReelTurning; frame++)
        {
            _game.Step();
        }
        Assert.False(_screen.AnyReelTurning, "a reel still turns");
    }

    private static MiniGameSlotType Middle(Reel reel)
    {
        for (var i = 0; i < reel.Owner.ChildCount; i++)
        {
            var child = reel.Owner.GetChild(i);
            var y = child.Placement.LocalPosition.Y;
            // The lower bound takes in the bounce, which dips to -20, and the upper one allows for
            // rounding. Resting symbols are 140 apart, so at most one of them fits; on a turning
            // reel there may be none, which gives None.
            if (y > Reel.BounceDepth - 1f && y < 1f)
            {
                return child.Get<Slot>()!._slotType;
            }
        }
        return None;
    }

    [Fact]
    public void The_shipped_screen_has_three_masked_reels_of_one_symbol_of_each_type_weighted_to_100()
    {
        Assert.Equal(3, Reels.Length);
        foreach (var reel in Reels)
        {
            Assert.True(reel.Owner.Get<UIRect>()!.ClipChildren);
            var types = new List<MiniGameSlotType>();
            var sum = 0;
            for (var i = 0; i < reel.Owner.ChildCount; i++)
            {
                var slot = reel.Owner.GetChild(i).Get<Slot>()!;
                types.Add(slot._slotType);
                sum += slot._winProbability;
                Assert.False(string.IsNullOrEmpty(slot._animationImage));
            }
            Assert.Equal([Coin, Gem, Heart, Costume, Treasure], types.Order());
            Assert.Equal(100, sum);
        }
        // OnlyPrize and the draw itself work on this reel, so the weights that count in the
        // shipped scene are those of the first reel.
        Assert.Same(Reels[0], MiniGameManager.Instance!._reelObject);
    }

    [Fact]
    public void A_spin_stops_the_reels_one_a_second_and_gives_the_button_back_at_4_s()
    {
        _game.Click(Constants.Minigame, "Card/Spin");
        // The click's release frame ran after the press; the sequence began with the release.
        Assert.All(Reels, r => Assert.True(r.spin));
        Assert.False(SpinButton.Interactable);

        // Counted from the click, the checks fall at frames 57 and 63 for the first reel, 117 and
        // 123 for the second, and 237 and 243 for the button. The last reel keeps full speed until
        // the second one stops, then drops to 18 at once and may stop only two seconds later.
        Seconds(0.95);
        Assert.True(Reels[0].spin);
        Seconds(0.1);
        Assert.False(Reels[0].spin);
        Assert.True(Reels[1].spin);

        Seconds(0.9);
        Assert.True(Reels[1].spin);
        Assert.Equal(Reel.SpinSpeed, Reels[2].speed);
        Seconds(0.1);
        Assert.False(Reels[1].spin);
        Assert.Equal(18f, Reels[2].speed);

        Seconds(1.9);
        Assert.False(SpinButton.Interactable);
        Assert.False(Reels[2].canStopLastReel);
        Seconds(0.1);
        Assert.True(SpinButton.Interactable);
        UntilRest();
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(Coin)]
    [InlineData(Gem)]
    [InlineData(Heart)]
    [InlineData(Costume)]
    [InlineData(Treasure)]
    public void A_prize_lines_up_its_type_and_plays_the_coin_burst_or_the_picture_over_the_turning_shine_for_2_s(MiniGameSlotType prize)
    {
        OnlyPrize(prize);
        var winImage = _screen._animatedWinImage!;
        var shine = _screen._animatedShineImage!;
        var burst = _screen._particleObject!;

        SpinButton.Click();
        Assert.True(_screen.AnyReelTurning, "spinning after the press");
        UntilRest();

        // The win fires in the frame in which the last reel stops, so no further step is needed
        // before looking at the animation.
        Assert.True(_winEvents == 1, $"{_winEvents} win events");
        Assert.All(Reels, r => Assert.Equal(prize, Middle(r)));
        Assert.True(_screen._isAnimating);
        Assert.Equal(prize == Coin, burst.ActiveSelf);
        Assert.Equal(prize != Coin, winImage.ActiveSelf);
        Assert.Equal(prize != Coin, shine.ActiveSelf);
        var before = shine.Placement.LocalEulerAngles.Z;
        _game.Step(10);
        if (prize != Coin)
        {
            Assert.Equal("MiniGame/" + prize, winImage.Get<UIImage>()!.Texture);
            // The shine turns one degree a frame; the remainder covers a turn that passes 360
            // within these ten frames.
            Assert.Equal((before + 10f) % 360f, shine.Placement.LocalEulerAngles.Z, 2);
        }

        // The ten frames above and these 96 make 106, still short of the 120 frames of two
        // seconds; the 18 after them reach 124, when everything must be hidden again.
        Seconds(1.6);
        Assert.True(_screen._isAnimating);
        Assert.Equal(prize == Coin, burst.ActiveSelf);
        Seconds(0.3);
        Assert.False(_screen._isAnimating);
        Assert.False(burst.ActiveSelf || winImage.ActiveSelf || shine.ActiveSelf);
        Assert.True(SpinButton.Interactable);
    }

    [Fact]
    public void Without_a_prize_the_last_reel_never_rests_on_the_type_of_the_reel_before_it()
    {
        // Even a first draw of 0 is above -1, so no spin wins; a chance of 0 would still let that
        // draw through.
        MiniGameManager.Instance!._matchingProbability = -1;
        for (var spin = 0; spin < 12; spin++)
        {
            SpinButton.Click();
            UntilRest();
            Assert.NotEqual(Middle(Reels[1]), Middle(Reels[2]));
            // Half a second lets the middle symbol finish its bounce before the next press sets
            // the reels off again.
            Seconds(0.5);
        }
        Assert.Equal(0, _winEvents);
    }

    [Fact]
    public void With_one_reel_it_slows_at_once_and_the_button_comes_back_at_2_s()
    {
        // A lone reel is the last reel as well, so the slow-down that otherwise waits for the reel
        // before it starts with the press, and the two seconds to the button run from there.
        _screen._reels = [Reels[2]];

        SpinButton.Click();

        Assert.Equal(18f, Reels[0].speed);
        Seconds(1.95);
        Assert.False(SpinButton.Interactable);
        Seconds(0.1);
        Assert.True(SpinButton.Interactable);
        Assert.True(Reels[0].canStopLastReel);
        UntilRest();
    }

    [Fact]
    public void With_no_reels_the_outcome_is_still_drawn_and_the_button_is_on_again_at_once()
    {
        _screen._reels = [];

        SpinButton.Click();

        Assert.Contains(_game.Log.Snapshot(), l => l.Text.StartsWith("Matching Prob is ", StringComparison.Ordinal));
        Assert.True(SpinButton.Interactable);
    }

    [Fact]
    public void A_new_spin_over_a_still_turning_last_reel_fires_no_stale_win_and_rests_on_its_own_outcome()
    {
        OnlyPrize(Gem);
        SpinButton.Click();
        // Just before the four-second mark, when the last reel is slow but not yet allowed to
        // stop.
        Seconds(3.9);
        // Keep the gem far from the window so that the last reel is still turning when the button comes back.
        var gem = FindType(Reels[2], Gem);
        // The highest rest position, three symbols above the middle line, which is too far to
        // scroll into the window in the nine frames that follow.
        gem.Placement.LocalPosition = gem.Placement.LocalPosition with { Y = 420f };
        Seconds(0.15);
        Assert.True(SpinButton.Interactable);
        Assert.True(Reels[2].spin);

        MiniGameManager.Instance!._matchingProbability = -1;
        SpinButton.Click();
        UntilRest();

        Assert.Equal(0, _winEvents);
        // The second spin drew no prize, so the gem chosen by the first must be gone; otherwise
        // the last reel could still stop on it and fire a win.
        Assert.Null(_screen._selectedObject);
        Assert.NotEqual(Middle(Reels[1]), Middle(Reels[2]));
        foreach (var reel in Reels)
        {
            // Every symbol on a rest position: 140 apart around the loop.
            var heights = new List<int>();
            for (var i = 0; i < reel.Owner.ChildCount; i++)
            {
                heights.Add((int)MathF.Round(reel.Owner.GetChild(i).Placement.LocalPosition.Y));
            }
            Seconds(0.3);
            // A height passes as a multiple of 140, or within 20 of the middle line for a symbol
            // caught in its bounce. The heights were read before the step above, so they show each
            // reel as it was then.
            Assert.All(heights, h => Assert.True(h % 140 == 0 || Math.Abs(h) <= 20, $"{reel.Owner.Name} at {string.Join(",", heights)}"));
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Back_during_a_spin_shows_the_main_menu_and_the_screen_comes_back_ready_with_its_reels_at_rest()
    {
        OnlyPrize(Heart);
        SpinButton.Click();
        // At 1.5 s the first reel has stopped and the other two still turn, so leaving cuts the
        // sequence in the middle.
        Seconds(1.5);

        _game.Click(Constants.Minigame, "Card/Back");

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.False(_screen.IsShown);
        // Longer than the four seconds of a whole spin: a step of the old sequence still waiting
        // to run would have shown itself by now.
        Seconds(6);
        Assert.Equal(0, _winEvents);

        _game.Click(Constants.MainMenu, "Doors/MiniGame");

        Assert.True(_screen.IsShown);
        Assert.False(_screen.AnyReelTurning);
        Assert.True(SpinButton.Interactable);
        // The spin that was left must not spoil the next one, which has to win exactly once with
        // the same prize.
        SpinButton.Click();
        UntilRest();
        Assert.Equal(1, _winEvents);
        Assert.All(Reels, r => Assert.Equal(Heart, Middle(r)));
        Assert.DoesNotContain(_game.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    private static Platform.Scene.SceneObject FindType(Reel reel, MiniGameSlotType type)
    {
        for (var i = 0; i < reel.Owner.ChildCount; i++)
        {
            if (reel.Owner.GetChild(i).Get<Slot>()!._slotType == type)
            {
                return reel.Owner.GetChild(i);
            }
        }
        throw new InvalidOperationException($"no {type} on {reel.Owner.Name}");
    }
}
