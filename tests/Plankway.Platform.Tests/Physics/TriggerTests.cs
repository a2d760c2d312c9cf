/*
 * Plays small physics scenes and compares the trigger contacts they report, as text such as
 * "trigger entered mover", with the exact lines expected in the exact order. A test builds a host,
 * places shapes, gives bodies to those that should move and attaches recorders that write into the
 * shared _lines. It then changes the scene and calls Step, since a change shows up in the reports
 * once a step has run. The list keeps growing across steps, so a test that checks several stages
 * clears it between them. Most expected orders follow the order in which the colliders were
 * created, so creation order here is part of the test. The small components at the end stand in
 * for game code that reads tags, switches objects off or throws.
 */
using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// One list for all recorders of a test, so it also shows the order between different
    /// listeners, which separate lists would lose. xUnit makes a new instance for each case, so it
    /// starts empty.
    /// </summary>
    readonly List<string> _lines = new();

    /// <summary>
    /// Both objects are recorded, so one contact gives two lines. The trigger is created first and
    /// so speaks first, in the entered pair as well as in the left pair.
    /// </summary>
    [Theory]
    [InlineData(TestShape.Box, TestShape.Box)]
    [InlineData(TestShape.Box, TestShape.Sphere)]
    [InlineData(TestShape.Box, TestShape.Capsule)]
    [InlineData(TestShape.Sphere, TestShape.Box)]
    [InlineData(TestShape.Capsule, TestShape.Box)]
    [InlineData(TestShape.Sphere, TestShape.Sphere)]
    [InlineData(TestShape.Sphere, TestShape.Capsule)]
    [InlineData(TestShape.Capsule, TestShape.Capsule)]
    public void A_kinematic_mover_passing_through_a_trigger_is_reported_on_both_sides(TestShape triggerShape, TestShape moverShape)
    {
        var host = Host();
        var trigger = Shape(host.Scene, triggerShape, "trigger", Vector3.Zero, trigger: true);
        Record(trigger, _lines);
        var mover = Shape(host.Scene, moverShape, "mover", new Vector3(-3f, 0f, 0f));
        Kinematic(mover);
        Record(mover, _lines);

        // Every shape reaches 0.5 to either side along x, so they touch from x = -1 to 1.
        var expected = new (float X, string[] Lines)[]
        {
            (-1.1f, []),
            (-0.9f, ["trigger entered mover", "mover entered trigger"]),
            (0f, []),
            (0.9f, []),
            (1.1f, ["trigger left mover", "mover left trigger"]),
            (3f, []),
        };
        // The positions are one continuous journey, not separate cases: 0 and 0.9 expect nothing
        // because the contact begun at -0.9 still stands. Reordering the rows would change what
        // each of them should report.
        foreach (var (x, lines) in expected)
        {
            mover.Placement.Position = new Vector3(x, 0f, 0f);
            host.Step();
            Assert.True(lines.SequenceEqual(_lines), $"at x = {x}: [{string.Join(", ", _lines)}]");
            // Without this the lines of one position would be counted again at the next.
            _lines.Clear();
        }
    }

    /// <summary>
    /// Each row gives a label, the box's angles in degrees, its scale, where the sphere of radius
    /// 0.5 stands, and whether they touch. In the second row the sphere's centre is 0.6 × √2 = 0.85
    /// from the middle along the face's normal, under the 0.5 + 0.5 at which they part. In the
    /// stretched rows the sphere's near side is at -2.3 + 0.5 = -1.8, inside the box's end at -2,
    /// or at -2.6 + 0.5 = -2.1, just outside it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> PlacedTriggers => new()
    {
        // Turned 45°, the box's bounds reach the sphere but its face is 0.27 away.
        { "turned, apart", new Vector3(0f, 45f, 0f), Vector3.One, new Vector3(-0.9f, 0f, -0.9f), false },
        { "turned, touching", new Vector3(0f, 45f, 0f), Vector3.One, new Vector3(-0.6f, 0f, -0.6f), true },
        // Stretched four times along x the box reaches x = -2.
        { "stretched, touching", Vector3.Zero, new Vector3(4f, 1f, 1f), new Vector3(-2.3f, 0f, 0f), true },
        { "stretched, apart", Vector3.Zero, new Vector3(4f, 1f, 1f), new Vector3(-2.6f, 0f, 0f), false },
        // Tipped onto its side, a 1 x 1 x 3 box reaches 1.5 along x, not z.
        { "tipped, touching along x", new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 3f), new Vector3(-1.9f, 0f, 0f), true },
        { "tipped, apart along z", new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 3f), new Vector3(0f, 0f, -1.1f), false },
    };

    /// <summary>
    /// The label goes unused in the body and only tells the cases apart in the test results. Only
    /// the trigger is recorded, so a touch gives one line rather than two.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlacedTriggers))]
    public void A_trigger_reports_by_its_placed_shape_not_its_bounds(string _, Vector3 euler, Vector3 scale, Vector3 sphereAt, bool touching)
    {
        var host = Host();
        var trigger = Shape(host.Scene, TestShape.Box, "trigger", Vector3.Zero, trigger: true);
        trigger.Placement.EulerAngles = euler;
        trigger.Placement.LocalScale = scale;
        Record(trigger, _lines);
        var mover = Shape(host.Scene, TestShape.Sphere, "mover", sphereAt);
        Kinematic(mover);

        host.Step();

        Assert.Equal(touching ? ["trigger entered mover"] : [], _lines);
    }

    /// <summary>
    /// Two ways for overlapping shapes to stay silent: neither has a body, or both belong to the
    /// same one. In both cases the two sides' bodies are equal, once as null and once as the
    /// runner's.
    /// </summary>
    [Fact]
    public void Colliders_without_a_body_never_report_and_a_body_never_reports_itself()
    {
        var host = Host();
        // Ground, gate and island all overlap at the origin and two of them are triggers, so a
        // missing body is the one thing that keeps them quiet.
        Record(Box(host.Scene, "ground", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: true), _lines);
        Record(Box(host.Scene, "gate", Vector3.Zero, Vector3.One, trigger: true), _lines);
        Record(Box(host.Scene, "island", Vector3.Zero, new Vector3(4f, 1f, 4f)), _lines);
        // At x = 20 the runner is well clear of the ground, which ends at x = 5, so any line could
        // come only from the runner and its own sensor.
        var runner = Box(host.Scene, "runner", new Vector3(20f, 0f, 0f), Vector3.One);
        Kinematic(runner);
        Record(runner, _lines);
        var sensor = Box(host.Scene, "sensor", Vector3.Zero, Vector3.One, trigger: true);
        // The sensor takes its zero placement relative to the runner and so lands inside the
        // runner's box. Keeping its world placement would leave it in the gate with the runner's
        // body, and it would rightly report there.
        sensor.SetParent(runner, keepWorldPlacement: false);
        Record(sensor, _lines);

        host.Step(5);

        Assert.Empty(_lines);
    }

    [Fact]
    public void The_runner_on_ground_example_reaches_the_collider_the_body_and_the_ground()
    {
        var host = Host();
        var ground = Box(host.Scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: true);
        ground.Tag = "ground";
        var groundSeen = new List<string>();
        // Listens on the ground for the tag of what arrives, which shows whether the ground is
        // handed the child's collider or something from the root.
        ground.Add<TagRecorder>().Tags = groundSeen;

        // The body sits on the runner's root, the tagged collider on a child, as in the runner template.
        var runner = host.Scene.CreateObject("runner");
        runner.Placement.Position = new Vector3(0f, 5f, 0f);
        Kinematic(runner);
        var runnerSeen = new List<string>();
        // The runner's root has no collider of its own, so it can hear the ground only through its
        // body, on behalf of the child's collider.
        runner.Add<TagRecorder>().Tags = runnerSeen;
        var model = Shape(host.Scene, TestShape.Capsule, "model", Vector3.Zero);
        model.SetParent(runner, keepWorldPlacement: false);
        model.Placement.LocalPosition = new Vector3(0f, 1f, 0f);
        model.Tag = "Player";
        Record(model, _lines);

        // At height 5 nothing touches. This step makes the later entry a real arrival and not a
        // contact present from the start.
        host.Step();
        Assert.Empty(groundSeen);

        runner.Placement.Position = Vector3.Zero;
        host.Step();

        // The ground is told of the tagged child, not of the untagged root. The contact is heard
        // three times in all: by the ground, by the root that carries the body and by the child
        // that carries the collider.
        Assert.Equal(["Player"], groundSeen);
        Assert.Equal(["ground"], runnerSeen);
        Assert.Equal(["model entered ground"], _lines);
    }

    /// <summary>
    /// The three ways differ in who is left to listen. A disabled collider leaves its object
    /// active, so the mover still hears its own leaving; an inactive or destroyed object hears
    /// nothing.
    /// </summary>
    public enum SwitchOff
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(SwitchOff.DisableCollider, new[] { "trigger left mover", "mover left trigger" })]
    [InlineData(SwitchOff.DeactivateObject, new[] { "trigger left mover" })]
    [InlineData(SwitchOff.DestroyObject, new[] { "trigger left mover" })]
    public void Switching_off_a_mover_inside_a_trigger_reports_left_to_whoever_still_runs(SwitchOff how, string[] expected)
    {
        var host = Host();
        Record(Shape(host.Scene, TestShape.Box, "trigger", Vector3.Zero, trigger: true), _lines);
        var mover = Shape(host.Scene, TestShape.Sphere, "mover", Vector3.Zero);
        Kinematic(mover);
        Record(mover, _lines);
        host.Step();
        // Both sides must have entered first, otherwise a missing left line later would prove
        // nothing.
        Assert.Equal(2, _lines.Count);
        _lines.Clear();

        switch (how)
        {
            case SwitchOff.DisableCollider:
                mover.Get<Collider>()!.IsEnabled = false;
                break;
            case SwitchOff.DeactivateObject:
                mover.SetActive(false);
                break;
            case SwitchOff.DestroyObject:
                host.Scene.Destroy(mover);
                break;
        }
        // A destroy lands at the end of this frame: its left comes with the next step.
        host.Step(how == SwitchOff.DestroyObject ? 2 : 1);
        Assert.Equal(expected, _lines);
        _lines.Clear();

        // More steps show that the ended contact is not reported a second time. The body count
        // then tells the cases apart: disabling the collider leaves the body in the world, while
        // switching off or destroying the object takes it out.
        host.Step(3);
        Assert.Empty(_lines);
        Assert.Equal(how == SwitchOff.DisableCollider ? 1 : 0, host.Scene.Physics.BodyCount);
    }

    [Fact]
    public void A_mover_switched_back_on_inside_a_trigger_enters_again()
    {
        var host = Host();
        Record(Shape(host.Scene, TestShape.Box, "trigger", Vector3.Zero, trigger: true), _lines);
        var mover = Shape(host.Scene, TestShape.Box, "mover", Vector3.Zero);
        Kinematic(mover);
        host.Step();
        // The mover never changes place, so the switching alone ends and renews the contact. The
        // step after it lets the contact end before the mover returns, which puts the left line
        // between the two entered ones.
        mover.SetActive(false);
        host.Step();
        mover.SetActive(true);
        host.Step();

        Assert.Equal(["trigger entered mover", "trigger left mover", "trigger entered mover"], _lines);
    }

    /// <summary>
    /// In all three cases the change is to a shape that has been at rest, so a contact carried over
    /// from step to step must be tested again when either side changes, the trigger as well as the
    /// mover.
    /// </summary>
    [Theory]
    [InlineData("trigger turns")]
    [InlineData("trigger shrinks")]
    [InlineData("mover moves")]
    public void A_contact_that_stood_still_for_a_while_ends_when_either_shape_changes(string change)
    {
        var host = Host();
        var trigger = Shape(host.Scene, TestShape.Box, "trigger", Vector3.Zero, trigger: true);
        Record(trigger, _lines);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        if (change != "trigger turns")
        {
            trigger.Placement.Rotation = turned;
        }
        // The sphere must touch before the change. Against the unturned box, (-0.8, -0.8) is 0.3 ×
        // √2 = 0.42 from the corner at (-0.5, -0.5), within the radius of 0.5. Against the turned
        // box, (-0.6, -0.6) is 0.85 - 0.5 = 0.35 from the face.
        var at = change == "trigger turns" ? new Vector3(-0.8f, 0f, -0.8f) : new Vector3(-0.6f, 0f, -0.6f);
        var mover = Shape(host.Scene, TestShape.Sphere, "mover", at);
        Kinematic(mover);
        // Five steps give one entered line: a contact that stands is not reported again.
        host.Step(5);
        Assert.Equal(["trigger entered mover"], _lines);
        _lines.Clear();

        // Each change leaves the world boxes overlapping, with the shapes apart.
        switch (change)
        {
            case "trigger turns":
                // The turned face now lies 1.13 - 0.5 = 0.63 from the sphere's centre, beyond its
                // radius of 0.5.
                trigger.Placement.Rotation = turned;
                break;
            case "trigger shrinks":
                // Half the width is now 0.3, so the face is 0.85 - 0.3 = 0.55 away, just out of
                // reach. The change is made to the collider itself and leaves the placement alone.
                trigger.Get<BoxCollider>()!.Size = new Vector3(0.6f, 1f, 0.6f);
                break;
            default:
                mover.Placement.Position = new Vector3(-0.9f, 0f, -0.9f);
                break;
        }
        host.Step();

        Assert.Equal(["trigger left mover"], _lines);
    }

    [Fact]
    public void A_contact_held_still_for_many_steps_ends_when_its_trigger_is_made_solid_and_comes_back_with_it()
    {
        var host = Host();
        var gate = Shape(host.Scene, TestShape.Box, "gate", Vector3.Zero, trigger: true);
        Record(gate, _lines);
        var runner = Shape(host.Scene, TestShape.Box, "runner", new Vector3(0.4f, 0f, 0f));
        Kinematic(runner);
        Record(runner, _lines);
        var passer = Shape(host.Scene, TestShape.Box, "passer", new Vector3(0f, 0f, 5f));
        Kinematic(passer);
        Record(passer, _lines);
        // Many quiet steps make the contact an old, carried one before anything around it changes.
        host.Step(30);
        Assert.Equal(["gate entered runner", "runner entered gate"], _lines);
        _lines.Clear();

        // Neither shape changes; another body passing through the gate must not disturb the held contact.
        passer.Placement.Position = new Vector3(0.2f, 0f, 0.3f);
        host.Step();
        passer.Placement.Position = new Vector3(0f, 0f, 5f);
        host.Step(5);
        Assert.Equal(["gate entered passer", "passer entered gate", "gate left passer", "passer left gate"], _lines);
        _lines.Clear();

        var box = gate.Get<BoxCollider>()!;
        // No shape moves or changes size, so the flag alone must end the contact. Setting it back
        // below must likewise bring the contact back.
        box.IsTrigger = false;
        host.Step(3);
        Assert.Equal(["gate left runner", "runner left gate"], _lines);
        _lines.Clear();

        box.IsTrigger = true;
        host.Step(3);
        Assert.Equal(["gate entered runner", "runner entered gate"], _lines);
    }

    [Fact]
    public void Hundreds_of_contacts_at_once_are_each_reported_once_in_order()
    {
        var host = Host();
        Record(Box(host.Scene, "field", Vector3.Zero, new Vector3(100f, 1f, 100f), trigger: true), _lines);
        var movers = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            // Rows of twenty, 2 apart: i / 20 is a whole-number division and gives the row. For
            // example i = 45 is column 5, row 2, at x = -10, z = -16. All of them lie inside the
            // field, which reaches 50 each way.
            var mover = Shape(host.Scene, TestShape.Sphere, $"m{i:000}", new Vector3(i % 20 * 2f - 20f, 0f, i / 20 * 2f - 20f));
            Kinematic(mover);
            movers.Add(mover);
        }
        host.Step(3);
        var entered = _lines.ToList();
        _lines.Clear();
        foreach (var mover in movers)
        {
            // Lifts every sphere clear of the field, whose top is at y = 0.5, so all the contacts
            // end in the same step.
            mover.Placement.Position += new Vector3(0f, 10f, 0f);
        }
        host.Step();

        // The movers were listed as they were created, so comparing in list order checks the
        // reporting order as well as that no contact is missing or doubled.
        Assert.Equal(movers.Select(m => $"field entered {m.Name}"), entered);
        Assert.Equal(movers.Select(m => $"field left {m.Name}"), _lines);
    }

    [Fact]
    public void Colliders_that_joined_after_ones_since_gone_are_still_seen_when_they_move()
    {
        var host = Host();
        Record(Box(host.Scene, "field", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: true), _lines);
        var movers = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var mover = Shape(host.Scene, TestShape.Sphere, $"m{i}", new Vector3(i * 3f, 20f, 0f));
            Kinematic(mover);
            movers.Add(mover);
        }
        host.Step(3);
        // Gone from the middle and from the front of the joining order, and one back again at the end.
        host.Scene.Destroy(movers[2]);
        // With 2 destroyed and 0 and 3 switched off, those left are 1, 4 and 5. Mover 3 then joins
        // again behind them, so the joining order no longer matches the numbers in the names.
        movers[0].SetActive(false);
        movers[3].SetActive(false);
        host.Step();
        movers[3].SetActive(true);
        host.Step(2);
        Assert.Empty(_lines);

        // Each of those still running drops into the field on its own step.
        foreach (var i in new[] { 5, 1, 3, 4 })
        {
            movers[i].Placement.Position = new Vector3(0f, 0f, 0f);
            host.Step();
        }

        Assert.Equal(["field entered m5", "field entered m1", "field entered m3", "field entered m4"], _lines);
    }

    [Fact]
    public void Crossing_from_one_volume_into_the_next_in_one_step_reports_left_before_entered()
    {
        var host = Host();
        // The volume ahead joins first, so joining order alone would put its entered first.
        Box(host.Scene, "ahead", new Vector3(0f, 0f, 2f), new Vector3(4f, 1f, 2f), trigger: true);
        Box(host.Scene, "behind", Vector3.Zero, new Vector3(4f, 1f, 2f), trigger: true);
        // The sphere spans z = -0.7 to 0.3, inside the volume behind, which ends at z = 1 where
        // the one ahead begins. After the move it spans 1.7 to 2.7, wholly in the one ahead, so
        // both changes fall in a single step.
        var runner = Shape(host.Scene, TestShape.Sphere, "runner", new Vector3(0f, 0f, -0.2f));
        Kinematic(runner);
        Record(runner, _lines);
        host.Step();
        _lines.Clear();

        runner.Placement.Position = new Vector3(0f, 0f, 2.2f);
        host.Step();

        Assert.Equal(["runner left behind", "runner entered ahead"], _lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_runners_entering_a_gate_in_one_step_report_in_joining_order(bool gateFirst)
    {
        var host = Host();
        // When the gate is not first it is created only after both runners, further down. That
        // alone makes the difference between the two cases.
        SceneObject? gate = gateFirst ? Gate() : null;
        // The second runner sits further left, so an order by position would differ from the joining order.
        var first = Runner("first", new Vector3(4f, 0f, 0f));
        var second = Runner("second", new Vector3(-4f, 0f, 0f));
        gate ??= Gate();
        host.Step();
        Assert.Empty(_lines);

        // Both moves come before the one step. The runners overlap each other in the gate, but
        // both are solid, so that pair adds no line.
        first.Placement.Position = new Vector3(0.3f, 0f, 0f);
        second.Placement.Position = new Vector3(-0.3f, 0f, 0f);
        host.Step();

        // Contacts are reported pair by pair, and within a pair the side that joined earlier hears
        // first. So the gate's place in the joining order turns each pair around, while the first
        // runner's contact stays ahead of the second's.
        string[] expected = gateFirst
            ? ["gate entered first", "first entered gate", "gate entered second", "second entered gate"]
            : ["first entered gate", "gate entered first", "second entered gate", "gate entered second"];
        Assert.Equal(expected, _lines);

        SceneObject Gate() => Record(Box(host.Scene, "gate", Vector3.Zero, new Vector3(2f, 2f, 1f), trigger: true), _lines).Owner;

        SceneObject Runner(string name, Vector3 at)
        {
            var runner = Shape(host.Scene, TestShape.Capsule, name, at);
            Kinematic(runner);
            Record(runner, _lines);
            return runner;
        }
    }

    [Fact]
    public void A_callback_that_switches_off_the_other_side_stops_its_reports_without_a_fault()
    {
        var host = Host();
        var trap = Shape(host.Scene, TestShape.Box, "trap", Vector3.Zero, trigger: true);
        Record(trap, _lines);
        var mover = Shape(host.Scene, TestShape.Sphere, "mover", new Vector3(5f, 0f, 0f));
        Kinematic(mover);
        Record(mover, _lines);
        // The trap joined first, so its side hears the contact first; the mover's side never does.
        trap.Add<Deactivator>().Target = mover;

        mover.Placement.Position = Vector3.Zero;
        host.Step();
        // The mover is switched off while the contact is still being reported, so its own entered
        // line must be dropped even though the contact was found before that.
        Assert.Equal(["trap entered mover"], _lines);
        Assert.False(mover.ActiveInHierarchy);
        _lines.Clear();

        host.Step();
        // The trap heard the contact begin and still runs, so it is owed the end of it. The mover
        // is off and hears nothing.
        Assert.Equal(["trap left mover"], _lines);
    }

    [Fact]
    public void A_contact_whose_collider_an_earlier_callback_switched_off_is_never_reported()
    {
        var host = Host();
        var gate = Shape(host.Scene, TestShape.Box, "gate", Vector3.Zero, trigger: true);
        Record(gate, _lines);
        var first = Shape(host.Scene, TestShape.Sphere, "first", new Vector3(5f, 0f, 0f));
        Kinematic(first);
        var second = Shape(host.Scene, TestShape.Sphere, "second", new Vector3(-5f, 0f, 0f));
        Kinematic(second);
        Record(second, _lines);
        // The gate hears of the first runner before the second, as the first joined earlier. That
        // callback switches the second off while its contact is still waiting to be reported.
        gate.Add<Deactivator>().Target = second;

        first.Placement.Position = new Vector3(0.2f, 0f, 0f);
        second.Placement.Position = new Vector3(-0.2f, 0f, 0f);
        host.Step();
        // Another step shows that no left line follows either: a contact whose entry nobody heard
        // has no end to report.
        host.Step();

        Assert.Equal(["gate entered first"], _lines);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear_the_contact()
    {
        var host = Host();
        // Makes the scene log a component's exception instead of letting it out of Step, which
        // would end the test before the other listeners were checked.
        host.Scene.RethrowComponentErrors = false;
        var trigger = Shape(host.Scene, TestShape.Box, "trigger", Vector3.Zero, trigger: true);
        // The thrower goes on before the recorder of the same object, so the failure must not
        // silence a listener beside it nor the one on the other side.
        trigger.Add<Thrower>();
        Record(trigger, _lines);
        var mover = Shape(host.Scene, TestShape.Box, "mover", Vector3.Zero);
        Kinematic(mover);
        Record(mover, _lines);

        host.Step();

        Assert.Equal(["trigger entered mover", "mover entered trigger"], _lines);
        Assert.True(host.Scene.Log.Contains("trigger entered work"));
    }

    [Fact]
    public void A_copy_of_a_live_runner_joins_the_world_on_its_own()
    {
        var host = Host();
        Record(Shape(host.Scene, TestShape.Box, "gate", Vector3.Zero, trigger: true), _lines);
        var runner = Shape(host.Scene, TestShape.Sphere, "runner", new Vector3(5f, 0f, 0f));
        Kinematic(runner);
        host.Step();

        var copy = host.Scene.Create(runner);
        copy.Name = "copy";
        copy.Placement.Position = Vector3.Zero;
        host.Step();

        // Gate, runner and copy make three colliders, and runner and copy two bodies, so the copy
        // was registered as its own. The runner still stands at x = 5 and adds no line.
        Assert.Equal(3, host.Scene.Physics.ColliderCount);
        Assert.Equal(2, host.Scene.Physics.BodyCount);
        Assert.Equal(["gate entered copy"], _lines);
    }

    [Theory]
    [InlineData("its carrier moves")]
    [InlineData("its carrier's carrier moves")]
    [InlineData("it leaves the stack")]
    [InlineData("it moves while switched off")]
    [InlineData("it grows while switched off")]
    [InlineData("it is shifted on its carrier")]
    public void A_shape_is_tested_where_it_is_now_however_it_got_there(string how)
    {
        var host = Host();
        var gate = Shape(host.Scene, TestShape.Box, "gate", Vector3.Zero, trigger: true);
        Record(gate, _lines);
        // A runner with a trigger of its own carries a plank, with a body of its own, on a holder; the
        // plank rides 3 beside the runner, clear of the runner's trigger, and the runner stands 5 from the gate.
        var runner = Shape(host.Scene, TestShape.Box, "runner", new Vector3(5f, 0f, 0f), trigger: true);
        Kinematic(runner);
        Record(runner, _lines);
        var holder = host.Scene.CreateObject("holder");
        holder.SetParent(runner, keepWorldPlacement: false);
        var plank = Box(host.Scene, "plank", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        plank.SetParent(holder, keepWorldPlacement: false);
        // The plank's world place is the sum of the chain: 5 + 0 + 3 = 8 along x. It spans 7.8 to
        // 8.2, clear of the runner, which ends at 5.5.
        plank.Placement.LocalPosition = new Vector3(3f, 0f, 0f);
        Kinematic(plank);
        host.Step(3);
        Assert.Empty(_lines);

        switch (how)
        {
            case "its carrier moves":
                // Puts the plank at 5 - 8 + 3 = 0, in the gate, though neither its own placement
                // nor its collider was touched.
                holder.Placement.LocalPosition = new Vector3(-8f, 0f, 0f);
                break;
            case "its carrier's carrier moves":
                // The first move brings the plank to x = 0 but 10 away along z, still clear. The
                // second slides it into the gate while the runner itself stays at x = -3, outside.
                runner.Placement.Position = new Vector3(-3f, 0f, 10f);
                host.Step(2);
                runner.Placement.Position = new Vector3(-3f, 0f, 0f);
                break;
            case "it leaves the stack":
                plank.SetParent(null);
                host.Step(2);
                // Now a world position, with no carrier in between. The plank spans z = 0.4 to 0.8
                // and so overlaps the runner's trigger, which ends at 0.5, and is far from the
                // gate.
                plank.Placement.Position = new Vector3(5f, 0f, 0.6f);
                break;
            case "it moves while switched off":
                plank.SetActive(false);
                host.Step();
                // Moved while it is out of the world, with a step on either side. When it comes
                // back it must be tested here and not where it was when it went.
                plank.Placement.Position = new Vector3(0f, 0f, 0.6f);
                host.Step();
                plank.SetActive(true);
                break;
            case "it grows while switched off":
                plank.Get<BoxCollider>()!.IsEnabled = false;
                host.Step();
                plank.Get<BoxCollider>()!.Size = new Vector3(16.4f, 0.4f, 0.4f);
                host.Step();
                plank.Get<BoxCollider>()!.IsEnabled = true;
                break;
            default:
                // Shifts the box within its object: the object stays at x = 8 and the shape is
                // centred on 8 - 8 = 0.
                plank.Get<BoxCollider>()!.Center = new Vector3(-8f, 0f, 0f);
                break;
        }
        host.Step();

        string[] expected = how switch
        {
            "it leaves the stack" => ["runner entered plank"],
            // From x = -0.2 to 16.2 it reaches into both, reported in the order the two joined.
            "it grows while switched off" => ["gate entered plank", "runner entered plank"],
            _ => ["gate entered plank"],
        };
        Assert.Equal(expected, _lines);
    }

    /// <summary>
    /// The plank stays in the gate and does not move while its parent changes. What counts is
    /// whether its body changes: scenery that gains one starts to report, while a plank with its
    /// own body keeps its contact without a new line.
    /// </summary>
    [Theory]
    [InlineData("hung under the runner", true)]
    [InlineData("hung under the runner, its body asked for first", true)]
    [InlineData("its holder hung under the runner", true)]
    [InlineData("a plank with its own body handed to the runner", false)]
    public void A_collider_that_changes_parents_reports_as_its_new_body_says(string how, bool reportsAnew)
    {
        var host = Host();
        var gate = Shape(host.Scene, TestShape.Box, "gate", Vector3.Zero, trigger: true);
        Record(gate, _lines);
        var runner = host.Scene.CreateObject("runner");
        runner.Placement.Position = new Vector3(0f, 0f, 20f);
        Kinematic(runner);
        // Inside the gate from the start; without a body of its own it is scenery and reports nothing.
        var plank = Shape(host.Scene, TestShape.Box, "plank", new Vector3(0.3f, 0f, 0f));
        var holder = host.Scene.CreateObject("holder");
        plank.SetParent(holder, keepWorldPlacement: true);
        if (!reportsAnew)
        {
            Kinematic(plank);
        }
        host.Step(30);
        var before = reportsAnew ? [] : new[] { "gate entered plank" };
        Assert.Equal(before, _lines);
        _lines.Clear();

        // Moved under another body without moving in the world: it now moves with the runner, or, with a
        // body of its own, still with that one, and stays in the gate as it was.
        (how.Contains("holder") ? holder : plank).SetParent(runner, keepWorldPlacement: true);
        if (how.Contains("asked"))
        {
            // The body is read before a step has run. It must already be the runner's, and reading
            // it early must not make the next step miss the change.
            Assert.Same(runner.Get<PhysicsBody>(), plank.Get<BoxCollider>()!.Body);
        }
        host.Step(2);
        Assert.Equal(reportsAnew ? ["gate entered plank"] : [], _lines);
        _lines.Clear();

        // And it leaves with the runner.
        runner.Placement.Position = new Vector3(0f, 0f, 40f);
        host.Step();
        Assert.Equal(["gate left plank"], _lines);
    }

    [Fact]
    public void Scenery_that_a_body_is_put_on_above_reports_from_the_next_step_and_stops_when_it_goes()
    {
        var host = Host();
        Record(Shape(host.Scene, TestShape.Box, "gate", Vector3.Zero, trigger: true), _lines);
        var cart = host.Scene.CreateObject("cart");
        var crate = Shape(host.Scene, TestShape.Box, "crate", new Vector3(0.5f, 0f, 0f));
        crate.SetParent(cart, keepWorldPlacement: true);
        host.Step(3);
        Assert.Empty(_lines);

        // The body goes on the parent and nothing moves, so the crate's contact must come from its
        // new owner alone.
        var body = Kinematic(cart);
        host.Step();
        Assert.Equal(["gate entered crate"], _lines);
        _lines.Clear();

        // Destroys only the body, not the cart. The destroy takes effect at the end of the frame,
        // hence the two steps before the left line is checked.
        host.Scene.Destroy(body);
        host.Step(2);
        Assert.Equal(["gate left crate"], _lines);
    }

    [Fact]
    public void A_carried_plank_that_loses_its_own_body_moves_with_its_carrier_and_leaves_its_trigger()
    {
        var host = Host();
        var runner = Shape(host.Scene, TestShape.Box, "runner", Vector3.Zero, trigger: true);
        Kinematic(runner);
        Record(runner, _lines);
        var plank = Shape(host.Scene, TestShape.Box, "plank", new Vector3(0.5f, 0f, 0f));
        var own = Kinematic(plank);
        plank.SetParent(runner, keepWorldPlacement: true);
        host.Step(3);
        Assert.Equal(["runner entered plank"], _lines);
        _lines.Clear();

        // One body for both now: a body never reports itself.
        own.IsEnabled = false;
        host.Step();

        Assert.Equal(["runner left plank"], _lines);
    }

    /// <summary>
    /// A large box reaching from well before a small one on every axis, each either a trigger or solid,
    /// the one that moves into contact either of them: whichever starts earlier along the sweep, still
    /// or moving, the contact must be found, and held contacts of still shapes around it left alone.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_large_box_meets_a_small_one_at_its_far_corner_whichever_moves_and_whichever_is_the_trigger(bool largeIsTrigger, bool largeMoves)
    {
        var host = Host();
        // On every axis alike, the large box spans -13 to 7 when it is the one to move and -10 to
        // 10 when it stands still. The small box starts at 8.5 or at 11.5, so the two begin apart
        // either way.
        var large = Box(host.Scene, "large", largeMoves ? new Vector3(-3f) : Vector3.Zero, new Vector3(20f), trigger: largeIsTrigger);
        Kinematic(large);
        Record(large, _lines);
        // Still shapes inside the large box and along the way, ahead of the small one in the sweep's order.
        for (var i = 0; i < 6; i++)
        {
            // The fillers run from -6.5 to 2 and stay inside the large box in both of its places,
            // so its moving must not report them again. They are apart from each other and from
            // the small box, so they pair with the large one only.
            var filler = Box(host.Scene, $"filler{i}", new Vector3(i * 1.5f - 6f), Vector3.One, trigger: !largeIsTrigger);
            Kinematic(filler);
        }
        var small = Box(host.Scene, "small", largeMoves ? new Vector3(9f) : new Vector3(12f), Vector3.One, trigger: !largeIsTrigger);
        Kinematic(small);
        host.Step(10);
        // One line for each filler and none for the small box, after ten steps: the starting
        // contacts are settled before anything moves.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"large entered filler{i}"), _lines);
        _lines.Clear();

        (largeMoves ? large : small).Placement.Position = largeMoves ? Vector3.Zero : new Vector3(9f);
        host.Step(3);
        Assert.Equal(["large entered small"], _lines);
        _lines.Clear();

        (largeMoves ? large : small).Placement.Position = largeMoves ? new Vector3(-3f) : new Vector3(12f);
        host.Step(3);
        Assert.Equal(["large left small"], _lines);
    }

    [Fact]
    public void Colliders_joining_and_leaving_beside_held_contacts_report_only_their_own()
    {
        var host = Host();
        Record(Box(host.Scene, "field", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: true), _lines);
        Kinematic(Shape(host.Scene, TestShape.Box, "resting", new Vector3(-3f, 0f, 0f)));
        var leaving = Shape(host.Scene, TestShape.Box, "leaving", new Vector3(3f, 0f, 0f));
        Kinematic(leaving);
        host.Step(10);
        Assert.Equal(["field entered resting", "field entered leaving"], _lines);
        _lines.Clear();

        // Scenery with no body never pairs with the field; a collider put on a running body pairs at once,
        // and so does one whose body comes with it.
        Shape(host.Scene, TestShape.Box, "scenery", new Vector3(0f, 0f, 3f));
        var plank = host.Scene.CreateObject("plank");
        plank.Placement.Position = new Vector3(0f, 0f, -3f);
        Kinematic(plank);
        // The body runs for a step with no collider, so the collider added next joins a body that
        // is already in the world.
        host.Step();
        plank.Add<BoxCollider>();
        host.Step();
        Assert.Equal(["field entered plank"], _lines);
        _lines.Clear();
        var carrier = host.Scene.CreateObject("carrier");
        Kinematic(carrier);
        // Created as scenery and hung under the carrier before any step runs, so the first step
        // already sees it with a body.
        Shape(host.Scene, TestShape.Box, "carried", new Vector3(0f, 0f, 1f)).SetParent(carrier, keepWorldPlacement: true);
        host.Scene.Destroy(leaving);
        host.Step(3);

        // Entered stands before left here because they belong to different steps: the new collider
        // is seen in the first, while the destroy takes effect at the end of that frame and is
        // reported in the next.
        Assert.Equal(["field entered carried", "field left leaving"], _lines);
    }

    /// <summary>
    /// Notes the tag of the collider that arrives rather than its name, and notes entries only, so
    /// a contact that ends leaves no mark.
    /// </summary>
    sealed class TagRecorder : Component
    {
        public List<string>? Tags;

        protected internal override void OnTriggerEntered(Collider other) => Tags?.Add(other.Tag);
    }

    /// <summary>
    /// Switches its target off on any entry, whoever entered, and does so from within the reporting
    /// itself. The target need not be the other side of the contact.
    /// </summary>
    sealed class Deactivator : Component
    {
        public SceneObject? Target;

        protected internal override void OnTriggerEntered(Collider other) => Target?.SetActive(false);
    }

    /// <summary>
    /// Fails on every entry, so a test that uses it must first stop the scene from passing
    /// component errors on.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
