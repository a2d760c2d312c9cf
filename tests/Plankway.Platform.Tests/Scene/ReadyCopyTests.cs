/*
 * Exercises two kinds of reuse in a scene run by a headless host: object copies prepared before
 * they are needed, and the slots behind routines and delayed calls. The copy tests build a
 * template, stock it with PrepareCopies, draw on that stock with Create and watch ReadyCopyCount
 * fall. The routine and call tests drive a small Caller behaviour frame by frame and read its list
 * of calls, so work left over from an earlier user of a slot would show up as an extra entry.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Scene;

/// <summary>Copies made ahead of time, and the reuse that keeps a running race from allocating.</summary>
public sealed class ReadyCopyTests
{
    /// <summary>
    /// Builds the template outside any scene, so its own recorder writes nothing and each journal
    /// entry comes from a copy. The child with a burst of 6 lets a test check that copies get
    /// separate children.
    /// </summary>
    private static SceneObject Prototype(Journal journal)
    {
        var prototype = new SceneObject("Plank");
        var recorder = prototype.Add<Recorder>();
        recorder.Journal = journal;
        recorder.Label = "plank";
        var child = new SceneObject("Ripple");
        child.Add<ParticleEffect>().BurstCount = 6;
        child.Placement.SetParent(prototype.Placement, keepWorldPlacement: false);
        return prototype;
    }

    [Fact]
    public void A_prepared_copy_comes_to_life_only_when_created_and_the_supply_stops_at_its_limit()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var journal = new Journal();
        var prototype = Prototype(journal);

        // The limit wins over the request: 5 are asked for but 3 are made, and the repeat call
        // makes none because the stock is already full.
        Assert.Equal(3, scene.PrepareCopies(prototype, 5, mostReady: 3));
        Assert.Equal(0, scene.PrepareCopies(prototype, 5, mostReady: 3));
        Assert.Empty(journal);
        // Taken after preparing but before the parent exists, so the later count may rise by one
        // for the parent alone; the copy hangs below it and is no root.
        var rootsBefore = scene.RootCount;

        var parent = scene.CreateObject("Stack");
        var first = scene.Create(prototype, parent);
        Assert.Equal(2, scene.ReadyCopyCount(prototype));
        Assert.Equal(new[] { "plank:activated", "plank:enabled" }, journal);
        Assert.Same(parent, first.Parent);
        Assert.Equal(rootsBefore + 1, scene.RootCount);
        host.Step();
        Assert.Contains("plank:first-frame", journal);

        // Each copy is its own: a second one shares nothing with the first.
        var second = scene.Create(prototype, parent);
        Assert.NotSame(first, second);
        Assert.NotSame(first.Find("Ripple")!.Get<ParticleEffect>(), second.Find("Ripple")!.Get<ParticleEffect>());
        first.Find("Ripple")!.Get<ParticleEffect>()!.Play();
        Assert.Equal(6, first.Find("Ripple")!.Get<ParticleEffect>()!.ParticleCount);
        Assert.Equal(0, second.Find("Ripple")!.Get<ParticleEffect>()!.ParticleCount);

        // Once the supply is used up, copies are made on the spot as before.
        scene.Create(prototype, parent);
        // The fourth Create finds the stock of 3 empty, yet still returns a live object and leaves
        // the count at 0.
        var made = scene.Create(prototype, parent);
        Assert.Equal(0, scene.ReadyCopyCount(prototype));
        Assert.True(made.IsAlive);
    }

    [Fact]
    public void A_running_object_is_not_copied_ahead_but_a_template_switched_off_in_the_scene_is()
    {
        var host = new HeadlessHost();
        var live = host.Scene.CreateObject("Counter");

        Assert.Equal(0, host.Scene.PrepareCopies(live, 4, 4));
        Assert.Equal(0, host.Scene.ReadyCopyCount(live));

        // Switching the object off is what makes it eligible: the same request that gave 0 now
        // gives 4. The copy taken from that stock is inactive like its template, and 3 remain.
        live.SetActive(false);
        Assert.Equal(4, host.Scene.PrepareCopies(live, 4, 4));
        var copy = host.Scene.Create(live);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(3, host.Scene.ReadyCopyCount(live));
    }

    private sealed class Caller : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Notes before yielding, so a routine of 2 frames writes its first entry on starting, its
        /// second one frame later, and ends on the frame after that.
        /// </summary>
        public System.Collections.IEnumerator Steps(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Calls.Add(name + i);
                yield return null;
            }
        }

        public void First() => Calls.Add("first");

        public void Second() => Calls.Add("second");
    }

    [Fact]
    public void Routines_run_without_a_handle_reuse_their_slots_and_still_end_with_their_object()
    {
        var host = new HeadlessHost();
        var caller = host.Scene.CreateObject("Caller").Add<Caller>();

        for (var i = 0; i < 40; i++)
        {
            caller.RunRoutine(caller.Steps("r" + i + ".", 2));
        }
        // Three frames are enough for all 40 routines to finish: 40 times 2 entries gives 80, and
        // no routine is left registered.
        host.Step(3);
        Assert.Equal(80, caller.Calls.Count);
        Assert.Equal(0, host.Scene.Routines.Count);

        caller.RunRoutine(caller.Steps("a", 3));
        host.Step();
        caller.RunRoutine(caller.Steps("b", 3));
        // By now a has run on starting and in one frame, and b only on starting. Switching the
        // owner off ends both, so a2, b1 and b2 never appear in the four frames that follow.
        caller.Owner.SetActive(false);
        host.Step(4);
        Assert.Equal(new[] { "a0", "a1", "b0" }, caller.Calls.Skip(80));
    }

    [Fact]
    public void A_cancelled_call_stays_cancelled_when_its_slot_is_reused()
    {
        var host = new HeadlessHost();
        var caller = host.Scene.CreateObject("Caller").Add<Caller>();

        caller.CallLater(nameof(Caller.First), 0.05f);
        // Cancelling before any frame runs leaves the first call's slot free for the second. If
        // the cancellation were tied to the slot alone, or were lost on reuse, "second" would be
        // missing or "first" would turn up.
        caller.CancelCall(nameof(Caller.First));
        host.Step();
        caller.CallLater(nameof(Caller.Second), 0.05f);
        caller.CallLater("NoSuchMethod", 0.05f);
        host.Step(10);

        Assert.Equal(new[] { "second" }, caller.Calls);
        Assert.True(host.Scene.Log.Contains("no method named NoSuchMethod"));
    }
}
