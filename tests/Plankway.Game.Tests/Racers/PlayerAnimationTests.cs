using System.Reflection;
using Plankway.Platform.Animation;
using Plankway.Platform.Content;

namespace Plankway.Game.Tests;

/// <summary>
/// The runner against the racers' real animation controller from the game's content: the trigger
/// names and the carrying layer the code uses are the ones the data has, so each moment of a race ends
/// in the state meant for it.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class PlayerAnimationTests : IDisposable
{
    private readonly PlayerRace _race = new();

    public PlayerAnimationTests()
    {
        var library = new ContentLibrary(ContentRoot(), new Assembly[] { typeof(Level).Assembly, typeof(ContentLibrary).Assembly });
        _race.Animator.Controller = AnimationAssets.LoadController(library, "Animation/Runner");
    }

    public void Dispose() => _race.Dispose();

    private string State => _race.Animator.CurrentStateName(0);

    [Fact]
    public void A_race_runs_carries_recoils_from_a_blade_and_dances_at_the_line()
    {
        Assert.Equal("Idle", State);
        _race.Start();
        _race.Host.Step();
        Assert.Equal("Running", State);

        _race.GivePlanks(1);
        _race.Host.Step();
        Assert.Equal("CarryRun", State);
        Assert.Equal(1f, _race.CarryingWeight);

        // The hit takes the only plank: the recoil plays (the controller takes the run trigger set in the same
        // step first, so it may start a frame late), and the run without planks follows it.
        _race.Touch("blade");
        Assert.True(_race.Host.StepUntil(() => State == "HitToBody", 3));
        Assert.Equal(0f, _race.CarryingWeight);
        Assert.True(_race.Host.StepUntil(() => State == "Running", 120));

        _race.Touch("finishline");
        Assert.True(_race.Host.StepUntil(() => _race.Screen == UIManager.UIs.LevelUp, 40));
        _race.Host.Step();
        Assert.Equal("WaveDance", State);
    }

    [Fact]
    public void A_runner_that_does_not_land_plays_its_death()
    {
        _race.Start();
        _race.LeaveGround();
        _race.Host.Step();
        Assert.Equal("Jumping", State);

        Assert.True(_race.Host.StepUntil(() => _race.Screen == UIManager.UIs.Lose, 60));
        Assert.Equal("Death", State);
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Animation", "Runner.controller")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Animation is not above the test's folder");
    }
}
