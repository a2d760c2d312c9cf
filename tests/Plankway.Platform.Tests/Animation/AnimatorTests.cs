/*
 * Plays animators frame by frame in a scene and checks the state, clip time, bone angles and log
 * lines that come out. Tests take rigs and a controller from AnimationFixture, set parameters,
 * call Host.Step and then read the rig. The step that takes a transition enters the new state at
 * time 0, so n steps after a trigger leave n - 1 frames played, which most expected numbers here
 * build on. Evaluate(0f) works the pose out again without moving time on. Nested classes group the
 * tests of triggers, conditions and blending.
 */
using System.Numerics;
using Plankway.Platform.Animation;
using static Plankway.Platform.Tests.Animation.AnimationFixture;

namespace Plankway.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so no
    /// test sees the rigs or log lines of another; tests that count warnings rely on that. The
    /// nested classes hold their own fixture because a nested object has no link to an instance of
    /// this one.
    /// </summary>
    private readonly AnimationFixture _f = new();

    public void Dispose() => _f.Dispose();

    public sealed class Triggers : IDisposable
    {
        private readonly AnimationFixture _f = new();

        public void Dispose() => _f.Dispose();

        [Fact]
        public void A_trigger_fires_its_transition_once_and_is_used_up()
        {
            var rig = _f.CreateRig();
            _f.Host.Step();
            rig.SetTrigger("Hop");
            _f.Host.Step();

            Assert.Equal("Hop", rig.CurrentStateName());
            Assert.False(rig.GetBool("Hop"));
            Assert.Equal(90f, Pitch(rig, "Body/Leg"), 1);

            // The hop (0.5 s) ends and goes back to the loop it interrupted; nothing sends it round again.
            var hops = 0;
            // Starting from "Hop" keeps the hop already under way out of the count; only a change
            // into Hop from another state adds to it.
            var was = "Hop";
            for (var i = 0; i < 40; i++)
            {
                _f.Host.Step();
                var now = rig.CurrentStateName();
                if (now == "Hop" && was != "Hop")
                {
                    hops++;
                }
                was = now;
            }
            Assert.Equal(0, hops);
            Assert.Equal("Idle", rig.CurrentStateName());
        }

        [Fact]
        public void A_trigger_for_the_state_already_playing_does_not_restart_it_and_is_used_up()
        {
            var rig = _f.CreateRig();
            rig.SetTrigger("Go");
            _f.Host.Step(6);
            var before = rig.GetNormalizedTime();
            Assert.Equal("Run", rig.CurrentStateName());

            rig.SetTrigger("Go");
            _f.Host.Step();

            Assert.Equal("Run", rig.CurrentStateName());
            // One frame further than before, not 0: the trigger was used up without entering Run
            // again. Frame is in seconds, and can be added to a normalized time as it stands
            // because the run lasts one second.
            Assert.Equal(before + Frame, rig.GetNormalizedTime(), 4);
            Assert.False(rig.GetBool("Go"));

            // Used up, it does not lie in wait to cut the next one-shot short.
            rig.SetTrigger("Hop");
            _f.Host.Step(4);
            Assert.Equal("Hop", rig.CurrentStateName());

            // Marked to restart, the same transition starts the run over.
            rig.SetTrigger("Go");
            _f.Host.Step(10);
            rig.SetTrigger("Again");
            _f.Host.Step();
            Assert.Equal("Run", rig.CurrentStateName());
            Assert.Equal(0f, rig.GetNormalizedTime(), 4);
        }

        /// <summary>
        /// A trigger is cleared by the transition that uses it, not by the end of a frame: after
        /// five steps this one is still set, and it takes ResetTrigger to clear it.
        /// </summary>
        [Fact]
        public void A_trigger_no_transition_can_use_stays_set_until_reset()
        {
            var rig = _f.CreateRig();
            rig.SetTrigger("Unused");
            _f.Host.Step(5);
            Assert.True(rig.GetBool("Unused"));

            rig.ResetTrigger("Unused");
            Assert.False(rig.GetBool("Unused"));
        }

        [Fact]
        public void An_exit_time_transition_goes_back_to_the_loop_that_was_interrupted_or_else_to_its_target()
        {
            var rig = _f.CreateRig();
            rig.SetTrigger("Go");
            _f.Host.Step(3);
            rig.SetTrigger("Hop");
            _f.Host.Step();
            Assert.Equal("Hop", rig.CurrentStateName());

            // Half a second of hop: the body rises to its end height and the hop hands back to the run.
            _f.Host.Step(9);
            Assert.Equal("Hop", rig.CurrentStateName());
            // Nine of the hop's ten frames have been played, so the body has risen by 0.9 from its
            // rest height of 1.
            Assert.Equal(1.9f, Height(rig, "Body"), 3);
            _f.Host.Step();
            Assert.Equal("Run", rig.CurrentStateName());
            // The run starts over at time 0, where the leg is at 0. Had it gone on from the two
            // frames it had played before the hop, the leg would already be turned.
            Assert.Equal(0f, Pitch(rig, "Body/Leg"), 1);

            // Interrupting a one-shot ("Low" plays the hop clip) has nothing to go back to: the target it is.
            rig.Play("Low");
            rig.SetTrigger("Hop");
            // The first step enters Hop and the eleventh leaves it, so twelve are enough to see
            // where the exit leads.
            _f.Host.Step(12);
            Assert.Equal("Run", rig.CurrentStateName());
        }
    }

    public sealed class Conditions : IDisposable
    {
        private readonly AnimationFixture _f = new();

        public void Dispose() => _f.Dispose();

        [Theory]
        [InlineData("Flag", 1f, "Flagged")]
        [InlineData("Amount", 0.6f, "High")]
        [InlineData("Amount", 0.5f, "Idle")]
        [InlineData("Amount", -0.6f, "Low")]
        [InlineData("Amount", -0.5f, "Idle")]
        public void Bool_and_float_tests_pick_the_transition(string parameter, float value, string expected)
        {
            var rig = _f.CreateRig();
            if (parameter == "Flag")
            {
                rig.SetBool(parameter, value != 0f);
            }
            else
            {
                rig.SetFloat(parameter, value);
            }
            _f.Host.Step();

            Assert.Equal(expected, rig.CurrentStateName());
        }

        [Fact]
        public void A_bool_test_holds_while_the_bool_does_and_is_not_used_up()
        {
            var rig = _f.CreateRig();
            rig.SetBool("Flag", true);
            _f.Host.Step(3);
            Assert.Equal("Flagged", rig.CurrentStateName());
            Assert.True(rig.GetBool("Flag"));

            rig.SetBool("Flag", false);
            _f.Host.Step();
            Assert.Equal("Idle", rig.CurrentStateName());
        }

        [Fact]
        public void Parameters_the_controller_lacks_or_of_the_wrong_kind_are_ignored_with_one_warning_each()
        {
            var rig = _f.CreateRig();
            // Three rounds of the same mistakes, so that Assert.Single below proves one line for
            // each parameter and not one for each call.
            for (var i = 0; i < 3; i++)
            {
                rig.SetTrigger("Jump");
                rig.SetFloat("Flag", 2f);
                rig.SetFloat("Amount", float.NaN);
            }
            _f.Host.Step();

            var lines = _f.Scene.Log.Snapshot();
            Assert.Single(lines, l => l.Text.Contains("no parameter 'Jump'"));
            Assert.Single(lines, l => l.Text.Contains("'Flag' is a Bool, not a Float"));
            Assert.Single(lines, l => l.Text.Contains("'Amount' was set to NaN"));
            // The NaN was turned away and the old value kept. Once stored, it would fail greater
            // and less tests alike.
            Assert.Equal(0f, rig.GetFloat("Amount"));
            Assert.Equal("Idle", rig.CurrentStateName());
        }
    }

    public sealed class Blending : IDisposable
    {
        private readonly AnimationFixture _f = new();

        public void Dispose() => _f.Dispose();

        [Fact]
        public void The_carrying_layer_moves_its_masked_bones_by_its_weight_and_nothing_else()
        {
            var rig = _f.CreateRig();
            rig.SetTrigger("Go");
            _f.Host.Step(5);
            var leg = Pitch(rig, "Body/Leg");
            // The leg has to be turned for the comparison further down: if it stood at 0, a layer
            // that put it back to rest would go unnoticed.
            Assert.NotEqual(0f, leg, 1);

            // Weight 0: the arms are as the run has them.
            Assert.Equal(0f, rig.GetLayerWeight(1));
            Assert.Equal(10f, Pitch(rig, "Body/ArmL"), 1);

            rig.SetLayerWeight(1, 1f);
            // Evaluate(0f) applies the new weight with the clips at the same time. A step would
            // swing the leg on, and it could no longer be compared with the angle read before.
            rig.Evaluate(0f);
            Assert.Equal(60f, Pitch(rig, "Body/ArmL"), 1);
            Assert.Equal(60f, Pitch(rig, "Body/ArmR"), 1);
            // The carry clip turns the leg too, but the mask keeps it to the arms.
            Assert.Equal(leg, Pitch(rig, "Body/Leg"), 1);

            rig.SetLayerWeight(1, 0.5f);
            rig.Evaluate(0f);
            // Half way from the run's 10 degrees to the carry's 60: 10 + 0.5 * (60 - 10) = 35.
            Assert.Equal(35f, Pitch(rig, "Body/ArmL"), 1);

            rig.SetLayerWeight(1, 0f);
            rig.Evaluate(0f);
            Assert.Equal(10f, Pitch(rig, "Body/ArmL"), 1);
        }

        [Fact]
        public void An_additive_layer_adds_its_turn_from_the_rest_pose()
        {
            // string.Replace returns the text unchanged when it finds no match, so this depends on
            // how DefaultController is written, down to the spaces. Without a match the layer
            // would stay at weight 0, and the arm would be at 10 degrees instead of the run's 10
            // plus the carry's 60.
            using var f = new AnimationFixture(DefaultController
                .Replace("\"name\": \"Carry\", \"weight\": 0,", "\"name\": \"Carry\", \"weight\": 1, \"blending\": \"additive\","));
            var rig = f.CreateRig();
            rig.SetTrigger("Go");
            f.Host.Step();

            Assert.Equal(70f, Pitch(rig, "Body/ArmL"), 1);
        }

        [Fact]
        public void A_cross_fade_passes_half_way_between_the_two_poses_at_half_its_time()
        {
            var rig = _f.CreateRig();
            _f.Host.Step();
            rig.SetTrigger("Kneel");
            _f.Host.Step();
            Assert.True(rig.IsInTransition());
            // The step that takes the transition starts the fade at weight 0, so the leg is still
            // where Idle has it. Each later step adds an eighth: four give 0.5 * 80 = 40, eight
            // the full 80.
            Assert.Equal(0f, Pitch(rig, "Body/Leg"), 1);

            _f.Host.Step(4);
            Assert.Equal(40f, Pitch(rig, "Body/Leg"), 1);
            Assert.Equal("Kneel", rig.CurrentStateName());

            _f.Host.Step(4);
            Assert.False(rig.IsInTransition());
            Assert.Equal(80f, Pitch(rig, "Body/Leg"), 1);
        }

        [Fact]
        public void A_fade_cut_short_by_another_carries_on_from_where_it_had_got_to()
        {
            var rig = _f.CreateRig();
            _f.Host.Step();
            rig.SetTrigger("Kneel");
            _f.Host.Step(5);
            Assert.Equal(40f, Pitch(rig, "Body/Leg"), 1);

            // This frame the kneel fade reaches 0.625 (50 degrees) and Rest cuts in from that pose:
            // neither back to standing at once nor on to the full kneel.
            rig.SetTrigger("Rest");
            _f.Host.Step();
            Assert.Equal("Idle", rig.CurrentStateName());
            Assert.Equal(50f, Pitch(rig, "Body/Leg"), 1);

            _f.Host.Step(4);
            // The new fade leads from the held 50 degrees to Idle's 0 and is half done after four
            // frames: 50 * 0.5 = 25. Had it begun at the full kneel, this would be 40.
            Assert.Equal(25f, Pitch(rig, "Body/Leg"), 1);
        }

        [Fact]
        public void A_blended_state_mixes_its_two_nearest_clips_by_the_float()
        {
            using var f = new AnimationFixture("""
                { "parameters": { "Forward": "float" },
                  "layers": [ { "states": { "Move": { "blend": { "parameter": "Forward", "clips": [
                      { "clip": "Clips/Still", "at": 0 }, { "clip": "Clips/Kneel", "at": 1 }, { "clip": "Clips/Hop", "at": 2 } ] } } } } ] }
                """);
            var rig = f.CreateRig();

            rig.SetFloat("Forward", 0.25f);
            f.Host.Step();
            // A quarter of the way from the clip at 0 to the clip at 1: 0.25 * 80 = 20. The clip
            // at 2 has no part in it.
            Assert.Equal(20f, Pitch(rig, "Body/Leg"), 1);

            rig.SetFloat("Forward", 1.5f);
            rig.Evaluate(0f);
            Assert.Equal(85f, Pitch(rig, "Body/Leg"), 1);

            rig.SetFloat("Forward", -3f);
            rig.Evaluate(0f);
            // Below the lowest clip the float is held to that clip's place. Carrying the line on
            // to -3 would turn the leg to -240 instead.
            Assert.Equal(0f, Pitch(rig, "Body/Leg"), 1);
        }
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(0.5f)]
    public void Playback_speed_scales_how_fast_states_advance(float speed)
    {
        var normal = _f.CreateRig("Normal");
        var fast = _f.CreateRig("Other");
        fast.Speed = speed;
        normal.SetTrigger("Go");
        fast.SetTrigger("Go");
        // Eight steps keep even the faster rig, with 7 * 1.2 = 8.4 frames' worth of time, inside
        // the first ten frames, the half cycle in which the leg turns evenly. Many more would take
        // it past the turn and break the last check.
        _f.Host.Step(8);

        Assert.Equal(7 * Frame, normal.GetNormalizedTime(), 4);
        Assert.Equal(speed, fast.GetNormalizedTime() / normal.GetNormalizedTime(), 4);
        // The swing is linear up to 40 at half a cycle: the pose follows the faster clock.
        Assert.Equal(80f * fast.GetNormalizedTime(), Pitch(fast, "Body/Leg"), 1);
    }

    [Fact]
    public void A_bone_held_still_and_a_bone_moved_from_outside_keep_what_hangs_below_them_in_the_right_place()
    {
        // Idle holds the body at height 1 frame after frame; a plank hung below it is where the body is.
        var rig = _f.CreateRig();
        var plank = _f.Scene.CreateObject("plank");
        var body = rig.Owner.Find("Body")!;
        plank.SetParent(body, keepWorldPlacement: false);
        plank.Placement.LocalPosition = new Vector3(0, 0.5f, 0);
        _f.Host.Step(2);
        var still = plank.Placement.Position;
        _f.Host.Step(2);
        Assert.Equal(still, plank.Placement.Position);
        Assert.Equal(1.5f, still.Y, 4);

        // Game code lifts the body; the pose puts it back on the next frame, and the plank follows both ways.
        body.Placement.LocalPosition = new Vector3(0, 3, 0);
        Assert.Equal(3.5f, plank.Placement.Position.Y, 4);
        // The pose is the same as on the last frame, yet it has to be written again, because the
        // bone no longer stands where the animator left it.
        _f.Host.Step();
        Assert.Equal(still, plank.Placement.Position);

        // Moving the whole rig moves the plank though the pose is the same.
        rig.Owner.Placement.LocalPosition = new Vector3(4, 0, 0);
        _f.Host.Step();
        Assert.Equal(still + new Vector3(4, 0, 0), plank.Placement.Position);
    }

    /// <summary>
    /// A speed below 0 is stored as 0. Transitions are still tested at that speed, so Go is taken
    /// and Run entered, but its time stays at 0 through all five steps.
    /// </summary>
    [Fact]
    public void Speed_is_never_negative_and_zero_holds_the_pose()
    {
        var rig = _f.CreateRig();
        rig.Speed = -2f;
        Assert.Equal(0f, rig.Speed);
        rig.SetTrigger("Go");
        _f.Host.Step(5);

        Assert.Equal("Run", rig.CurrentStateName());
        Assert.Equal(0f, rig.GetNormalizedTime());
    }

    [Fact]
    public void A_copy_plays_on_its_own_with_its_own_parameters_and_bones()
    {
        _f.Folder.Write("Rig", """
            { "components": [ { "type": "Animator", "Controller": "Test", "Speed": 1.5 } ],
              "children": [ { "name": "Body", "position": [0, 1, 0], "children": [
                  { "name": "ArmL" }, { "name": "ArmR" }, { "name": "Leg", "position": [0, -0.5, 0] } ] } ] }
            """);
        // The template names the controller and the speed, so each copy comes with both. The
        // controller is one shared object, while state, parameters and bones belong to each
        // animator.
        var prototype = _f.Library.LoadTemplate("Rig");
        var a = _f.Scene.Create(prototype).Get<Animator>()!;
        var b = _f.Scene.Create(prototype).Get<Animator>()!;
        Assert.Same(a.Controller, b.Controller);
        Assert.Equal(1.5f, b.Speed);

        a.SetTrigger("Kneel");
        a.SetFloat("Amount", 0.3f);
        _f.Host.Step(10);
        Assert.Equal("Kneel", a.CurrentStateName());
        Assert.Equal("Idle", b.CurrentStateName());
        Assert.Equal(0f, b.GetFloat("Amount"));
        Assert.Equal(80f, Pitch(a, "Body/Leg"), 1);
        Assert.Equal(0f, Pitch(b, "Body/Leg"), 1);

        // A copy of a live, posed object starts from the controller's defaults and moves its own bones.
        var c = _f.Scene.Create(a.Owner).Get<Animator>()!;
        Assert.Equal("Idle", c.CurrentStateName());
        Assert.Equal(0f, c.GetFloat("Amount"));
        c.SetTrigger("Go");
        _f.Host.Step(5);
        Assert.Equal("Run", c.CurrentStateName());
        Assert.Equal("Kneel", a.CurrentStateName());
        // The first rig's leg has not moved. Had the copy kept hold of the bones it was copied
        // from, its run would be turning them.
        Assert.Equal(80f, Pitch(a, "Body/Leg"), 1);
    }

    [Fact]
    public void Missing_bones_are_named_in_one_warning_and_the_rest_still_play()
    {
        var root = _f.Scene.CreateObject("Stub");
        var body = _f.Scene.CreateObject("Body", root);
        _f.Scene.CreateObject("Leg", body);
        var rig = root.Add<Animator>();
        rig.Controller = _f.Controller;
        rig.SetTrigger("Kneel");
        _f.Host.Step(30);

        // Thirty frames bring one such line in all. Assert.Single returns the line it matched, so
        // the next two checks ask for the other bone and the rig's name in that same line.
        var warning = Assert.Single(_f.Scene.Log.Snapshot(), l => l.Text.Contains("Body/ArmL"));
        Assert.Contains("Body/ArmR", warning.Text);
        Assert.Contains("Stub", warning.Text);
        Assert.Equal(80f, Pitch(rig, "Body/Leg"), 1);
    }

    [Fact]
    public void Bones_no_playing_clip_moves_fall_back_to_the_pose_they_had_when_found()
    {
        var rig = _f.CreateRig();
        rig.SetTrigger("Hop");
        _f.Host.Step(3);
        Assert.NotEqual(1f, Height(rig, "Body"), 2);

        // Kneel does not move the body: it goes back to where the rig had it, and the arms too.
        rig.Play("Kneel");
        // Play switches without a fade, so a single Evaluate with no time passed shows the whole
        // new pose.
        rig.Evaluate(0f);
        Assert.Equal(1f, Height(rig, "Body"), 4);
    }

    [Fact]
    public void Without_a_controller_the_animator_does_nothing_and_says_so_once()
    {
        var obj = _f.Scene.CreateObject("Bare");
        var rig = obj.Add<Animator>();
        rig.SetTrigger("Go");
        rig.SetBool("Flag", true);
        _f.Host.Step(3);

        Assert.Equal("", rig.CurrentStateName());
        Assert.Equal(0, rig.LayerCount);
        Assert.Single(_f.Scene.Log.Snapshot(), l => l.Text.Contains("has no controller"));
    }
}
