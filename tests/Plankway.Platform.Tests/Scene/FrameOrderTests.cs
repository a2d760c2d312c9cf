using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Scene;

public class FrameOrderTests
{
    // One frame of 0.02 s is exactly one physics step, so every frame shows every phase once.
    private const float Step = 0.02f;

    [Fact]
    public void Callbacks_run_in_documented_order_across_creation_frames_and_destroy()
    {
        var host = new HeadlessHost(frameTime: Step);
        var journal = new Journal();
        var scene = host.Scene;

        var prototype = new SceneObject("a");
        var template = prototype.Add<Recorder>();
        template.Journal = journal;
        template.Label = "a";
        template.RunRoutines = true;
        Assert.Empty(journal); // a prototype never runs

        var a = scene.Create(prototype).Get<Recorder>()!;
        // Activation and enabling run inside the creation call, before any frame.
        Assert.Equal(new[] { "a:activated", "a:enabled" }, journal);
        journal.Clear();

        scene.Renderer = new JournalRenderer(journal);
        host.Step();
        Assert.Equal(new[]
        {
            "a:first-frame",
            "a:physics",
            "a:frame",
            // The routine started in first-frame work waits for the next frame, not this one.
            "a:after-frame",
            "draw",
            "a:end-of-frame",
        }, journal);
        journal.Clear();

        // Frame 2: a adds b during its frame work and destroys itself.
        var bPrototype = new SceneObject("b");
        var bTemplate = bPrototype.Add<Recorder>();
        bTemplate.Journal = journal;
        bTemplate.Label = "b";
        a.OnFrame = self =>
        {
            self.Scene!.Create(bPrototype);
            self.Scene.Destroy(self.Owner);
            self.OnFrame = null;
        };
        host.Step();
        Assert.Equal(new[]
        {
            "a:physics",
            "a:frame",
            "b:activated",
            "b:enabled",
            // a is still alive for the rest of the frame's work, and gone before the frame is drawn.
            "a:routine",
            "a:after-frame",
            "a:disabled",
            "a:destroyed",
            "draw",
        }, journal);
        journal.Clear();

        host.Step();
        Assert.Equal(new[] { "b:first-frame", "b:physics", "b:frame", "b:after-frame", "draw" }, journal);
    }

    private sealed class JournalRenderer(Journal journal) : ISceneRenderer
    {
        public void Draw(Platform.Scene.Scene scene) => journal.Add("draw");
    }

    [Fact]
    public void Physics_steps_follow_accumulated_game_time()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var journal = new Journal();
        var r = host.Scene.CreateObject("r").Add<Recorder>();
        r.Journal = journal;
        r.Label = "r";

        host.Step(4); // 0.2 s: ten steps of 0.02 s
        Assert.Equal(10, journal.Count(s => s == "r:physics"));

        // A hitch longer than 0.1 s is clamped.
        journal.Clear();
        host.Scene.RunFrame(3f);
        Assert.Equal(5, journal.Count(s => s == "r:physics"));
    }

    [Fact]
    public void Component_added_inactive_waits_for_its_object_to_activate()
    {
        var host = new HeadlessHost(frameTime: Step);
        var journal = new Journal();
        var parent = host.Scene.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Scene.CreateObject("child", parent);
        var r = child.Add<Recorder>();
        r.Journal = journal;
        r.Label = "r";

        host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "r:activated", "r:enabled" }, journal);
        journal.Clear();

        r.IsEnabled = false;
        r.IsEnabled = true;
        parent.SetActive(false);
        host.Step();
        // Enabled again before it ever started: first-frame work still waits for a frame in which it runs.
        Assert.Equal(new[] { "r:disabled", "r:enabled", "r:disabled" }, journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var host = new HeadlessHost(frameTime: Step);
        var journal = new Journal();
        var r = host.Scene.CreateObject("r").Add<Recorder>();
        r.Journal = journal;
        r.Label = "r";
        r.IsEnabled = false;
        host.Step(2);
        Assert.DoesNotContain("r:first-frame", journal);
        r.IsEnabled = true;
        host.Step();
        Assert.Equal(1, journal.Count(s => s == "r:first-frame"));
        Assert.Contains("r:frame", journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost(frameTime: Step);
        var journal = new Journal();
        var bad = host.Scene.CreateObject("bad").Add<Recorder>();
        bad.Journal = journal;
        bad.Label = "bad";
        bad.OnFrame = _ => throw new InvalidOperationException("boom");
        var good = host.Scene.CreateObject("good").Add<Recorder>();
        good.Journal = journal;
        good.Label = "good";

        host.Step(2);
        Assert.Equal(2, journal.Count(s => s == "good:after-frame"));
        Assert.True(host.Scene.Log.Contains("boom"));
    }
}
