/*
 * Pins down how MonoSingleton fills its static Instance slot: on activation, and only when no
 * living instance holds it. Two private manager types act as subjects, and TestManager records
 * what it saw during its own activation. Each test builds managers in a HeadlessHost scene, steps
 * frames where timing matters, and then compares Instance with the manager expected to hold the
 * slot. The slots are static and outlive a test, so the constructor resets them before each one.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so no other test in this collection
/// can touch the static slots while one here is reading them.
/// </summary>
[Collection(FreshLaunch.Collection)]
public class MonoSingletonTests
{
    private sealed class TestManager : MonoSingleton<TestManager>
    {
        public int firstFrameRuns;
        /// <summary>
        /// Written after the base step, so it is true only for an instance that already held the
        /// slot when its own set-up began. It stays false if activation never ran or another
        /// instance was registered.
        /// </summary>
        public bool registeredWhenOwnActivationRan;

        // Own activation work after the base step, as a manager with set-up of its own does.
        protected override void OnActivated()
        {
            base.OnActivated();
            registeredWhenOwnActivationRan = ReferenceEquals(Instance, this);
        }

        protected override void OnBeforeFirstFrame() => firstFrameRuns++;
    }

    private sealed class OtherManager : MonoSingleton<OtherManager>
    {
    }

    private readonly HeadlessHost _host = new();

    public MonoSingletonTests()
    {
        // The slot belongs to the closed generic type, so each manager type needs a reset of its
        // own.
        MonoSingleton<TestManager>.ResetForTests();
        MonoSingleton<OtherManager>.ResetForTests();
    }

    /// <summary>
    /// Adding to an active scene object activates the manager at once; callers read Instance
    /// without stepping a frame first.
    /// </summary>
    private TestManager NewManager(string name) => _host.Scene.CreateObject(name).Add<TestManager>();

    [Fact]
    public void Instance_is_empty_until_the_first_instance_is_activated()
    {
        Assert.Null(TestManager.Instance);

        var obj = _host.Scene.CreateObject("managers");
        // Must come before Add, otherwise the manager would activate and register on being added.
        obj.SetActive(false);
        var manager = obj.Add<TestManager>();
        _host.Step();
        Assert.Null(TestManager.Instance);

        obj.SetActive(true);
        Assert.Same(manager, TestManager.Instance);
        Assert.True(manager.registeredWhenOwnActivationRan);
    }

    [Fact]
    public void A_template_prototype_never_registers_but_its_copy_does()
    {
        // Built with new instead of through the scene, so its component is never activated;
        // Scene.Create then makes a copy that is.
        var prototype = new SceneObject("ManagersTemplate");
        prototype.Add<TestManager>();
        Assert.Null(TestManager.Instance);

        var copy = _host.Scene.Create(prototype);
        Assert.Same(copy.Get<TestManager>(), TestManager.Instance);
    }

    [Fact]
    public void A_second_instance_is_not_registered_yet_keeps_running_its_own_work()
    {
        var first = NewManager("first");
        var second = NewManager("second");
        var copyOfFirst = _host.Scene.Create(first.Owner).Get<TestManager>()!;

        // Three frames rather than one, so that a first-frame hook running again on later frames
        // would push the count past 1.
        _host.Step(3);

        Assert.Same(first, TestManager.Instance);
        Assert.True(first.registeredWhenOwnActivationRan);
        foreach (var extra in new[] { second, copyOfFirst })
        {
            Assert.False(extra.registeredWhenOwnActivationRan, extra.ToString());
            Assert.True(extra.IsAlive, extra.ToString());
            Assert.True(extra.IsActiveAndEnabled, extra.ToString());
            Assert.Equal(1, extra.firstFrameRuns);
        }
        Assert.Equal(1, first.firstFrameRuns);
    }

    [Fact]
    public void Each_manager_type_has_its_own_slot()
    {
        var manager = NewManager("managers");
        var other = manager.Owner.Add<OtherManager>();

        Assert.Same(manager, TestManager.Instance);
        Assert.Same(other, OtherManager.Instance);

        MonoSingleton<OtherManager>.ResetForTests();
        Assert.Same(manager, TestManager.Instance);
    }

    [Theory]
    [InlineData("component disabled")]
    [InlineData("object inactive")]
    [InlineData("destroy queued this frame")]
    public void A_registered_instance_that_is_still_alive_keeps_the_slot(string state)
    {
        var first = NewManager("first");
        switch (state)
        {
            case "component disabled":
                first.IsEnabled = false;
                break;
            case "object inactive":
                first.Owner.SetActive(false);
                break;
            default:
                _host.Scene.Destroy(first.Owner);
                break;
        }

        // No frame is stepped after the switch, so in the queued case the first object is still
        // alive when the second activates and finds the slot taken.
        var second = NewManager("second");

        Assert.True(first.IsAlive);
        Assert.Same(first, TestManager.Instance);
        Assert.False(second.registeredWhenOwnActivationRan);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_registered_one_is_destroyed_the_next_to_activate_takes_its_place(bool destroyComponentOnly)
    {
        var first = NewManager("first");
        _host.Step();
        if (destroyComponentOnly)
        {
            _host.Scene.Destroy(first);
        }
        else
        {
            _host.Scene.Destroy(first.Owner);
        }
        // The destroy is only queued until a frame runs; without this step the first manager would
        // still be alive and keep the slot.
        _host.Step();

        // Nothing clears the slot: the dead one is still returned, but it tests as empty.
        Assert.Same(first, TestManager.Instance);
        Assert.False(first.IsAlive);

        var next = NewManager("next");
        Assert.Same(next, TestManager.Instance);
        Assert.True(next.registeredWhenOwnActivationRan);
    }

    [Fact]
    public void A_replacement_activated_in_the_frame_of_the_destroy_stays_unregistered_for_good()
    {
        var first = NewManager("first");
        _host.Scene.Destroy(first.Owner);
        // Activates while the first is merely queued for destruction, so it is turned away, and
        // the later death does not bring it a second chance.
        var sameFrame = NewManager("same frame");
        _host.Step(2);

        // Registration happens only on activation, which the same-frame one has already had.
        Assert.False(first.IsAlive);
        Assert.True(sameFrame.IsAlive);
        Assert.Same(first, TestManager.Instance);

        var later = NewManager("later");
        Assert.Same(later, TestManager.Instance);
        Assert.False(sameFrame.registeredWhenOwnActivationRan);
    }
}
