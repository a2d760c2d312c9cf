using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class PlankTests : FreshLaunch
{
    private readonly LevelContent _content = new();
    private readonly HeadlessHost _host;

    public PlankTests()
    {
        _content.Write(PlankTemplates.Name, PlankTemplates.Plank());
        _host = _content.Host();
        _host.FrameTime = 0.02f;
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    private Scene Scene => _host.Scene;

    /// <summary>A level root placed off the origin and turned, so that a plank laid under it shows whether its world place was kept.</summary>
    private Level LevelRoot()
    {
        var root = Scene.CreateObject("Level");
        root.Placement.Position = new Vector3(10, -1, 40);
        root.Placement.LocalEulerAngles = new Vector3(0, 30, 0);
        return root.Add<Level>();
    }

    /// <summary>A runner with a stack of <paramref name="planks"/> planks on its back and a bridge builder whose spot is ahead, low and turned.</summary>
    private (SceneObject Runner, StackController Stack, PathCreator Builder) Runner(int planks, SceneObject? parent = null)
    {
        var runner = Scene.CreateObject("Runner", parent);
        runner.Placement.Position = new Vector3(-3, 0.5f, 12);
        runner.Placement.LocalEulerAngles = new Vector3(0, 75, 0);
        var stack = Scene.CreateObject("Stack", runner).Add<StackController>();
        stack.Placement.LocalPosition = new Vector3(0, 1, -0.4f);
        stack.logRef = Scene.Content.LoadTemplate(PlankTemplates.Name);
        var builderObject = Scene.CreateObject("Builder", runner);
        var spot = Scene.CreateObject("Spot", builderObject);
        spot.Placement.LocalPosition = new Vector3(0.2f, -0.6f, 1.5f);
        spot.Placement.LocalEulerAngles = new Vector3(5, 20, 0);
        var builder = builderObject.Add<PathCreator>();
        builder.plankParent = spot.Placement;
        stack.AddToStack(planks);
        _host.Step(planks + 12); // past the pop-ups of the new planks
        return (runner, stack, builder);
    }

    [Fact]
    public void A_laid_plank_stays_at_the_spot_as_it_was_under_the_level_root_and_pops_up_with_a_ripple()
    {
        var level = LevelRoot();
        var (runner, stack, builder) = Runner(2);
        var spot = builder.plankParent!;
        var plank = stack.GetPlank()!;
        var ripple = plank.Get<Plank>()!.rippleEffect!;
        var spotPosition = spot.Position;
        var spotRotation = spot.Rotation;

        builder.PlacePlank(plank.Placement);

        Assert.Same(level.Owner, plank.Parent);
        AssertClose(spotPosition, plank.Placement.Position);
        Assert.True(MathX.Angle(spotRotation, plank.Placement.Rotation) < 0.01f);
        Assert.Equal(1, ripple.PlayCount);

        // The runner runs on and turns; the bridge piece does not follow.
        runner.Placement.Position += new Vector3(0, 0, 5);
        runner.Placement.LocalEulerAngles = new Vector3(0, 10, 0);
        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, plank.Placement.LocalScale.X);
        }
        AssertClose(spotPosition, plank.Placement.Position);
        Assert.True(MathX.Angle(spotRotation, plank.Placement.Rotation) < 0.01f);
        // Pops up again, to its peak and back.
        Assert.Equal(PlankTemplates.PopupScale, peak, 4);
        Assert.Equal(Vector3.One, plank.Placement.LocalScale);
        Assert.Equal(1, stack.PlanksCount);
    }

    [Fact]
    public void Without_a_level_root_a_laid_plank_stays_in_the_world_at_the_scene_root()
    {
        var (_, stack, builder) = Runner(1);
        var spotPosition = builder.plankParent!.Position;
        var plank = stack.GetPlank()!;

        builder.PlacePlank(plank.Placement);

        Assert.Null(plank.Parent);
        AssertClose(spotPosition, plank.Placement.Position);
    }

    [Fact]
    public void Bridges_of_different_runners_laid_in_one_place_never_share_a_height()
    {
        var level = LevelRoot().Owner;
        // Three runners of one level, made with it, every builder's spot in the same place in the world.
        var runners = new[] { Runner(4, level), Runner(4, level), Runner(4, level) };
        var heights = new List<(int Runner, float Y)>();
        for (var r = 0; r < runners.Length; r++)
        {
            for (var n = 0; n < 3; n++)
            {
                var plank = runners[r].Stack.GetPlank()!;
                runners[r].Builder.PlacePlank(plank.Placement);
                _host.Step(12); // past the pop-up
                heights.Add((r, plank.Placement.Position.Y));
            }
        }

        var spotY = runners[0].Builder.plankParent!.Position.Y;
        // The first runner's first plank is right at its spot, and nothing rises above the spot.
        Assert.Equal(spotY, heights[0].Y, 4);
        for (var i = 0; i < heights.Count; i++)
        {
            Assert.True(heights[i].Y <= spotY + 1e-4f, $"plank {i} is above the spot");
            for (var j = i + 1; j < heights.Count; j++)
            {
                var apart = MathF.Abs(heights[i].Y - heights[j].Y);
                if (heights[i].Runner != heights[j].Runner)
                {
                    // Far enough apart for the depth buffer at any distance the camera looks from.
                    Assert.True(apart >= 0.003f, $"planks {i} and {j} of runners {heights[i].Runner} and {heights[j].Runner} are {apart} m apart");
                }
                else if (j == i + 1)
                {
                    Assert.True(apart >= 0.003f, $"planks {i} and {j} of one bridge lie in one plane");
                }
            }
        }
        Assert.Equal([0, 1, 2], runners.Select(r => r.Builder.Lane));
    }

    // step = 5 / index: 10 moves 0.5 towards the goal, 2 moves 2.5, 0 lands at once.
    [Theory]
    [InlineData(10, 0.5f, "TimeToReach: 0.5")]
    [InlineData(2, 2.5f, "TimeToReach: 2.5")]
    [InlineData(0, 100f, "TimeToReach: Infinity")]
    public void Moving_toward_a_target_turns_like_it_and_steps_towards_its_spot_at_the_stored_height(int index, float step, string logLine)
    {
        var plank = Scene.Create(Scene.Content.LoadTemplate(PlankTemplates.Name)).Get<Plank>()!;
        var target = Scene.CreateObject("Target").Placement;
        target.LocalPosition = new Vector3(0, 7, 4);
        target.LocalEulerAngles = new Vector3(0, 90, 0);
        plank.Init(3, index);

        plank.CustomMoveToward(target);

        // The goal is the target's x and z at the stored height (0, 3, 4): 5 away from the origin.
        var goal = new Vector3(0, 3, 4);
        var expected = step >= 5f ? goal : goal / 5f * step;
        AssertClose(expected, plank.Placement.LocalPosition);
        Assert.True(MathX.Angle(target.Rotation, plank.Placement.Rotation) < 0.01f);
        Assert.True(Scene.Log.Contains(logLine), $"log has no line \"{logLine}\"");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
