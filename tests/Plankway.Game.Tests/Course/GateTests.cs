/*
 * Checks a gate on the course: who can take it, the planks it gives, what is announced, how it
 * sinks and how its pane breaks. MakeGate assembles a gate, and Enter puts a runner on its spot so
 * that the next physics step makes the contact; some tests call ShatterGate directly to try the
 * pane without a runner. Results are read from the runner's planks, from _collected, which the
 * constructor hooks to a class-wide event, and from the PieceRecorder on the pane. That event is
 * the reason the tests run one at a time.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using Plankway.Platform.Shattering;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class GateTests : FreshLaunch
{
    /// <summary>
    /// Not the layer of the gate's root, so the ray's mask can pick the pane. The root's trigger
    /// volume reaches further forward than the pane and lies across the path of the ray.
    /// </summary>
    private const int PaneLayer = 5;
    private static readonly Vector3 GateSpot = new(1f, 0.5f, 10f);

    private readonly CourseScene _course = new();
    private readonly List<int> _collected = new();

    public GateTests()
    {
        // xUnit builds a new instance for each test, so the list holds the announcements of one
        // test only.
        CustomEventManager.onPlanksCollected += _collected.Add;
    }

    private sealed record GateParts(Gate Gate, GateShatter Shatter, SceneObject Pane, Text3D Label, PieceRecorder Pieces);

    /// <summary>
    /// A gate as the level data builds one: the root with its trigger volume, a label, and a pane on
    /// its own layer with a body, the shattering part and the gate's shatter part, struck from one
    /// point in front of it whose ray reaches the pane after <paramref name="hitDistance"/> units.
    /// </summary>
    private GateParts MakeGate(int value = 5, string symbol = "+", float alpha = 1f, float hitDistance = 0.55f, LayerMask? mask = null)
    {
        var scene = _course.Scene;
        var root = scene.CreateObject("Gate");
        // Inactive until everything is wired, because the gate writes its label and tints its pane
        // from the fields set below.
        root.SetActive(false);
        root.Placement.Position = GateSpot;
        var volume = root.Add<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4f, 2f, 0.5f);
        var gate = root.Add<Gate>();
        var label = scene.CreateObject("Label", root).Add<Text3D>();

        var pane = scene.CreateObject("Pane", root);
        pane.Layer = PaneLayer;
        pane.Placement.LocalScale = new Vector3(3f, 2f, 0.1f);
        pane.Add<MeshRenderer>().SharedMaterial = new Material("glass");
        pane.Add<BoxCollider>();
        var body = pane.Add<PhysicsBody>();
        // Holds the pane in place until it is struck; the tests look for this flag being cleared.
        body.IsKinematic = true;
        body.UseGravity = false;
        pane.Add<Shatterable>();
        var shatter = pane.Add<GateShatter>();
        var recorder = pane.Add<PieceRecorder>();

        var point = scene.CreateObject("HitPoint", root);
        // The pane's front face is 0.05 in front of its middle.
        point.Placement.LocalPosition = new Vector3(0.3f, 0.2f, -0.05f - hitDistance);
        shatter.rb = body;
        shatter.shatterHitPoints.Add(point.Placement);
        shatter.gateLayermask = mask ?? LayerMask.FromLayers(PaneLayer);

        gate.gateValue = value;
        gate.valueSymbol = symbol;
        gate.gateValueTxt = label;
        gate.gateShatter = shatter;
        gate.gateColor = new Color(0.2f, 0.6f, 1f, alpha);
        root.SetActive(true);
        _course.Host.Step();
        return new GateParts(gate, shatter, pane, label, recorder);
    }

    /// <summary>Puts a runner into the gate's volume; the contact comes in the next physics step.</summary>
    private static void Enter(SceneObject runner) => runner.Placement.Position = GateSpot;

    [Theory]
    [InlineData("+", 5, 1f, "+5")]
    [InlineData("×", 3, 0.1f, "×3")]
    [InlineData("", 12, 0f, "12")]
    public void The_label_reads_symbol_and_value_and_the_pane_is_always_100_of_255_see_through(string symbol, int value, float configuredAlpha, string label)
    {
        var parts = MakeGate(value, symbol, configuredAlpha);

        Assert.Equal(label, parts.Label.Text);
        // 0.39215687 is 100 / 255. The rows configure alphas of 1, 0.1 and 0 and must all end
        // here, while red, green and blue are kept.
        var expected = new Color(0.2f, 0.6f, 1f, 0.39215687f);
        Assert.Equal(expected, parts.Gate.GateColor);
        Assert.Equal(expected, parts.Pane.Get<MeshRenderer>()!.Material.Color);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void The_first_runner_through_gets_the_planks_and_only_the_player_is_announced(string tag, bool announced)
    {
        var parts = MakeGate(value: 5);
        var runner = _course.Runner(tag, Vector3.Zero);
        _course.Host.Step();

        Enter(runner);
        _course.Host.Step(10);

        Assert.True(parts.Gate.isCollected);
        Assert.Equal(5, CourseScene.Planks(runner));
        // An enemy's planks are counted above but leave this list empty: giving planks and
        // announcing them are separate.
        Assert.Equal(announced ? new[] { 5 } : Array.Empty<int>(), _collected);
        Assert.False(parts.Label.IsEnabled);
    }

    [Fact]
    public void A_times_sign_on_the_label_still_gives_exactly_the_value()
    {
        // The runner starts with no planks, so multiplying would give 0 × 3 = 0; a result of 3
        // shows that the sign is only text.
        MakeGate(value: 3, symbol: "×");
        var runner = _course.Runner("Player", Vector3.Zero);

        Enter(runner);
        _course.Host.Step(20);

        Assert.Equal(3, CourseScene.Planks(runner));
        Assert.Equal(new[] { 3 }, _collected);
    }

    [Fact]
    public void Two_runners_in_the_same_step_only_the_first_contact_gets_planks()
    {
        var parts = MakeGate(value: 4);
        var player = _course.Runner("Player", Vector3.Zero);
        var enemy = _course.Runner("Enemy", new Vector3(0f, 0f, -3f));
        _course.Host.Step();

        // Both are moved before the same step, so their contacts compete. Which comes first is
        // left open: 4 and 0 may fall either way round.
        Enter(player);
        Enter(enemy);
        _course.Host.Step(10);

        var planks = new[] { CourseScene.Planks(player), CourseScene.Planks(enemy) };
        Assert.Contains(0, planks);
        Assert.Contains(4, planks);
        // The announcement has to match the outcome: it is there if the player got the planks and
        // absent if the enemy did.
        Assert.Equal(planks[0] == 4 ? new[] { 4 } : Array.Empty<int>(), _collected);
        Assert.True(parts.Gate.isCollected);
    }

    [Fact]
    public void Anything_but_a_runner_leaves_the_gate_open()
    {
        var parts = MakeGate();
        // Built like a runner, with a body and a stack, so its tag is what keeps the gate from
        // reacting.
        var crate = _course.Runner("Untagged", Vector3.Zero);

        Enter(crate);
        _course.Host.Step(5);

        Assert.False(parts.Gate.isCollected);
        Assert.Equal(0, CourseScene.Planks(crate));
        Assert.Equal(GateSpot, parts.Gate.Placement.Position);
        Assert.True(parts.Label.IsEnabled);
        Assert.False(parts.Pane.Get<Shatterable>()!.IsBroken);
    }

    [Fact]
    public void A_runner_without_a_stack_still_takes_the_gate()
    {
        var parts = MakeGate(value: 2);
        var runner = _course.Runner("Player", Vector3.Zero, withStack: false);

        Enter(runner);
        // 20 steps are 0.4 s, well past the quarter second of sinking, so the final height can be
        // compared exactly.
        _course.Host.Step(20);

        Assert.True(parts.Gate.isCollected);
        Assert.Equal(new[] { 2 }, _collected);
        Assert.Equal(-2f, parts.Gate.Placement.Position.Y);
        Assert.True(parts.Pane.Get<Shatterable>()!.IsBroken);
    }

    [Fact]
    public void A_taken_gate_sinks_to_minus_2_in_a_quarter_second_where_it_stands()
    {
        var parts = MakeGate();
        var runner = _course.Runner("Enemy", Vector3.Zero);
        Enter(runner);
        _course.Host.Step();
        // Taken after the step that made the contact, so the sinking times below count from there.
        var takenAt = _course.Time;

        _course.Host.StepUntil(() => _course.Time >= takenAt + 0.125f - 1e-4f, 20);
        var halfway = parts.Gate.Placement.Position;
        _course.Host.StepUntil(() => _course.Time >= takenAt + 0.25f + CourseScene.Step, 20);
        var sunk = parts.Gate.Placement.Position;

        // The way from 0.5 down to -2 has its middle at -0.75. The wide range also accepts an
        // uneven pace and a frame's difference, but neither a gate still at the top nor one
        // already down.
        Assert.InRange(halfway.Y, -1.5f, 0f);
        Assert.Equal(new Vector3(GateSpot.X, -2f, GateSpot.Z), sunk);
        // A gate gives its planks once, even to a runner that comes through again.
        runner.Placement.Position = new Vector3(0f, 0f, -5f);
        _course.Host.Step(2);
        // The trigger volume has sunk with the gate, so the runner has to go down to it for a
        // second contact.
        runner.Placement.Position = sunk;
        _course.Host.Step(10);
        Assert.Equal(5, CourseScene.Planks(runner));
    }

    [Fact]
    public void The_struck_pane_leaves_the_gate_breaks_where_the_ray_met_it_and_its_body_is_let_go()
    {
        var parts = MakeGate();
        // The world position, taken before the hit, shows that leaving its parent does not move
        // the pane.
        var paneAt = parts.Pane.Placement.Position;
        var runner = _course.Runner("Player", Vector3.Zero);

        Enter(runner);
        _course.Host.Step();

        // A pane still below the gate would be carried down as the gate sinks.
        Assert.Null(parts.Pane.Parent);
        Assert.Equal(paneAt, parts.Pane.Placement.Position);
        Assert.True(parts.Pane.Get<Shatterable>()!.IsBroken);
        Assert.False(parts.Shatter.rb!.IsKinematic);
        // One entry means one break; a second split would add another and fail here.
        var pieces = Assert.Single(parts.Pieces.Calls);
        Assert.NotEmpty(pieces);
    }

    // A ray 1 unit long against the pane's layer: a pane further away, or on a layer the mask leaves out, is left whole.
    [Theory]
    [InlineData(0.95f, true, true)]
    [InlineData(1.2f, true, false)]
    [InlineData(0.55f, false, false)]
    public void The_hit_ray_is_one_unit_long_and_strikes_only_the_masked_layers(float distance, bool maskHasPane, bool breaks)
    {
        // The pane is on layer 5, so a mask of 0 and 3 misses it even at 0.55, within reach. With
        // the right mask, 0.95 is inside the ray's length and 1.2 is beyond it.
        var parts = MakeGate(hitDistance: distance, mask: maskHasPane ? LayerMask.FromLayers(PaneLayer) : LayerMask.FromLayers(0, 3));

        parts.Shatter.ShatterGate();

        Assert.Equal(breaks, parts.Pane.Get<Shatterable>()!.IsBroken);
        Assert.Equal(breaks, parts.Pane.Parent is null);
        // The body is let go whether or not the ray met the pane.
        Assert.False(parts.Shatter.rb!.IsKinematic);
    }

    [Fact]
    public void The_pieces_fade_out_over_0_9_seconds_and_are_gone_after_1()
    {
        var parts = MakeGate();
        parts.Shatter.ShatterGate();
        var brokeAt = _course.Time;
        var pieces = Assert.Single(parts.Pieces.Calls);
        // The fade is judged against the pieces' own starting alpha: from 0.4, the halfway check
        // at 0.45 s would accept 0.16 to 0.24.
        var start = pieces[0].Get<MeshRenderer>()!.Material.Color.a;

        _course.Host.StepUntil(() => _course.Time >= brokeAt + 0.45f - 1e-4f, 40);
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Get<MeshRenderer>()!.Material.Color.a, start * 0.4f, start * 0.6f);
        }
        // One frame past the fade and still short of 1 s, so the pieces are fully clear but not
        // yet removed.
        _course.Host.StepUntil(() => _course.Time >= brokeAt + 0.9f + CourseScene.Step, 40);
        foreach (var piece in pieces)
        {
            Assert.Equal(0f, piece.Get<MeshRenderer>()!.Material.Color.a);
            Assert.True(piece.IsAlive);
        }
        _course.Host.StepUntil(() => _course.Time >= brokeAt + 1f + CourseScene.Step, 40);
        foreach (var piece in pieces)
        {
            Assert.False(piece.IsAlive);
        }
    }
}

/// <summary>Keeps the pieces a pane hands to "PostSplit", beside the gate's own handler.</summary>
internal sealed class PieceRecorder : Behaviour
{
    /// <summary>
    /// One entry per break, which lets a test tell a single break from a repeated one.
    /// </summary>
    public readonly List<SceneObject[]> Calls = new();

    /// <summary>
    /// Reached by its name as a message, not by a direct call, so renaming it would leave Calls
    /// empty.
    /// </summary>
    private void PostSplit(SceneObject[] pieces) => Calls.Add(pieces);
}
