/*
 * Checks how tweens end and what their handles may still do afterwards: cancelling, completing
 * early, destroyed targets, throwing callbacks and pooled bodies. Each test builds its own
 * HeadlessHost, starts tweens through the scene and advances time with Step, so nothing runs
 * between steps. The default frame is 1/60 s, which makes 30 steps equal to 0.5 s. Callbacks
 * record into local counters and lists, and the assertions compare these with the number of steps
 * taken.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Tweening;

namespace Plankway.Platform.Tests.Tweening;

public class TweenLifetimeTests
{
    [Fact]
    public void Cancel_stops_updates_without_completion_and_is_harmless_twice()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o");
        var updates = 0;
        var completions = 0;
        var tween = host.Scene.Tweens.Value(owner, 0f, 1f, 0.5f, _ => updates++).OnComplete(() => completions++);

        host.Step(3);
        // After a cancel, both a second Cancel and a Complete on the same handle must do nothing;
        // a Complete that still worked would raise the completion count.
        tween.Cancel();
        Assert.False(tween.IsActive);
        tween.Cancel();
        tween.Complete();
        // Twice the tween's length, so an update or completion that survived the cancel would show
        // up.
        host.Step(60);

        // One update per step taken: starting the tween does not itself call the sink.
        Assert.Equal(3, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Cancel_all_on_an_object_takes_its_tweens_and_those_of_its_components_only()
    {
        var host = new HeadlessHost();
        var tweens = host.Scene.Tweens;
        var symbol = host.Scene.CreateObject("symbol");
        // The component sits on the object to be cancelled, while the child is a separate object
        // below it; the first is included in the cancel and the second is not.
        var hook = symbol.Add<FrameHook>();
        var child = host.Scene.CreateObject("child", symbol);
        var other = host.Scene.CreateObject("other");
        var completions = new List<string>();

        tweens.LocalHeight(symbol, -20f, 0.1f).OnComplete(() => completions.Add("move"));
        tweens.Value(symbol, 0f, 1f, 0.1f, _ => { }).OnComplete(() => completions.Add("owned by object"));
        tweens.Value(hook, 0f, 1f, 0.1f, _ => { }).OnComplete(() => completions.Add("owned by component"));
        tweens.DelayedCall(0.1f, () => completions.Add("call of component"), hook);
        tweens.Scale(child, new Vector3(2f), 0.1f).OnComplete(() => completions.Add("child"));
        tweens.LocalHeight(other, 5f, 0.1f).OnComplete(() => completions.Add("other"));

        // Two frames are about a third of 0.1 s, so every tween is still running when the cancel
        // comes.
        host.Step(2);
        tweens.CancelAll(symbol);
        Assert.False(tweens.IsTweening(symbol));
        Assert.True(tweens.IsTweening(child));
        host.Step(10);

        // Both survivors finish in the same frame and complete in the order they were started.
        Assert.Equal(new[] { "child", "other" }, completions);
        Assert.Equal(5f, other.Placement.LocalPosition.Y);
        // The object stays where the cancel caught it: at most -1 means it had moved and was not
        // put back to 0.
        Assert.InRange(symbol.Placement.LocalPosition.Y, -20f, -1f);
    }

    /// <summary>
    /// Cancelling by component is narrower than by object: it takes the value tween and the delayed
    /// call that name the component as owner, but not a tween on the object carrying it.
    /// </summary>
    [Fact]
    public void Cancel_all_of_a_component_leaves_the_object_s_own_tweens()
    {
        var host = new HeadlessHost();
        var tweens = host.Scene.Tweens;
        var o = host.Scene.CreateObject("o");
        var hook = o.Add<FrameHook>();
        var fired = new List<string>();
        tweens.Value(hook, 0f, 1f, 0.1f, _ => { }).OnComplete(() => fired.Add("component"));
        tweens.DelayedCall(0.1f, () => fired.Add("call"), hook);
        tweens.Height(o, 3f, 0.1f).OnComplete(() => fired.Add("object"));

        tweens.CancelAll(hook);
        host.Step(10);
        Assert.Equal(new[] { "object" }, fired);
    }

    [Fact]
    public void Tweens_die_silently_with_a_destroyed_target_owner_or_parent()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var tweens = scene.Tweens;
        var piece = scene.CreateObject("piece");
        var parent = scene.CreateObject("gate");
        var pane = scene.CreateObject("pane", parent);
        // Only this component is destroyed later, not its object, so the tween has to follow the
        // life of its owner itself.
        var owner = scene.CreateObject("racer").Add<FrameHook>();
        var calls = new List<string>();

        tweens.Position(piece, new Vector3(0f, -5f, 0f), 0.5f).OnUpdate(() => calls.Add("piece")).OnComplete(() => calls.Add("piece done"));
        tweens.Scale(pane, Vector3.Zero, 0.5f).OnUpdate(() => calls.Add("pane")).OnComplete(() => calls.Add("pane done"));
        tweens.Value(owner, 0f, 1f, 0.5f, _ => calls.Add("speed")).OnComplete(() => calls.Add("speed done"));
        host.Step();
        // One update from each tween proves that all three were running before anything is
        // destroyed.
        Assert.Equal(3, calls.Count);

        scene.Destroy(piece);
        scene.Destroy(parent);
        scene.Destroy(owner);
        // Forgets the calls made so far, so whatever is in the list later came after the
        // destruction.
        calls.Clear();
        // Queued for destruction already counts: nothing more is written to a dying object.
        host.Step(60);

        Assert.Empty(calls);
        Assert.Equal(0, tweens.ActiveCount);
    }

    /// <summary>
    /// Deactivating an object does not pause its tweens: all 30 frames count towards the 0.5 s.
    /// </summary>
    [Fact]
    public void A_tween_runs_on_while_its_object_is_inactive()
    {
        var host = new HeadlessHost();
        var counter = host.Scene.CreateObject("counter");
        counter.SetActive(false);
        var done = false;
        host.Scene.Tweens.LocalHeight(counter, 200f, 0.5f).OnComplete(() => done = true);

        host.Step(30);
        Assert.True(done);
        Assert.Equal(200f, counter.Placement.LocalPosition.Y);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_completes_once()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("o");
        var values = new List<float>();
        var completions = 0;
        var tween = host.Scene.Tweens.Value(o, 0f, 10f, 1f, values.Add).OnComplete(() => completions++);
        // One ping-pong loop is a way out and a way back, so completing it early lands on the
        // start height of 0, not on -20.
        var bounce = host.Scene.Tweens.LocalHeight(o, -20f, 1f).SetLoops(1, LoopKind.PingPong);

        host.Step(2);
        tween.Complete();
        bounce.Complete();
        tween.Complete();
        host.Step(5);

        Assert.Equal(10f, values[^1]);
        // Two values from the steps and one from the first Complete; the second Complete on the
        // finished tween adds neither a value nor a completion.
        Assert.Equal(3, values.Count);
        Assert.Equal(1, completions);
        // A finished ping-pong rests where it started.
        Assert.Equal(0f, o.Placement.LocalPosition.Y);
    }

    [Fact]
    public void Completion_can_start_the_way_back_on_the_same_target()
    {
        var host = new HeadlessHost();
        var tweens = host.Scene.Tweens;
        var plank = host.Scene.CreateObject("plank");
        var popupScale = new Vector3(1.2f);
        var initialScale = Vector3.One;
        var scaleAtTurn = Vector3.Zero;
        var stillTweeningAtTurn = true;
        var backDone = 0;

        tweens.Scale(plank, popupScale, 0.125f).OnComplete(() =>
        {
            // The end value is written before the completion callback runs, so the callback
            // already sees the full pop-up scale.
            scaleAtTurn = plank.Placement.LocalScale;
            // The finished tween no longer counts, so "start one unless one is running" works here.
            stillTweeningAtTurn = tweens.IsTweening(plank);
            // Clearing the object first, as a pop-up started twice would, must not take the new tween.
            tweens.CancelAll(plank);
            tweens.Scale(plank, initialScale, 0.125f).OnComplete(() => backDone++);
        });

        // 0.125 s is 7.5 frames, so the first tween ends on the eighth step.
        host.Step(8);
        Assert.Equal(popupScale, scaleAtTurn);
        Assert.False(stillTweeningAtTurn);
        Assert.True(tweens.IsTweening(plank));
        host.Step();
        // Strictly between the two scales, so the return tween is really moving one frame after
        // the turn.
        Assert.InRange(plank.Placement.LocalScale.X, 1.01f, 1.19f);
        host.Step(20);

        Assert.Equal(1, backDone);
        Assert.Equal(initialScale, plank.Placement.LocalScale);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void An_old_handle_does_nothing_to_the_tween_that_reuses_its_body()
    {
        var host = new HeadlessHost();
        var tweens = host.Scene.Tweens;
        var o = host.Scene.CreateObject("o");
        // A zero delay ends on the first step, which hands the body back to the pool for the next
        // tween to take.
        var first = tweens.DelayedCall(0f, () => { });
        host.Step();
        Assert.False(first.IsActive);

        var values = new List<float>();
        var second = tweens.Value(o, 0f, 1f, 0.5f, values.Add);
        Assert.Same(first.Body, second.Body); // pooled

        first.Cancel();
        first.Complete();
        // Any of these calls getting through would show: a cancel or a ten-second delay would
        // leave values missing, and the completion would append -1.
        first.SetLoops(-1, LoopKind.PingPong).SetDelay(10f).OnComplete(() => values.Add(-1f));
        Assert.True(second.IsActive);
        host.Step(30);

        Assert.Equal(30, values.Count);
        Assert.Equal(1f, values[^1]);
        // A default handle never belonged to a tween, yet it can be queried and cancelled without
        // throwing.
        Assert.False(default(Tween).IsActive);
        default(Tween).Cancel();
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("signpost");
        var good = new List<float>();
        var bad = host.Scene.Tweens.Value(o, 0f, 1f, 0.5f, _ => throw new InvalidOperationException("broken sink"));
        // Same owner as the failing tween, which shows that the failure is confined to one tween
        // and does not spread to the object's others.
        host.Scene.Tweens.Value(o, 0f, 1f, 0.5f, good.Add);

        host.Step(30);

        Assert.False(bad.IsActive);
        Assert.True(host.Scene.Log.Contains("broken sink"));
        // The log entry carries the owner's name as well as the exception message, so the faulty
        // tween can be traced.
        Assert.True(host.Scene.Log.Contains("signpost"));
        Assert.Equal(1f, good[^1]);
    }

    [Fact]
    public void Tweening_an_object_outside_the_scene_is_refused()
    {
        var host = new HeadlessHost();
        // Constructed directly rather than through CreateObject, so it belongs to no scene; the
        // refusal must name the object.
        var prototype = new Plankway.Platform.Scene.SceneObject("template");
        var e = Assert.Throws<ArgumentException>(() => host.Scene.Tweens.Position(prototype, Vector3.One, 1f));
        Assert.Contains("template", e.Message);
    }
}
