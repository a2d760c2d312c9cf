/*
 * Loads the animation files under content/Animation and plays them on the example rig, checking
 * state names and bone angles. The constructor registers the asset types with one library, which
 * CreateRunner then uses to put rigs into the scene of the shared host. Tests set a trigger,
 * parameter or layer weight first and then step the host, because the animators are read only
 * after frames have passed. Bone paths such as "Hips/LegL" and the state names must match the
 * content, so renaming either there breaks these tests.
 */
using Plankway.Platform.Animation;
using Plankway.Platform.Content;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Animation.AnimationFixture;

namespace Plankway.Platform.Tests.Animation;

/// <summary>The runner's clips and controllers as shipped in content/Animation, played on the example rig the way the game drives them.</summary>
public sealed class RunnerAnimationTests
{
    private const string LegL = "Hips/LegL";
    private const string ArmL = "Hips/Spine/ArmL";

    private readonly ContentLibrary _library;
    /// <summary>
    /// Its one scene holds the runners a test creates, so a step advances them all by the same
    /// Frame and two runners can be compared after it.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: Frame);

    public RunnerAnimationTests()
    {
        _library = new ContentLibrary(ContentRoot(), [typeof(ContentLibrary).Assembly]);
        StandardAssets.Register(_library);
        AnimationAssets.Register(_library);
        _host.Scene.RethrowComponentErrors = true;
    }

    [Fact]
    public void Every_clip_and_controller_in_the_content_folder_loads()
    {
        // Errors are gathered over all files and asserted once after the loop, so a run reports
        // each broken file rather than stopping at the first. Only ContentException is collected;
        // another exception fails the test at once.
        var problems = new List<string>();
        var folder = Path.Combine(_library.ContentRoot, "Animation");
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Content names use forward slashes on every platform and are relative to the content
            // root, as in "Animation/Runner".
            var name = Path.GetRelativePath(_library.ContentRoot, file).Replace('\\', '/');
            try
            {
                if (name.EndsWith(AnimationAssets.ClipExtension, StringComparison.Ordinal))
                {
                    // The loader takes the name without its extension, so the extension's length
                    // is cut off the end.
                    AnimationAssets.LoadClip(_library, name[..^AnimationAssets.ClipExtension.Length]);
                }
                else if (name.EndsWith(AnimationAssets.ControllerExtension, StringComparison.Ordinal))
                {
                    AnimationAssets.LoadController(_library, name[..^AnimationAssets.ControllerExtension.Length]);
                }
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Errors.Select(x => x.ToString()));
            }
        }
        Assert.Empty(problems);
        // ValidateAll may also report other content, so the filter keeps this test to errors under
        // Animation/.
        Assert.DoesNotContain(_library.ValidateAll(), e => e.File.StartsWith("Animation/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_runner_controller_has_the_game_s_triggers_and_a_carrying_layer_over_the_arms_only()
    {
        var runner = AnimationAssets.LoadController(_library, "Animation/Runner");

        foreach (var trigger in new[] { "Running", "CarryRun", "Jumping", "Death", "HitToBody", "WaveDance", "SadIdle" })
        {
            // A missing parameter gives a negative index; checking that first makes the failure
            // name the trigger instead of failing on the array access below.
            var index = runner.IndexOfParameter(trigger);
            Assert.True(index >= 0, trigger);
            Assert.Equal(ParameterKind.Trigger, runner.Parameters[index].Kind);
        }
        // Layer 1 is the one the carrying test turns on with SetLayerWeight(1, 1f). It has to
        // start at weight 0, or a runner would raise its arms without being told to.
        var carrying = runner.Layers[1];
        Assert.Equal(0f, carrying.Weight);
        Assert.True(carrying.Moves("Hips/Spine/ArmR/ForearmR"));
        Assert.False(carrying.Moves(LegL));
        Assert.False(carrying.Moves("Hips/Spine"));
    }

    [Fact]
    public void The_example_rig_runs_jumps_and_returns_to_the_run()
    {
        var runner = CreateRunner();
        _host.Step();
        Assert.Equal("Idle", runner.CurrentStateName());

        runner.SetTrigger("Running");
        // RangeOver itself steps the host, so this line both enters the run and measures it. The
        // leg has to swing to between 40 and 47 both ways.
        var (low, high) = RangeOver(runner, LegL, 0.6f);
        Assert.Equal("Running", runner.CurrentStateName());
        Assert.InRange(low, -47f, -40f);
        Assert.InRange(high, 40f, 47f);

        // The game keeps saying "Running": the cycle carries on.
        var time = runner.GetNormalizedTime();
        runner.SetTrigger("Running");
        _host.Step();
        // Had the repeated trigger restarted the state, the normalized time would have dropped
        // back instead of growing.
        Assert.True(runner.GetNormalizedTime() > time);

        runner.SetTrigger("Jumping");
        _host.Step();
        Assert.Equal("Jumping", runner.CurrentStateName());
        // The jump holds for 0.7 s when nothing else is set; the "Running" trigger after it is
        // what ends it, within one frame.
        _host.StepSeconds(0.7f);
        Assert.Equal("Jumping", runner.CurrentStateName());
        runner.SetTrigger("Running");
        _host.Step();
        Assert.Equal("Running", runner.CurrentStateName());
        Assert.Empty(_host.Scene.Log.Snapshot());
    }

    [Fact]
    public void Carrying_raises_the_arms_and_leaves_the_legs_in_step_with_a_runner_that_does_not_carry()
    {
        var carrier = CreateRunner();
        var free = CreateRunner();
        // Both runners get the same trigger in the same frame, and only the carrier gets the layer
        // weight. Any difference between their poses therefore comes from layer 1.
        carrier.SetTrigger("CarryRun");
        free.SetTrigger("CarryRun");
        carrier.SetLayerWeight(1, 1f);
        _host.StepSeconds(0.5f);

        Assert.Equal(Pitch(free, LegL), Pitch(carrier, LegL), 2);
        Assert.Equal(Pitch(free, "Hips/Spine"), Pitch(carrier, "Hips/Spine"), 2);
        Assert.InRange(Pitch(carrier, ArmL), 50f, 65f);
        Assert.InRange(Pitch(carrier, "Hips/Spine/ArmL/ForearmL"), 25f, 40f);
        // Precision 0 rounds both pitches to whole numbers first, so a difference of a tiny
        // fraction does not pass as raised arms.
        Assert.NotEqual(Pitch(free, ArmL), Pitch(carrier, ArmL), 0);
    }

    [Fact]
    public void A_hit_recoils_and_returns_to_the_run_it_interrupted_but_does_not_wake_the_dead()
    {
        var runner = CreateRunner();
        runner.SetTrigger("CarryRun");
        _host.StepSeconds(0.3f);

        runner.SetTrigger("HitToBody");
        _host.Step();
        Assert.Equal("HitToBody", runner.CurrentStateName());
        // No trigger is set during these 0.4 s: the hit has to find its own way back to CarryRun.
        _host.StepSeconds(0.4f);
        Assert.Equal("CarryRun", runner.CurrentStateName());

        runner.SetTrigger("Death");
        _host.StepSeconds(1.5f);
        Assert.Equal("Death", runner.CurrentStateName());
        // Lying on the back: the hips have turned far back and come down.
        Assert.True(Pitch(runner, "Hips") < -70f);
        Assert.True(Height(runner, "Hips") < 0.45f);

        // Both triggers are set while dead and given three frames to act; neither may lead out of
        // Death.
        runner.SetTrigger("HitToBody");
        runner.SetTrigger("Jumping");
        _host.Step(3);
        Assert.Equal("Death", runner.CurrentStateName());
    }

    [Theory]
    [InlineData("WaveDance")]
    [InlineData("SadIdle")]
    public void The_end_of_race_moods_loop_until_told_otherwise(string trigger)
    {
        var runner = CreateRunner();
        // The mood is entered from a run already under way, not from the idle start.
        runner.SetTrigger("Running");
        _host.StepSeconds(0.5f);

        runner.SetTrigger(trigger);
        _host.StepSeconds(5f);

        Assert.Equal(trigger, runner.CurrentStateName());
        // More than 2 means over two full passes within the 5 s, so the state is looping and not
        // resting on its last frame.
        Assert.True(runner.GetNormalizedTime() > 2f);
    }

    [Fact]
    public void The_avatar_walks_by_forward_and_dances_while_it_wins()
    {
        var avatar = CreateRunner();
        // The rig comes with the runner's controller; swapping it lets the avatar's controller
        // drive the same bones, so the same pitch ranges can be compared.
        avatar.Controller = AnimationAssets.LoadController(_library, "Animation/Avatar");
        var (low, high) = RangeOver(avatar, LegL, 2f);
        Assert.InRange(high - low, 0f, 0.5f);

        // Half forward gives a swing of 20 to 26, about half of the 40 to 47 that full forward
        // gives below. The speeds go from slow to fast because RangeOver measures from the first
        // frame on, and a smaller swing left over cannot raise the new maximum.
        avatar.SetFloat("Forward", 0.5f);
        (low, high) = RangeOver(avatar, LegL, 1f);
        Assert.InRange(high, 20f, 26f);

        avatar.SetFloat("Forward", 1f);
        (low, high) = RangeOver(avatar, LegL, 0.6f);
        Assert.InRange(high, 40f, 47f);

        // A bool stays set, unlike the runner's triggers, so the dance lasts until Win is cleared
        // and the avatar then falls back to Move.
        avatar.SetBool("Win", true);
        _host.Step(3);
        Assert.Equal("WaveDance", avatar.CurrentStateName());
        avatar.SetBool("Win", false);
        _host.Step(3);
        Assert.Equal("Move", avatar.CurrentStateName());
    }

    private Animator CreateRunner() => _host.Scene.Create(_library.LoadTemplate("Animation/RigExample")).Get<Animator>()!;

    /// <summary>The lowest and highest pitch a bone reaches over some seconds of play.</summary>
    private (float Low, float High) RangeOver(Animator animator, string bone, float seconds)
    {
        // The bounds start inverted so that the first measured pitch replaces both.
        var low = float.MaxValue;
        var high = float.MinValue;
        // Rounds up and adds two spare frames so the stretch is never cut short: with a Frame of
        // 0.25, 0.6 s would give 3 + 2 = 5 frames.
        var frames = (int)MathF.Ceiling(seconds / Frame) + 2;
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            var pitch = Pitch(animator, bone);
            low = MathF.Min(low, pitch);
            high = MathF.Max(high, pitch);
        }
        return (low, high);
    }

    private static string ContentRoot()
    {
        // Walks up from the folder of the test binaries until a content folder is found. It looks
        // for Runner.controller inside, so an unrelated folder named "content" on the way is
        // passed over. At the drive's root Parent is null, which ends the loop and leads to the
        // exception.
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
