/*
 * Pins down the contract of the static event hub: its shape, the order of handlers, how removal
 * works, what payloads arrive, and what happens when the list changes or a handler throws during a
 * raise. The Events table lets one theory run against each event by name, with Ear objects writing
 * to a shared log that shows who was called and in what order. The later tests use real components
 * on a HeadlessHost to check the hub together with enabling, disabling and destroying.
 * Subscriptions may be left behind, because FreshLaunch resets the class-wide state around each
 * test.
 */
using System.Reflection;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public class CustomEventManagerTests : FreshLaunch
{
    /// <summary>A subscriber that writes its name, and the payload if any, into a shared log.</summary>
    private sealed class Ear(string name, List<string> log)
    {
        /// <summary>
        /// Kept per ear, while the log is shared: the log proves the order across ears, and this
        /// proves what a single ear received. A raise without a payload is stored as null.
        /// </summary>
        public readonly List<object?> payloads = new();

        /// <summary>
        /// The overloads share one name so that the table can write e.Heard throughout; the
        /// compiler picks the overload that fits the delegate type of the event.
        /// </summary>
        public void Heard() => Note(null);

        public void Heard(float value) => Note(value);

        public void Heard(int value) => Note(value);

        public void Heard(SceneObject value) => Note(value);

        private void Note(object? payload)
        {
            log.Add(name);
            payloads.Add(payload);
        }
    }

    /// <summary>One event of the hub: how to add or remove an ear and how to raise it.</summary>
    private sealed record HubEvent(Action<Ear> Subscribe, Action<Ear> Unsubscribe, Action Raise);

    /// <summary>
    /// The lambdas reach the hub's member each time they run, so they still work after a reset has
    /// emptied it. Each e.Heard makes a new delegate, but delegates with the same target and method
    /// are equal, so the removal finds what the subscription added. A new hub event needs an entry
    /// here to be covered by the theories.
    /// </summary>
    private static readonly Dictionary<string, HubEvent> Events = new()
    {
        ["onPlayMiniWinAnimation"] = new(
            e => CustomEventManager.onPlayMiniWinAnimation += e.Heard,
            e => CustomEventManager.onPlayMiniWinAnimation -= e.Heard,
            CustomEventManager.RaisePlayMiniWinAnimation),
        ["onMainMenuButtonPressed"] = new(
            e => CustomEventManager.onMainMenuButtonPressed += e.Heard,
            e => CustomEventManager.onMainMenuButtonPressed -= e.Heard,
            CustomEventManager.MainMenuButtonPressed),
        ["onShopButtonPressed"] = new(
            e => CustomEventManager.onShopButtonPressed += e.Heard,
            e => CustomEventManager.onShopButtonPressed -= e.Heard,
            CustomEventManager.ShopButtonPressed),
        ["onGameplayStarted"] = new(
            e => CustomEventManager.onGameplayStarted += e.Heard,
            e => CustomEventManager.onGameplayStarted -= e.Heard,
            CustomEventManager.StartGamePlayPressed),
        ["onUpdateDistance"] = new(
            e => CustomEventManager.onUpdateDistance += e.Heard,
            e => CustomEventManager.onUpdateDistance -= e.Heard,
            () => CustomEventManager.UpdateDistanceCovered(0.5f)),
        ["onSetLevelEndTarget"] = new(
            e => CustomEventManager.onSetLevelEndTarget += e.Heard,
            e => CustomEventManager.onSetLevelEndTarget -= e.Heard,
            () => CustomEventManager.UpdateLevelEndTarget(new SceneObject("target"))),
        ["onLevelStarted"] = new(
            e => CustomEventManager.onLevelStarted += e.Heard,
            e => CustomEventManager.onLevelStarted -= e.Heard,
            CustomEventManager.LevelStarted),
        ["onLevelCompleted"] = new(
            e => CustomEventManager.onLevelCompleted += e.Heard,
            e => CustomEventManager.onLevelCompleted -= e.Heard,
            CustomEventManager.LevelCompleted),
        ["onUpdateLevelNo"] = new(
            e => CustomEventManager.onUpdateLevelNo += e.Heard,
            e => CustomEventManager.onUpdateLevelNo -= e.Heard,
            () => CustomEventManager.UpdateLevelNo(3)),
        ["onColorChange"] = new(
            e => CustomEventManager.onColorChange += e.Heard,
            e => CustomEventManager.onColorChange -= e.Heard,
            () => CustomEventManager.UpdateColor(2)),
        ["onPlanksCollected"] = new(
            e => CustomEventManager.onPlanksCollected += e.Heard,
            e => CustomEventManager.onPlanksCollected -= e.Heard,
            () => CustomEventManager.PlanksCollected(6)),
    };

    /// <summary>
    /// The theories get names rather than HubEvent objects, so each case is readable in the test
    /// results and looks up its delegates itself.
    /// </summary>
    public static TheoryData<string> EventNames => new(Events.Keys);

    /// <summary>
    /// The test runner makes a new instance for each case, so the log starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    private Ear NewEar(string name) => new(name, _log);

    [Fact]
    public void The_hub_has_the_eleven_events_in_order_with_their_payload_types()
    {
        var hub = typeof(CustomEventManager);
        // In metadata a C# static class is one that is both abstract and sealed.
        Assert.True(hub.IsAbstract && hub.IsSealed, "the hub is a static class");

        // This one is declared with the event keyword, so reflection finds it as an event. The
        // other ten are public delegate fields, which is why they are listed through GetFields
        // below and this one is missing there.
        var miniWin = hub.GetEvent("onPlayMiniWinAnimation", BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(miniWin);
        Assert.Equal(typeof(PlayMiniWinAnimation), miniWin.EventHandlerType);
        Assert.Equal(typeof(void), typeof(PlayMiniWinAnimation).GetMethod("Invoke")!.ReturnType);
        Assert.Empty(typeof(PlayMiniWinAnimation).GetMethod("Invoke")!.GetParameters());

        var fields = hub.GetFields(BindingFlags.Public | BindingFlags.Static);
        var shapes = new List<string>();
        foreach (var field in fields)
        {
            // The type name of a generic delegate leaves out its argument: Action<float> and
            // Action<int> both give "Action`1". The exact payload types are therefore checked
            // separately after the list.
            shapes.Add($"{field.Name}:{field.FieldType.Name}");
        }
        Assert.Equal(new[]
        {
            "onMainMenuButtonPressed:Action",
            "onShopButtonPressed:Action",
            "onGameplayStarted:Action",
            "onUpdateDistance:Action`1",
            "onSetLevelEndTarget:Action`1",
            "onLevelStarted:Action",
            "onLevelCompleted:Action",
            "onUpdateLevelNo:Action`1",
            "onColorChange:Action`1",
            "onPlanksCollected:Action`1",
        }, shapes);
        Assert.Equal(typeof(Action<float>), hub.GetField("onUpdateDistance")!.FieldType);
        Assert.Equal(typeof(Action<SceneObject>), hub.GetField("onSetLevelEndTarget")!.FieldType);
        foreach (var name in new[] { "onUpdateLevelNo", "onColorChange", "onPlanksCollected" })
        {
            Assert.Equal(typeof(Action<int>), hub.GetField(name)!.FieldType);
        }
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Raising_with_no_subscribers_does_nothing(string name)
    {
        var hubEvent = Events[name];
        Assert.Null(Record.Exception(hubEvent.Raise));

        // Back to empty after the only subscriber left: still silent.
        var ear = NewEar("a");
        // Removing the last handler turns the delegate back into null, so the raise has to cope
        // with null here as well as before the first subscription.
        hubEvent.Subscribe(ear);
        hubEvent.Unsubscribe(ear);
        Assert.Null(Record.Exception(hubEvent.Raise));
        Assert.Empty(_log);
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void A_raise_reaches_only_the_subscribers_of_its_own_event(string name)
    {
        var ears = new Dictionary<string, Ear>();
        // An ear sits on every event in the table and all write to one log, so a raise that also
        // reached another event would add a second name.
        foreach (var (eventName, hubEvent) in Events)
        {
            ears[eventName] = NewEar(eventName);
            hubEvent.Subscribe(ears[eventName]);
        }

        Events[name].Raise();

        Assert.Equal(new[] { name }, _log);
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Handlers_run_in_subscription_order_and_a_double_subscription_runs_twice(string name)
    {
        var hubEvent = Events[name];
        var a = NewEar("a");
        var b = NewEar("b");
        var c = NewEar("c");
        // The order c, a, b, a is neither sorted nor free of repeats, so a hub that sorted its
        // handlers or dropped duplicates would fail.
        hubEvent.Subscribe(c);
        hubEvent.Subscribe(a);
        hubEvent.Subscribe(b);
        hubEvent.Subscribe(a);

        hubEvent.Raise();

        Assert.Equal(new[] { "c", "a", "b", "a" }, _log);
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Unsubscribing_removes_the_most_recent_equal_handler_and_ignores_strangers(string name)
    {
        var hubEvent = Events[name];
        var a = NewEar("a");
        var b = NewEar("b");
        hubEvent.Subscribe(a);
        hubEvent.Subscribe(b);
        hubEvent.Subscribe(a);

        // A new Ear is a different delegate target, so no entry matches and the list stays as it
        // was.
        hubEvent.Unsubscribe(NewEar("never subscribed"));
        hubEvent.Raise();
        Assert.Equal(new[] { "a", "b", "a" }, _log);

        _log.Clear();
        // Removal searches from the end: a, b, a becomes a, b. Taking the first match instead
        // would leave b, a.
        hubEvent.Unsubscribe(a);
        hubEvent.Raise();
        Assert.Equal(new[] { "a", "b" }, _log);
    }

    [Fact]
    public void Resetting_for_tests_empties_all_eleven_lists()
    {
        foreach (var (eventName, hubEvent) in Events)
        {
            hubEvent.Subscribe(NewEar(eventName));
        }

        CustomEventManager.ResetForTests();
        // Every event is raised after the reset, so a list that was missed would write its name to
        // the log.
        foreach (var hubEvent in Events.Values)
        {
            hubEvent.Raise();
        }

        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.3333333f)]
    [InlineData(-0.25f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void The_distance_reaches_handlers_bit_for_bit(float distance)
    {
        var ear = NewEar("hud");
        CustomEventManager.onUpdateDistance += ear.Heard;

        CustomEventManager.UpdateDistanceCovered(distance);

        var heard = Assert.IsType<float>(Assert.Single(ear.payloads));
        // Comparing the bits rules out any rounding or clamping, as for -0.25 and 1.5, and also
        // works for NaN, which is not equal to itself under ==.
        Assert.Equal(BitConverter.SingleToInt32Bits(distance), BitConverter.SingleToInt32Bits(heard));
    }

    [Theory]
    [InlineData("onUpdateLevelNo", 11)]
    [InlineData("onUpdateLevelNo", int.MaxValue)]
    [InlineData("onColorChange", 0)]
    [InlineData("onColorChange", -1)]
    [InlineData("onPlanksCollected", 25)]
    [InlineData("onPlanksCollected", int.MinValue)]
    public void Integer_payloads_reach_handlers_unchanged(string name, int value)
    {
        var ear = NewEar(name);
        Events[name].Subscribe(ear);

        // The Raise delegates in the table carry fixed payloads, such as level 3, so the raiser is
        // called directly to send the value of this case. A new event name in the data needs its
        // own case, or it falls through to PlanksCollected.
        switch (name)
        {
            case "onUpdateLevelNo":
                CustomEventManager.UpdateLevelNo(value);
                break;
            case "onColorChange":
                CustomEventManager.UpdateColor(value);
                break;
            default:
                CustomEventManager.PlanksCollected(value);
                break;
        }

        Assert.Equal(value, Assert.Single(ear.payloads));
    }

    [Theory]
    [InlineData("live")]
    [InlineData("destroyed")]
    [InlineData("null")]
    public void The_level_end_target_reaches_handlers_as_given_even_when_empty(string kind)
    {
        var host = new HeadlessHost();
        var target = kind == "null" ? null : host.Scene.CreateObject("TargetWin");
        if (kind == "destroyed")
        {
            host.Scene.Destroy(target!);
            // The step lets the destruction take effect, so the target is a destroyed object by
            // the time it is raised.
            host.Step();
        }
        var first = NewEar("player");
        var second = NewEar("other");
        CustomEventManager.onSetLevelEndTarget += first.Heard;
        CustomEventManager.onSetLevelEndTarget += second.Heard;

        CustomEventManager.UpdateLevelEndTarget(target!);

        // Compares references, so a destroyed target has to arrive as that very object and not be
        // swapped for null.
        Assert.Same(target, Assert.Single(first.payloads));
        Assert.Same(target, Assert.Single(second.payloads));
    }

    [Fact]
    public void Changes_to_the_list_during_a_raise_apply_from_the_next_raise()
    {
        var late = NewEar("late");
        var last = NewEar("last");
        var addedLate = false;
        // Edits the list while it is being raised: it removes itself and a handler still due to
        // run, and adds a new one.
        void Leaver()
        {
            _log.Add("leaver");
            CustomEventManager.onGameplayStarted -= Leaver;
            CustomEventManager.onGameplayStarted -= last.Heard;
            if (!addedLate)
            {
                addedLate = true;
                CustomEventManager.onGameplayStarted += late.Heard;
            }
        }
        CustomEventManager.onGameplayStarted += Leaver;
        CustomEventManager.onGameplayStarted += last.Heard;

        CustomEventManager.StartGamePlayPressed();
        // Delegates are immutable, so the running raise keeps the list it started with: last is
        // still called though already removed, and late is not called yet.
        Assert.Equal(new[] { "leaver", "last" }, _log);

        _log.Clear();
        CustomEventManager.StartGamePlayPressed();
        // By now Leaver and last are gone, and only late is left.
        Assert.Equal(new[] { "late" }, _log);
    }

    [Fact]
    public void A_throwing_handler_ends_the_raise_and_the_raisers_guard_gets_the_error()
    {
        var before = NewEar("before");
        var after = NewEar("after");
        CustomEventManager.onLevelCompleted += before.Heard;
        CustomEventManager.onLevelCompleted += Throw;
        CustomEventManager.onLevelCompleted += after.Heard;

        // An exception from one handler stops the delegate's call, so after is never reached.
        Assert.Throws<InvalidOperationException>(CustomEventManager.LevelCompleted);
        Assert.Equal(new[] { "before" }, _log);

        // Raised from a component's frame work, the scene logs it and the frames go on.
        var host = new HeadlessHost();
        // The three handlers are still subscribed, so the component's raise meets the same
        // throwing one.
        host.Scene.CreateObject("finish").Add<FinishRaiser>();
        host.Step(2);
        // The log was not cleared: one entry comes from the direct raise and one from each of the
        // two frames. The third shows that the component still ran after its first failure.
        Assert.Equal(new[] { "before", "before", "before" }, _log);
        Assert.True(host.Scene.Log.Contains("failed in its frame work"));
        Assert.True(host.Scene.Log.Contains("handler broke"));

        static void Throw() => throw new InvalidOperationException("handler broke");
    }

    private sealed class FinishRaiser : Behaviour
    {
        protected override void OnEveryFrame() => CustomEventManager.LevelCompleted();
    }

    /// <summary>Listens to the level number only while enabled, as the HUD does.</summary>
    private sealed class LevelNumberListener : Behaviour
    {
        public int calls;
        public int lastLevel;

        /// <summary>
        /// Must stay paired with the removal in OnDisabled; a missing removal would leave a
        /// disabled component listening and add one more subscription at each enable.
        /// </summary>
        protected override void OnEnabled() => CustomEventManager.onUpdateLevelNo += UpdateLevel;

        protected override void OnDisabled() => CustomEventManager.onUpdateLevelNo -= UpdateLevel;

        private void UpdateLevel(int level)
        {
            calls++;
            lastLevel = level;
        }
    }

    [Fact]
    public void A_component_listening_while_enabled_hears_nothing_while_disabled_or_after_destroy()
    {
        var host = new HeadlessHost();
        var hud = host.Scene.CreateObject("HUD");
        var listener = hud.Add<LevelNumberListener>();
        // Stays enabled throughout as a control, showing that the raises the first listener misses
        // were really sent.
        var neighbour = host.Scene.CreateObject("other HUD").Add<LevelNumberListener>();
        host.Step();

        CustomEventManager.UpdateLevelNo(1);
        Assert.Equal((1, 1), (listener.calls, listener.lastLevel));

        listener.IsEnabled = false;
        CustomEventManager.UpdateLevelNo(2);
        hud.SetActive(false);
        listener.IsEnabled = true; // enabled again, but its object is off
        CustomEventManager.UpdateLevelNo(3);
        // Levels 2 and 3 went unheard: the first with the component disabled, the second with its
        // object inactive. Listening needs both to be on.
        Assert.Equal((1, 1), (listener.calls, listener.lastLevel));

        // Back on: one subscription, not one per enable.
        hud.SetActive(true);
        CustomEventManager.UpdateLevelNo(4);
        Assert.Equal((2, 4), (listener.calls, listener.lastLevel));

        // Still alive, and listening, until the end of the frame.
        host.Scene.Destroy(hud);
        CustomEventManager.UpdateLevelNo(5);
        host.Step();
        CustomEventManager.UpdateLevelNo(6);
        // Level 5 is heard because destruction waits for the step, and level 6 is not, which makes
        // three calls with 5 as the last level.
        Assert.Equal((3, 5), (listener.calls, listener.lastLevel));

        Assert.Equal((6, 6), (neighbour.calls, neighbour.lastLevel));
        host.Scene.Destroy(neighbour.Owner);
        host.Step();
        // With both listeners destroyed the delegate is null again, so neither left a subscription
        // behind. The test can read it because the hub exposes this one as a field.
        Assert.Null(CustomEventManager.onUpdateLevelNo);
    }
}
