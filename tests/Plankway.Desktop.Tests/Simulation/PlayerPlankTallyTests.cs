using Plankway.Simulation;
using Plankway.Game.Tests;
using Plankway.Platform.Physics;

namespace Plankway.Desktop.Tests.Simulation;

[Collection(FreshLaunch.Collection)]
public sealed class PlayerPlankTallyTests : FreshLaunch
{
    [Fact]
    public void Planks_laid_as_bridge_count_and_planks_a_blade_knocks_off_do_not()
    {
        using var fixture = new RaceFixture();
        var host = new RaceSimulator(fixture.ContentDir, fixture.DataDir).NewHost(1);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, 1, out var problem);
        Assert.True(session is not null, problem);
        var runner = session.Runner!;
        var stack = runner.stackController!;
        stack.AddToStack(4);
        host.Step(5);
        Assert.Equal(4, stack.PlanksCount);
        var tally = new PlayerPlankTally();
        tally.Watch(stack, session.Level.Owner);

        // Two go down as bridge, in two frames, the way the runner's bridge step lays them.
        for (var i = 0; i < 2; i++)
        {
            runner.pathCreator!.PlacePlank(stack.GetPlank()!.Placement);
            host.Step();
            tally.AfterFrame();
        }
        // Then a blade meets the runner and knocks the other two off, one a frame.
        var blade = host.Scene.CreateObject("Blade", session.Level.Owner);
        blade.Tag = "blade";
        blade.Placement.Position = runner.Placement.Position;
        blade.Add<BoxCollider>().IsTrigger = true;
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            tally.AfterFrame();
        }

        Assert.Equal(0, stack.PlanksCount);
        Assert.Equal(2, tally.PlanksLaid);
    }

    [Fact]
    public void A_stack_that_grows_while_planks_are_laid_counts_only_what_left_it()
    {
        using var fixture = new RaceFixture();
        var host = new RaceSimulator(fixture.ContentDir, fixture.DataDir).NewHost(1);
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, 1, out var problem);
        Assert.True(session is not null, problem);
        var runner = session.Runner!;
        var stack = runner.stackController!;
        stack.AddToStack(2);
        host.Step(3);
        var tally = new PlayerPlankTally();
        tally.Watch(stack, session.Level.Owner);

        // A gate's planks land one a frame while the top one goes down each frame: the count never changes.
        stack.AddToStack(3);
        for (var i = 0; i < 3; i++)
        {
            runner.pathCreator!.PlacePlank(stack.GetPlank()!.Placement);
            host.Step();
            tally.AfterFrame();
        }

        Assert.Equal(2, stack.PlanksCount);
        Assert.Equal(3, tally.PlanksLaid);
    }
}
