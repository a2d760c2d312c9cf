/*
 * Checks at which frame tweens and delayed calls start, advance and end, by stepping a headless
 * host a known number of frames and recording what the callbacks receive. Each test builds its own
 * host, so frames count from the first Step and nothing carries over between tests. The expected
 * values come from frame time multiplied by steps, set against the tween's length. A host made
 * without a frame time advances 1/60 second a step, so a 0.5 second tween takes 30 steps.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The completion must come on frame 30 itself: 29 steps reach 0.483 of 0.5 seconds, and the
    /// next one ends it. The end value is compared without a tolerance, so the last write has to be
    /// 7.5 itself and not a rounded interpolation.
    /// </summary>
    [Fact]
    public void Value_tween_at_60_fps_ends_on_exactly_the_end_value_and_completes_once()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("runner");
        var values = new List<float>();
        var completions = 0;
        var completedOnFrame = 0L;
        var tween = host.Scene.Tweens.Value(owner, 3f, 7.5f, 0.5f, values.Add)
            .OnComplete(() =>
            {
                completions++;
                completedOnFrame = host.Scene.Clock.FrameCount;
                // The final value was written before the completion runs.
                Assert.Equal(7.5f, values[^1]);
            });

        host.Step(29);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.True(values[^1] < 7.5f);

        // Runs on to frame 60, well past the end, so that a second completion or an extra value
        // would show up in the counts below.
        host.Step(31);
        Assert.Equal(1, completions);
        Assert.Equal(30, completedOnFrame);
        Assert.Equal(30, values.Count);
        Assert.Equal(7.5f, values[^1]);
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] > values[i - 1], $"value {i} went backwards: {values[i - 1]} then {values[i]}");
        }
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Zero_length_tween_ends_on_the_next_step_with_the_end_value()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o");
        var values = new List<float>();
        var completions = 0;
        host.Scene.Tweens.Value(owner, 1f, 2f, 0f, values.Add).OnComplete(() => completions++);

        host.Step();
        Assert.Equal(new[] { 2f }, values);
        Assert.Equal(1, completions);

        // Paused, a zero-length tween still ends: it needs no time.
        host.Scene.Clock.TimeScale = 0f;
        // No completion is attached here; the value alone shows that the tween ended while the
        // clock stood still.
        host.Scene.Tweens.Value(owner, 1f, 5f, 0f, values.Add);
        host.Step();
        Assert.Equal(5f, values[^1]);
    }

    [Fact]
    public void Tweens_advance_in_creation_order_and_one_made_in_a_callback_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var tweens = host.Scene.Tweens;
        var owner = host.Scene.CreateObject("o");
        var log = new List<string>();
        var madeInner = false;

        // The first tween makes a third one inside its own first update, while the second is still
        // waiting for its turn. The flag keeps that to one inner tween, since this callback runs
        // again on frame 2. The log must hold no "c@1", and on frame 2 "c" follows "b" because it
        // was created last.
        tweens.Value(owner, 0f, 1f, 1f, _ =>
        {
            log.Add($"a@{host.Scene.Clock.FrameCount}");
            if (!madeInner)
            {
                madeInner = true;
                tweens.Value(owner, 0f, 1f, 1f, _ => log.Add($"c@{host.Scene.Clock.FrameCount}"));
            }
        });
        tweens.Value(owner, 0f, 1f, 1f, _ => log.Add($"b@{host.Scene.Clock.FrameCount}"));

        host.Step(2);
        Assert.Equal(new[] { "a@1", "b@1", "a@2", "b@2", "c@2" }, log);
    }

    [Fact]
    public void Tween_made_during_a_frame_starts_with_the_next_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var maker = host.Scene.CreateObject("maker").Add<FrameHook>();
        var values = new List<float>();
        // The hook clears its own action after one run, otherwise each later frame would start
        // another tween and mix its values into the same list.
        maker.Action = self =>
        {
            self.Scene!.Tweens.Value(self, 0f, 1f, 0.2f, values.Add);
            self.Action = null;
        };

        host.Step();
        Assert.Empty(values);
        // Two steps of 0.1 over a length of 0.2 give 0.5 and 1. Had the tween also counted the
        // frame it was made in, the list would not have been empty before this.
        host.Step(2);
        Assert.Equal(new[] { 0.5f, 1f }, values);
    }

    [Fact]
    public void Game_time_tween_stands_still_at_time_scale_zero_while_a_real_time_one_goes_on()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var owner = host.Scene.CreateObject("hud");
        var game = new List<float>();
        var real = new List<float>();
        host.Scene.Tweens.Value(owner, 0f, 1f, 0.2f, game.Add);
        var realTween = host.Scene.Tweens.Value(owner, 0f, 1f, 0.2f, real.Add).SetRealTime();

        host.Step();
        Assert.Equal(0.25f, game[^1], 5);
        Assert.Equal(0.25f, real[^1], 5);

        // From here the game tween is frozen at 0.25, while the real-time one gains 0.05 / 0.2 =
        // 0.25 a step: 0.75 after two steps and its end after the third.
        host.Scene.Clock.TimeScale = 0f;
        host.Step(2);
        Assert.Single(game); // no update while nothing moved
        Assert.Equal(0.75f, real[^1], 5);

        host.Step();
        Assert.Equal(1f, real[^1]);
        Assert.False(realTween.IsActive);

        host.Scene.Clock.TimeScale = 1f;
        // The game tween resumes from where it stopped, 0.25 + 0.25, with none of the paused time
        // made up.
        host.Step();
        Assert.Equal(0.5f, game[^1], 5);
    }

    [Fact]
    public void Delay_waits_before_the_start_value_is_taken_and_its_leftover_counts_towards_the_tween()
    {
        var host = new HeadlessHost(frameTime: 0.03f);
        var o = host.Scene.CreateObject("counter");
        var tween = host.Scene.Tweens.LocalHeight(o, 10f, 0.2f).SetDelay(0.1f);

        host.Step(2);
        Assert.Equal(0f, o.Placement.LocalPosition.Y);
        // Moved during the delay: the tween starts from here, not from where it was made.
        o.Placement.LocalPosition = new System.Numerics.Vector3(0f, 5f, 0f);
        // Third step, 0.09 seconds in and still inside the 0.1 second delay, so the height just
        // set must be left alone.
        host.Step();
        Assert.Equal(5f, o.Placement.LocalPosition.Y);

        // 0.12 s in: 0.02 s past the delay, a tenth of the way from 5 to 10.
        host.Step();
        Assert.Equal(5.5f, o.Placement.LocalPosition.Y, 3);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_seconds()
    {
        var host = new HeadlessHost();
        var fired = new List<long>();
        host.Scene.Tweens.DelayedCall(1f, () => fired.Add(host.Scene.Clock.FrameCount));

        host.Step(59);
        Assert.Empty(fired);
        // Goes on to frame 120, where a call that repeated each second would have fired again.
        host.Step(61);
        Assert.Equal(new[] { 60L }, fired);
    }

    [Fact]
    public void Delayed_calls_follow_game_or_real_time_and_die_with_their_owner()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Scene.Tweens;
        var owner = host.Scene.CreateObject("owner").Add<FrameHook>();
        var fired = new List<string>();
        tweens.DelayedCall(0.2f, () => fired.Add("game"));
        tweens.DelayedCall(0.2f, () => fired.Add("real")).SetRealTime();
        tweens.DelayedCall(0.2f, () => fired.Add("owned"), owner);

        // Three paused steps are 0.3 seconds of real time and none of game time, so of the three
        // calls just the real-time one reaches its 0.2 seconds.
        host.Scene.Clock.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(new[] { "real" }, fired);

        // The owned call is still pending at this point. Time then runs long enough for it to
        // fire, so its absence from the list comes from the destroyed owner, and the active count
        // of zero shows that it was dropped and not left waiting.
        host.Scene.Destroy(owner);
        host.Scene.Clock.TimeScale = 1f;
        host.Step(3);
        Assert.Equal(new[] { "real", "game" }, fired);
        Assert.Equal(0, tweens.ActiveCount);
    }
}
