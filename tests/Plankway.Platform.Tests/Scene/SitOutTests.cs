using Plankway.Platform.Hosting;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Scene;

public class SitOutTests
{
    // One frame of 0.02 s is exactly one physics step, so every frame shows every phase once.
    private const float Step = 0.02f;

    /// <summary>Notes its step work like a recorder and can be told to sit out from outside.</summary>
    private sealed class Napper : Behaviour
    {
        public Journal Journal = new();
        public string Label = "?";
        public Action? OnFrame;

        public void Nap() => SitOut();

        public void Wake() => Rejoin();

        protected internal override void OnPhysicsStep() => Journal.Add(Label + ":physics");

        protected internal override void OnEveryFrame()
        {
            Journal.Add(Label + ":frame");
            OnFrame?.Invoke();
        }

        protected internal override void OnAfterFrame() => Journal.Add(Label + ":after-frame");
    }

    private static (HeadlessHost Host, Journal Journal, Napper[] Nappers) Started(params string[] labels)
    {
        var host = new HeadlessHost(frameTime: Step);
        var journal = new Journal();
        var nappers = labels.Select(label => Add(host, journal, label)).ToArray();
        host.Step(); // first-frame work done, every napper in its walks
        journal.Clear();
        return (host, journal, nappers);
    }

    private static Napper Add(HeadlessHost host, Journal journal, string label)
    {
        var napper = host.Scene.CreateObject(label).Add<Napper>();
        napper.Journal = journal;
        napper.Label = label;
        return napper;
    }

    private static string[] Frame(HeadlessHost host, Journal journal)
    {
        journal.Clear();
        host.Step();
        return journal.ToArray();
    }

    [Fact]
    public void Sitting_out_skips_every_walk_and_rejoining_runs_in_the_old_place()
    {
        var (host, journal, n) = Started("a", "b", "c");
        n[1].Nap();
        Assert.True(n[1].IsSittingOut);
        Assert.Equal(new[] { "a:physics", "c:physics", "a:frame", "c:frame", "a:after-frame", "c:after-frame" }, Frame(host, journal));

        // One that joins while b sits out goes after b, as it would have anyway.
        Add(host, journal, "d");
        host.Step();
        n[1].Wake();
        Assert.Equal(new[]
        {
            "a:physics", "b:physics", "c:physics", "d:physics",
            "a:frame", "b:frame", "c:frame", "d:frame",
            "a:after-frame", "b:after-frame", "c:after-frame", "d:after-frame",
        }, Frame(host, journal));

        // The walks close the hole a destroyed one leaves: one sitting out behind it moves up and stays out.
        n[1].Nap();
        host.Scene.Destroy(n[0].Owner);
        host.Step();
        Assert.Equal(new[] { "c:physics", "d:physics", "c:frame", "d:frame", "c:after-frame", "d:after-frame" }, Frame(host, journal));
        n[1].Wake();
        Assert.Equal(new[]
        {
            "b:physics", "c:physics", "d:physics",
            "b:frame", "c:frame", "d:frame",
            "b:after-frame", "c:after-frame", "d:after-frame",
        }, Frame(host, journal));
    }

    [Fact]
    public void Rejoining_during_a_walk_runs_in_that_walk_only_if_the_walk_has_not_passed_it()
    {
        var (host, journal, n) = Started("a", "b", "c");
        n[0].Nap();
        n[2].Nap();
        // b's frame work wakes the one behind it (reached in this walk) and the one ahead (next frame).
        n[1].OnFrame = () =>
        {
            n[0].Wake();
            n[2].Wake();
            n[1].OnFrame = null;
        };
        Assert.Equal(new[] { "b:physics", "b:frame", "c:frame", "a:after-frame", "b:after-frame", "c:after-frame" }, Frame(host, journal));
        Assert.Equal(new[] { "a:physics", "b:physics", "c:physics", "a:frame", "b:frame", "c:frame", "a:after-frame", "b:after-frame", "c:after-frame" }, Frame(host, journal));
    }

    [Fact]
    public void A_disabled_or_destroyed_component_that_sat_out_stays_out_when_woken()
    {
        var (host, journal, n) = Started("a", "b", "c");
        n[1].Nap();
        n[2].Nap();
        n[1].IsEnabled = false;
        host.Scene.Destroy(n[2].Owner);
        host.Step();
        n[1].Wake();
        n[2].Wake();
        Assert.Equal(new[] { "a:physics", "a:frame", "a:after-frame" }, Frame(host, journal));

        // Switched on again it rejoins like any re-enabled component, at the back, since it was woken.
        n[1].IsEnabled = true;
        Assert.Equal(new[] { "a:physics", "b:physics", "a:frame", "b:frame", "a:after-frame", "b:after-frame" }, Frame(host, journal));
    }

    [Fact]
    public void Sitting_out_outlasts_switching_off_and_on()
    {
        var (host, journal, n) = Started("a", "b");
        n[1].Nap();
        n[1].Owner.SetActive(false);
        n[1].Owner.SetActive(true);
        Assert.Equal(new[] { "a:physics", "a:frame", "a:after-frame" }, Frame(host, journal));
        n[1].Wake();
        Assert.Equal(new[] { "a:physics", "b:physics", "a:frame", "b:frame", "a:after-frame", "b:after-frame" }, Frame(host, journal));
    }

    [Fact]
    public void A_particle_effect_sits_out_while_idle_and_moves_its_particles_once_played()
    {
        var host = new HeadlessHost(frameTime: Step);
        var effect = host.Scene.CreateObject("Splash").Add<ParticleEffect>();
        effect.BurstCount = 4;
        effect.Lifetime = 0.1f;
        effect.LifetimeJitter = 0f;
        host.Step();
        Assert.True(effect.IsSittingOut);

        effect.Play();
        Assert.False(effect.IsSittingOut);
        var before = effect.Particles[0].Position;
        host.Step();
        Assert.NotEqual(before, effect.Particles[0].Position);
        Assert.Equal(Step, effect.Particles[0].Age, 5);

        // Once the burst has faded there is nothing left to move.
        host.Step(10);
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsSittingOut);

        // A stream keeps its effect in the walk, and so do particles still in the air after it stops.
        effect.Rate = 50f;
        effect.BurstCount = 0;
        effect.Play();
        Assert.False(effect.IsSittingOut);
        host.Step(3);
        Assert.True(effect.ParticleCount > 0);
        effect.Stop();
        Assert.False(effect.IsSittingOut);
        host.Step(10);
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsSittingOut);
    }

    [Fact]
    public void A_particle_effect_played_on_enable_is_in_the_walk_and_one_switched_off_sits_out()
    {
        var host = new HeadlessHost(frameTime: Step);
        var obj = host.Scene.CreateObject("Confetti");
        obj.SetActive(false);
        var effect = obj.Add<ParticleEffect>();
        effect.PlayOnEnable = true;
        effect.Lifetime = 1f;
        obj.SetActive(true);
        Assert.False(effect.IsSittingOut);
        host.Step();
        Assert.True(effect.Particles[0].Age > 0f);

        obj.SetActive(false);
        Assert.True(effect.IsSittingOut);
        Assert.Equal(0, effect.ParticleCount);
    }
}
