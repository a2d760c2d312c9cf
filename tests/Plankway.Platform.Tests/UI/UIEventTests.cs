/*
 * Checks how UIEvent and UIEvent<T> bind their stored calls and run them beside code listeners.
 * Most tests take a fresh scene and a UIProbe on its canvas object from Setup, fill an event's
 * Calls list by target, component and method name, then invoke it directly or by clicking a
 * button. The probe writes down each call it receives, so comparing its list checks which calls
 * ran, their order and their arguments. Failed bindings are read back from the scene log and from
 * the event's LastError.
 */
using System.Numerics;
using Plankway.Platform.UI;
using static Plankway.Platform.Tests.UI.UIProbes;

namespace Plankway.Platform.Tests.UI;

public class UIEventTests
{
    private static (UITestHost Ui, UIProbe Probe) Setup()
    {
        var ui = new UITestHost();
        var probe = ui.Root.Add<UIProbe>();
        return (ui, probe);
    }

    /// <summary>
    /// Each row holds a label, a call that cannot be bound and a part of the expected error. The
    /// rows are built before a scene exists, so none can carry a target; the test fills it in.
    /// </summary>
    public static TheoryData<string, UICall, string> BadCalls => new()
    {
        { "misspelt method", new UICall { Component = "UIProbe", Method = "PlayButon" }, "UIProbe has no public method PlayButon taking no argument" },
        { "missing component", new UICall { Component = "UISetting", Method = "PlayButton" }, "'Canvas' has no component UISetting" },
        { "wrong argument type", new UICall { Component = "UIProbe", Method = "Pick", Bool = true }, "has no public method Pick taking a Boolean" },
        { "argument for a method without one", new UICall { Component = "UIProbe", Method = "PlayButton", Int = 2 }, "has no public method PlayButton taking a Int32" },
        { "two arguments", new UICall { Component = "UIProbe", Method = "Pick", Int = 2, String = "x" }, "more than one argument" },
        { "dynamic on an event without a value", new UICall { Component = "UIProbe", Method = "Say", Dynamic = true }, "passes no value" },
        { "no target", new UICall { Component = "UIProbe", Method = "PlayButton" }, "no target object" },
        { "no method", new UICall { Component = "UIProbe" }, "names no method" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_that_cannot_be_bound_logs_one_clear_error_and_the_rest_still_run(string what, UICall bad, string message)
    {
        var (ui, probe) = Setup();
        // The label steers the test here: only the "no target" row keeps its null target. Renaming
        // that row would give it a target, and its expected message would no longer fit.
        if (what != "no target")
        {
            bad.Target = ui.Root;
        }
        var button = ui.Button(null, "Play", Vector2.Zero, new Vector2(200, 200));
        button.OnClick.Calls.Add(bad);
        button.OnClick.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "PlayButton" });
        ui.Step();

        // With the host's default 540 by 960 screen, (270, 480) is the middle, where the button's
        // centre lies. The second click shows whether a failed call reports again.
        ui.Click(new Vector2(270, 480));
        ui.Click(new Vector2(270, 480));
        Assert.Equal(["play", "play"], probe.Calls);
        // Two clicks run the good call twice but leave a single error, so the failure is logged
        // once and not per run.
        Assert.Equal(1, ui.ErrorCount(message));
        // The log counts calls from 1: the bad call is at index 0 and is reported as "call 1",
        // after the object name, component type and event name.
        Assert.Equal(1, ui.ErrorCount("Play (UIButton).OnClick call 1"));
        Assert.Contains(message, button.OnClick.LastError);
    }

    [Fact]
    public void Constant_arguments_reach_their_methods_and_whole_numbers_fit_a_float_parameter()
    {
        var (ui, probe) = Setup();
        var e = new UIEvent();
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "Pick", Int = 3 });
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "SetVolume", Int = 1 });
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "SetVolume", Float = 0.25f });
        // Without a Component the method is still found on the target by its name.
        e.Calls.Add(new UICall { Target = ui.Root, Method = "Say", String = "hello" });
        // A component may also be given by its full name, with a dot before the nested class. Bool
        // = false must count as a given argument, since AddSubtract takes one and records
        // "subtract".
        e.Calls.Add(new UICall { Target = ui.Root, Component = "Plankway.Platform.Tests.UI.UIProbes.UIProbe", Method = "AddSubtract", Bool = false });
        e.Invoke();
        Assert.Equal(["pick 3", "volume 1", "volume 0.25", "say hello", "subtract"], probe.Calls);
    }

    [Fact]
    public void A_value_event_passes_its_value_to_dynamic_calls_and_ignores_it_for_the_others()
    {
        var (ui, probe) = Setup();
        var e = new UIEvent<float>();
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "SetVolume", Dynamic = true });
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "PlayButton" });
        // The constant 9 is passed in both runs, whatever value Invoke is given; only the Dynamic
        // call receives 0.5 and then 0.75.
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "SetVolume", Float = 9 });
        var heard = new List<float>();
        e.AddListener(heard.Add);
        e.Invoke(0.5f);
        e.Invoke(0.75f);
        Assert.Equal(["volume 0.5", "play", "volume 9", "volume 0.75", "play", "volume 9"], probe.Calls);
        Assert.Equal([0.5f, 0.75f], heard);
    }

    [Fact]
    public void A_call_can_switch_an_object_off_through_the_object_itself()
    {
        var (ui, _) = Setup();
        var panel = ui.Scene.CreateObject("panel", ui.Root);
        var e = new UIEvent();
        // "SceneObject" names the target object itself here, not a component attached to it.
        e.Calls.Add(new UICall { Target = panel, Component = "SceneObject", Method = "SetActive", Bool = false });
        e.Invoke();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_run_take_part_from_the_next_run()
    {
        var e = new UIEvent();
        var log = new List<string>();
        Action second = () => log.Add("second");
        Action third = () => log.Add("third");
        // During the first run this listener removes second and adds third. The run must still
        // call second and must not call third, which gives "first", "second".
        e.AddListener(() =>
        {
            log.Add("first");
            e.RemoveListener(second);
            e.AddListener(third);
        });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(["first", "second"], log);
        log.Clear();
        // With third removed, only the first listener is left. Its run removes second again, which
        // must do no harm though it is already gone, and adds third back, so the count ends at 2.
        e.RemoveListener(third);
        e.Invoke();
        Assert.Equal(["first"], log);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void A_call_whose_component_was_destroyed_is_dropped_with_one_warning()
    {
        var (ui, probe) = Setup();
        var e = new UIEvent();
        e.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "PlayButton" });
        e.Invoke();
        // The call has already run once when its component goes, so a binding that worked before
        // must notice the loss. The probe's list stays readable through the local variable, and
        // its single "play" shows that neither later Invoke reached it.
        ui.Scene.Destroy(probe);
        ui.Step();
        e.Invoke();
        e.Invoke();
        Assert.Equal(["play"], probe.Calls);
        Assert.Contains("destroyed", e.LastError);
    }
}
