/*
 * Checks how a StackController gains, hands out, places, colours and pops up its planks, and how
 * many plank copies a level makes ready ahead. The constructor writes two plank templates and
 * makes a headless host; xUnit builds a new instance for each test, so content, host and told
 * counts start afresh. Most tests get their stack from Stack(), call AddToStack and then step the
 * host, because planks arrive on frames and not inside the call. The counts reported by
 * onStackUpdate gather in _told, to be compared with planks and PlanksCount.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class StackControllerTests : FreshLaunch
{
    private readonly LevelContent _content = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Counts in the order onStackUpdate reported them. Stack() attaches the handler, so a stack
    /// made without that helper leaves this list empty.
    /// </summary>
    private readonly List<int> _told = new();

    public StackControllerTests()
    {
        _content.Write(PlankTemplates.Name, PlankTemplates.Plank());
        // The same plank stored switched off, for the test that a new plank ends up active
        // whichever way its template was stored.
        _content.Write("Racers/HiddenPlank", PlankTemplates.Plank(active: false));
        _host = _content.Host();
        // Fifty frames a second, so the 20 frames watched in the pop-up test span 0.4 s.
        _host.FrameTime = 0.02f;
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>A stack object with <paramref name="otherChildren"/> children that are not planks, as a runner's back may have.</summary>
    private StackController Stack(int otherChildren = 1, string template = PlankTemplates.Name)
    {
        var scene = _host.Scene;
        var owner = scene.CreateObject("Stack");
        // These children take part in the height of each plank. With the default of one, the first
        // plank lands at height 0.
        for (var i = 0; i < otherChildren; i++)
        {
            scene.CreateObject("Strap" + i, owner);
        }
        var stack = owner.Add<StackController>();
        stack.logRef = scene.Content.LoadTemplate(template);
        // Attached before the stack is handed back, so not even the first count can be missed.
        stack.onStackUpdate += _told.Add;
        return stack;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Added_planks_arrive_one_per_frame_after_the_call_and_each_count_is_told(int count)
    {
        var stack = Stack();

        stack.AddToStack(count);

        // No frame has run yet, so a plank here would mean the call itself had added it.
        Assert.Equal(0, stack.PlanksCount);
        // The two frames beyond the count show that adding stops. For 5 the loop runs 7 frames and
        // expects 1, 2, 3, 4, 5, 5, 5.
        for (var frame = 1; frame <= count + 2; frame++)
        {
            _host.Step();
            Assert.Equal(Math.Min(frame, count), stack.PlanksCount);
        }
        Assert.Equal(Enumerable.Range(1, count), _told);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Adding_nothing_or_less_adds_and_tells_nothing(int count)
    {
        var stack = Stack();

        stack.AddToStack(count);
        _host.Step(3);

        Assert.Equal(0, stack.PlanksCount);
        Assert.Empty(_told);
        // The one child is the strap made by Stack(); a plank attached without being counted would
        // make it two.
        Assert.Equal(1, stack.Owner.ChildCount);
    }

    [Fact]
    public void Two_gates_in_a_row_add_side_by_side_one_plank_each_per_frame()
    {
        var stack = Stack();

        stack.AddToStack(2);
        stack.AddToStack(3);
        // Each call adds on its own, beside the other: frame one gives 1 + 1 = 2, frame two gives
        // 4, and then the call for two is done and the call for three adds its last plank, making
        // 5.
        _host.Step();
        Assert.Equal(2, stack.PlanksCount);
        _host.Step();
        Assert.Equal(4, stack.PlanksCount);
        _host.Step(2);

        Assert.Equal(5, stack.PlanksCount);
        // Counts are told per plank, not per frame, so two planks arriving in one frame still give
        // two entries.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, _told);
    }

    [Fact]
    public void Taking_from_an_empty_stack_gives_nothing_and_still_tells_zero()
    {
        var stack = Stack();

        Assert.Null(stack.GetPlank());
        // The count is told on every take, even when it was zero before and stays zero.
        Assert.Equal(new[] { 0 }, _told);
    }

    [Fact]
    public void The_plank_taken_is_the_last_one_added_and_it_stays_on_the_stack_object()
    {
        var stack = Stack();
        stack.AddToStack(3);
        _host.Step(3);
        var top = stack.planks[2];
        // Drops the 1, 2, 3 told while adding, so that only the count told by the take is left to
        // compare.
        _told.Clear();

        var taken = stack.GetPlank();

        Assert.Same(top, taken);
        // GetPlank takes the plank off the list but leaves it attached. Until the caller moves it,
        // it remains one of the children from which the height of a new plank is worked out.
        Assert.Same(stack.Owner, taken!.Parent);
        Assert.Equal(2, stack.PlanksCount);
        Assert.DoesNotContain(top, stack.planks);
        Assert.Equal(new[] { 2 }, _told);

        // A plank added after a take is the next one to go.
        stack.AddToStack(1);
        _host.Step();
        // Arguments are evaluated from left to right, so planks[2] is read before GetPlank removes
        // it.
        Assert.Same(stack.planks[2], stack.GetPlank());
    }

    // Height (c - 2) * 0.11, with c the stack object's children counted once the new plank is attached.
    [Theory]
    [InlineData(0, new[] { -0.11f, 0f, 0.11f })]
    [InlineData(1, new[] { 0f, 0.11f, 0.22f })]
    [InlineData(3, new[] { 0.22f, 0.33f, 0.44f })]
    public void Each_plank_sits_0_11_above_the_last_counting_every_child_of_the_stack(int otherChildren, float[] heights)
    {
        // With one other child the first plank makes c = 2, so (2 - 2) * 0.11 = 0, and the next
        // ones give 0.11 and 0.22. With none it starts at c = 1, which is -0.11, and with three at
        // c = 4, which is 0.22.
        var stack = Stack(otherChildren);

        stack.AddToStack(3);
        _host.Step(3);

        for (var i = 0; i < 3; i++)
        {
            var local = stack.planks[i].Placement.LocalPosition;
            Assert.Equal(0f, local.X);
            Assert.Equal(heights[i], local.Y, 5);
            Assert.Equal(0f, local.Z);
        }
    }

    [Fact]
    public void A_new_colour_is_for_later_planks_only_and_each_plank_has_its_own_material()
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        var stack = Stack();
        stack.SetPlankColor(red);
        stack.AddToStack(1);
        // The plank only comes into being in this step, so it has to run before the colour is
        // changed to blue.
        _host.Step();

        stack.SetPlankColor(blue);
        stack.AddToStack(1);
        _host.Step();

        var first = stack.planks[0].Get<MeshRenderer>()!;
        var second = stack.planks[1].Get<MeshRenderer>()!;
        Assert.Equal(red, first.Material.Color);
        Assert.Equal(blue, second.Material.Color);
        // With one shared material, setting blue would have recoloured the first plank as well.
        Assert.NotSame(first.Material, second.Material);
        Assert.Equal(blue, stack.plankColor);
    }

    // A template stored switched off is switched on by the stack, and either way each new plank pops up once.
    [Theory]
    [InlineData(PlankTemplates.Name)]
    [InlineData("Racers/HiddenPlank")]
    public void Every_new_plank_is_active_and_pops_up_once_to_its_peak_and_back(string template)
    {
        var stack = Stack(template: template);
        stack.AddToStack(1);
        _host.Step();
        var plank = stack.planks[0];

        // The largest scale seen after any frame; the final scale alone could not show that the
        // plank had popped up.
        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, plank.Placement.LocalScale.X);
        }

        Assert.True(plank.ActiveSelf);
        Assert.Equal(PlankTemplates.PopupScale, peak, 4);
        Assert.Equal(System.Numerics.Vector3.One, plank.Placement.LocalScale);
    }
    /// <summary>
    /// The expected number is the sum of the positive gate values: 12 + 4 + 16 + 16 = 48, while 5,
    /// -3 and 0 give 5 and not 2. Zero stands for a level without gates, where two runners with 50
    /// each give 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 4, 16, 16 }, 4, 48)]
    [InlineData(new[] { 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16 }, 4, 240)]
    [InlineData(new[] { 5, -3, 0 }, 2, 5)]
    [InlineData(new int[0], 2, 0)]
    public void A_level_makes_as_many_plank_copies_ahead_as_its_gates_give_out(int[] gateValues, int runners, int expected)
    {
        var scene = _host.Scene;
        var prototype = scene.Content.LoadTemplate(PlankTemplates.Name);
        var level = scene.CreateObject("Level");
        level.Add<Level>();
        foreach (var value in gateValues)
        {
            scene.CreateObject("Gate", level).Add<Gate>().gateValue = value;
        }
        for (var i = 0; i < runners; i++)
        {
            var stack = scene.CreateObject("Stack", scene.CreateObject("Runner" + i, level)).Add<StackController>();
            stack.logRef = prototype;
            // A share whose total differs from each gate sum (4 * 50 = 200 against 48 and 240), so
            // the result tells which of the two rules was used.
            stack.planksMadeAhead = 50;
        }

        _host.Step();

        // However many runners share it: one supply, the size of what the gates can hand out (each gives
        // once); a level without gates falls back to each runner's own share.
        Assert.Equal(expected > 0 ? expected : runners * 50, scene.ReadyCopyCount(prototype));
    }
}
