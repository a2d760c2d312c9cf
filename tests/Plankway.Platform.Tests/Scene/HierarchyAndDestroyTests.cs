/*
 * Exercises objects, components and placements through their public members, then message dispatch
 * in a second class. Tests that need a scene take it from a fresh HeadlessHost, so no scene state
 * passes from one test to another; the rest build a bare SceneObject with no scene. Destroying
 * takes effect only as the host steps frames, so those tests must call Step before checking the
 * result. World placements are worked out on reading, so the placement tests check values straight
 * after a change, and the order of reads and writes in them is part of what is tested.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Scene;

public class HierarchyAndDestroyTests
{
    /// <summary>
    /// Carries one field of each shape the copy test needs: an object, a placement, another
    /// component, a list, a nested plain class and a number. The destroy tests use it merely as a
    /// component to add.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? target;
        public Placement? spot;
        public Holder? partner;
        public List<SceneObject> items = new();
        public Route route = new();
        public int counter;
    }

    /// <summary>
    /// Not a Behaviour, so a copy reaches the placements in here only by going through the holder's
    /// field and then through the array.
    /// </summary>
    private sealed class Route
    {
        public Placement[] points = [];
        public string label = "";
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_leaves_empty_references()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var root = scene.CreateObject("root");
        root.Tag = "Level";
        var child = scene.CreateObject("child", root);
        var holder = child.Add<Holder>();
        host.Step();

        // Only the root is named; the child and its component must go with it. Until the next step
        // all of them still count as alive, and the tag lookup still finds the root.
        scene.Destroy(root);
        Assert.True(root.IsAlive);
        Assert.True(holder.IsAlive);
        Assert.True(root.IsBeingDestroyed);
        Assert.Same(root, scene.FindWithTag("Level"));

        host.Step();
        Assert.False(root.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(holder.IsAlive);
        Assert.Null(scene.FindWithTag("Level"));
        Assert.Equal(0, scene.RootCount);
        // The reference is still there; it just tests as empty.
        Assert.Same(holder, child.GetComponentAt(0));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_game_time()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var o = host.Scene.CreateObject("o");
        // Time moves in frames of 0.1 s: after two frames 0.2 s have passed, short of 0.25, and
        // the third frame reaches 0.3, so the object goes then.
        host.Scene.Destroy(o, 0.25f);
        host.Step(2);
        Assert.True(o.IsAlive);
        host.Step();
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("o");
        var h = o.Add<Holder>();
        host.Scene.Destroy(h);
        host.Step();
        Assert.False(h.IsAlive);
        Assert.True(o.IsAlive);
        // The lookup must give null for a destroyed component, not the dead instance.
        Assert.Null(o.Get<Holder>());
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        var scene = new HeadlessHost().Scene;
        var parent = scene.CreateObject("parent");
        parent.Placement.Position = new Vector3(10, 0, 5);
        parent.Placement.EulerAngles = new Vector3(0, 90, 0);
        // Position, turn and scale all differ from the defaults, so a reparenting that dropped any
        // one of them would miss the expected values.
        parent.Placement.LocalScale = new Vector3(2, 2, 2);
        var o = scene.CreateObject("o");
        o.Placement.Position = new Vector3(1, 2, 3);

        o.SetParent(parent);
        AssertNear(new Vector3(1, 2, 3), o.Placement.Position);
        // The parent doubles everything under it, so keeping a world scale of 1 takes a local
        // scale of 0.5.
        AssertNear(Vector3.One * 0.5f, o.Placement.LocalScale);

        // Leaving the parent with the world placement kept also writes the local values back to
        // position (1,2,3) and scale 1, which the last step below starts from.
        o.SetParent(null);
        AssertNear(new Vector3(1, 2, 3), o.Placement.Position);

        // Scaled by 2, (1,2,3) becomes (2,4,6); the quarter turn makes that (6,4,-2), and adding
        // the parent's (10,0,5) gives (16,4,3).
        o.SetParent(parent, keepWorldPlacement: false);
        // Local (1,2,3) under a parent turned right by 90 degrees and scaled by 2: +Z goes to +X.
        AssertNear(new Vector3(10 + 6, 4, 5 - 2), o.Placement.Position);
    }

    [Fact]
    public void World_rotation_follows_every_change_above_whichever_of_matrix_or_rotation_was_read_last()
    {
        var scene = new HeadlessHost().Scene;
        var root = scene.CreateObject("root");
        var arm = scene.CreateObject("arm");
        var hand = scene.CreateObject("hand");
        arm.SetParent(root, keepWorldPlacement: false);
        hand.SetParent(arm, keepWorldPlacement: false);
        // One unit ahead of the arm, so a turn higher up shows in the hand's position as well as
        // in its forward direction.
        hand.Placement.LocalPosition = new Vector3(0, 0, 1);

        // The rotation read alone, then the root turned: the next read must see the turn.
        AssertNear(Vector3.UnitZ, hand.Placement.Forward);
        root.Placement.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, hand.Placement.Forward);

        // Only the matrix read in between (as the painter does), then the arm turned back.
        _ = hand.Placement.LocalToWorld;
        // The arm's -90 cancels the root's 90, so the hand faces +Z again.
        arm.Placement.LocalEulerAngles = new Vector3(0, -90, 0);
        // Reading the position first brings the matrix up to date; the rotation read after it must
        // still notice that the arm has turned.
        _ = hand.Placement.Position;
        AssertNear(Vector3.UnitZ, hand.Placement.Forward);
        AssertNear(new Vector3(0, 0, 1), hand.Placement.Position);

        // Rotation read while the matrix is stale, then another change before the matrix is read.
        root.Placement.EulerAngles = new Vector3(0, 180, 0);
        // 180 from the root and -90 from the arm leave 90, which is +X.
        AssertNear(Vector3.UnitX, hand.Placement.Forward);
        root.Placement.EulerAngles = new Vector3(0, 0, 0);
        // With the root back at 0 only the arm's -90 is left, which carries the hand's offset from
        // +Z to -X.
        AssertNear(new Vector3(-1, 0, 0), hand.Placement.TransformPoint(Vector3.Zero));
        AssertNear(-Vector3.UnitX, hand.Placement.Forward);
    }

    /// <summary>
    /// Children turned alike under one parent (the planks of a stack) share the parent's work for their
    /// world rotation: each must still see its own turn and every turn of the parent, in whatever order
    /// the siblings are read.
    /// </summary>
    [Fact]
    public void Siblings_read_their_own_world_rotation_after_each_turn_of_their_parent()
    {
        var scene = new HeadlessHost().Scene;
        var stack = scene.CreateObject("stack");
        var planks = new SceneObject[3];
        for (var i = 0; i < planks.Length; i++)
        {
            planks[i] = scene.CreateObject($"plank {i}");
            planks[i].SetParent(stack, keepWorldPlacement: false);
        }
        // The odd one out: with its own quarter turn it must differ from its siblings by 90
        // degrees at each read, so a rotation shared between siblings whose local turns differ
        // would show up here.
        planks[2].Placement.LocalEulerAngles = new Vector3(0, 90, 0);

        stack.Placement.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, planks[0].Placement.Forward);
        // 90 from the stack plus its own 90 makes 180, which is -Z. It is read between the two
        // unturned planks, so its result must not leak into the next read.
        AssertNear(-Vector3.UnitZ, planks[2].Placement.Forward);
        AssertNear(Vector3.UnitX, planks[1].Placement.Forward);

        // Turned again: the sibling read second must not get the turn its sibling was given before.
        stack.Placement.EulerAngles = new Vector3(0, 180, 0);
        AssertNear(-Vector3.UnitZ, planks[1].Placement.Forward);
        AssertNear(-Vector3.UnitZ, planks[0].Placement.Forward);
        // 180 plus 90 is 270, which is -X.
        AssertNear(-Vector3.UnitX, planks[2].Placement.Forward);

        // One sibling turned on its own, the parent left alone.
        planks[0].Placement.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertNear(-Vector3.UnitX, planks[0].Placement.Forward);
        AssertNear(-Vector3.UnitZ, planks[1].Placement.Forward);

        // Turned from above the parent.
        var runner = scene.CreateObject("runner");
        // The stack keeps its local 180 degrees, so after the runner's 90 an unturned plank stands
        // at 270 (-X) and plank 0, with 90 of its own, at 360 (+Z).
        stack.SetParent(runner, keepWorldPlacement: false);
        runner.Placement.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(-Vector3.UnitX, planks[1].Placement.Forward);
        AssertNear(Vector3.UnitZ, planks[0].Placement.Forward);
    }

    /// <summary>
    /// A placement keeps its children's placements beside the object's child list to mark them when it
    /// moves: every way a child comes or goes must reach that list too, or a child would stay where its
    /// parent was. Children taken from the middle, a copy made with its children, a destroyed child.
    /// </summary>
    [Fact]
    public void Children_follow_their_parent_however_they_came_and_those_gone_stay()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var stack = scene.CreateObject("stack");
        stack.EnsureChildCapacity(8);
        var planks = new SceneObject[5];
        for (var i = 0; i < planks.Length; i++)
        {
            planks[i] = scene.CreateObject($"plank {i}", stack);
            planks[i].Placement.LocalPosition = new Vector3(0, i, 0);
        }
        var laid = planks[1];
        // World placement is kept by default, so plank 1 stays at (0,1,0) as a root, out of reach
        // of later moves of the stack.
        laid.SetParent(null);
        scene.Destroy(planks[3]);
        // The destroy happens in this step. It has to come before the copy, so that the copy is
        // made from a stack holding just planks 0, 2 and 4.
        host.Step();
        var copy = scene.Create(stack);
        copy.Placement.Position = new Vector3(0, 0, 10);
        // Read once, so that the move below has clean placements to mark.
        foreach (var plank in planks)
        {
            _ = plank.Placement.Position;
        }

        stack.Placement.Position = new Vector3(5, 0, 0);

        AssertNear(new Vector3(5, 0, 0), planks[0].Placement.Position);
        AssertNear(new Vector3(5, 2, 0), planks[2].Placement.Position);
        AssertNear(new Vector3(5, 4, 0), planks[4].Placement.Position);
        AssertNear(new Vector3(0, 1, 0), laid.Placement.Position);
        // The destroyed one hangs under nothing any more.
        planks[3].Placement.LocalPosition = new Vector3(0, 3, 0);
        AssertNear(new Vector3(0, 3, 0), planks[3].Placement.Position);
        Assert.Equal(3, stack.ChildCount);
        Assert.Equal(3, copy.ChildCount);
        // Child 2 is the former plank 4, since the two removals closed the gaps: its local height
        // of 4 plus the copy's z of 10.
        AssertNear(new Vector3(0, 4, 10), copy.GetChild(2).Placement.Position);
        copy.Placement.Position = new Vector3(0, 0, 20);
        AssertNear(new Vector3(0, 4, 20), copy.GetChild(2).Placement.Position);
        // Moving the copy must leave the original's children alone, which would fail if both
        // stacks marked the same child placements.
        AssertNear(new Vector3(5, 4, 0), planks[4].Placement.Position);

        // Back under the stack, last in its list.
        laid.SetParent(stack, keepWorldPlacement: false);
        _ = laid.Placement.Position;
        stack.Placement.Position = new Vector3(-5, 0, 0);
        AssertNear(new Vector3(-5, 1, 0), laid.Placement.Position);
        AssertNear(new Vector3(-5, 4, 0), planks[4].Placement.Position);
    }

    /// <summary>
    /// Each string must match a case label in the theory's switch word for word. The switch has no
    /// default, so a name without a case would change nothing.
    /// </summary>
    public static TheoryData<string> PlacementChanges => new()
    {
        "hand moved", "hand turned", "hand scaled", "hand posed", "arm moved", "arm turned", "root scaled",
        "hand set in world", "hand turned in world", "hand moved to the root", "hand moved back under the arm",
    };

    /// <summary>
    /// Each change after the world matrix, the world rotation and the inverse were all read once: the
    /// next reads must show the change, measured against matrices composed from scratch.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlacementChanges))]
    public void The_world_matrix_and_its_inverse_follow_each_change_after_being_read(string change)
    {
        var scene = new HeadlessHost().Scene;
        var root = scene.CreateObject("root");
        var arm = scene.CreateObject("arm", root);
        var hand = scene.CreateObject("hand", arm);
        root.Placement.LocalPosition = new Vector3(3, 0, 1);
        root.Placement.LocalEulerAngles = new Vector3(0, 30, 0);
        arm.Placement.LocalPosition = new Vector3(0, 1, 0);
        // The uneven scale makes the order of scale and turn matter: a hand turned beneath it gets
        // a sheared world matrix, which a wrong order would not reproduce.
        arm.Placement.LocalScale = new Vector3(1, 2, 1);
        hand.Placement.LocalPosition = new Vector3(0, 0, 1);
        // Fills the matrix, rotation and inverse of all three placements, so that the change below
        // meets values already worked out and has to make them stale.
        foreach (var o in new[] { root, arm, hand })
        {
            _ = o.Placement.LocalToWorld;
            _ = o.Placement.Rotation;
            _ = o.Placement.InverseTransformPoint(Vector3.One);
        }

        var h = hand.Placement;
        switch (change)
        {
            case "hand moved": h.LocalPosition = new Vector3(1, 0, 2); break;
            case "hand turned": h.LocalEulerAngles = new Vector3(20, 0, 10); break;
            case "hand scaled": h.LocalScale = new Vector3(0.5f, 1, 3); break;
            case "hand posed": h.SetLocalPose(new Vector3(0, 2, 0), Rotations.FromEuler(0, 45, 0), new Vector3(2, 2, 2)); break;
            case "arm moved": arm.Placement.LocalPosition = new Vector3(-1, 1, 0); break;
            case "arm turned": arm.Placement.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "root scaled": root.Placement.LocalScale = new Vector3(2, 1, 1); break;
            case "hand set in world": h.Position = new Vector3(5, 5, 5); break;
            case "hand turned in world": h.Rotation = Rotations.FromEuler(0, 90, 0); break;
            case "hand moved to the root": hand.SetParent(root, keepWorldPlacement: false); break;
            // The first call keeps the world placement and so rewrites the local position from
            // (0,0,1) to (0,1,1); the second keeps those local values. The hand therefore ends
            // under its old parent but in a new place.
            case "hand moved back under the arm": hand.SetParent(root); hand.SetParent(arm, keepWorldPlacement: false); break;
        }

        // All three are checked whichever one changed: a change must reach everything below it and
        // leave those above it right.
        foreach (var o in new[] { root, arm, hand })
        {
            var expected = Composed(o.Placement);
            var p = o.Placement;
            var why = $"{o.Name} after '{change}'";
            AssertNear(expected, p.LocalToWorld, why);
            Assert.True(Matrix4x4.Invert(expected, out var inverse));
            var point = new Vector3(0.3f, -2, 7);
            // The inverse is checked through a point it maps, with a tolerance ten times wider
            // than the default.
            AssertNear(Vector3.Transform(point, inverse), p.InverseTransformPoint(point), 1e-3f);
            var rotation = Quaternion.Identity;
            for (var q = p; q is not null; q = q.Parent)
            {
                // A quaternion product applies its right side first, so each parent goes on the
                // left while walking up. Scale is left out on purpose of the check: Forward has to
                // follow the turns alone, even under the unevenly scaled arm.
                rotation = q.LocalRotation * rotation;
            }
            AssertNear(Vector3.Transform(Vector3.UnitZ, rotation), p.Forward);
        }
        if (change == "hand set in world")
        {
            // The comparison above only shows that the matrix agrees with the local values; this
            // one shows that the setter chose local values that lead to the requested world point.
            AssertNear(new Vector3(5, 5, 5), h.Position);
        }
    }

    // From the local values alone, with none of the placements' own caches.
    private static Matrix4x4 Composed(Placement p)
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale, then
        // turn, then move, and after that the parent's matrix in the recursion.
        var local = Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return p.Parent is null ? local : local * Composed(p.Parent);
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, string why)
    {
        // Three columns of each row are compared. The fourth is constant (0, 0, 0, 1) in matrices
        // built from scale, turn and move.
        var e = new[] { expected.M11, expected.M12, expected.M13, expected.M21, expected.M22, expected.M23, expected.M31, expected.M32, expected.M33, expected.M41, expected.M42, expected.M43 };
        var a = new[] { actual.M11, actual.M12, actual.M13, actual.M21, actual.M22, actual.M23, actual.M31, actual.M32, actual.M33, actual.M41, actual.M42, actual.M43 };
        for (var i = 0; i < e.Length; i++)
        {
            Assert.True(MathF.Abs(e[i] - a[i]) < 1e-4f, $"{why}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void Activity_follows_the_hierarchy()
    {
        var scene = new HeadlessHost().Scene;
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a);
        var c = scene.CreateObject("c", b);
        a.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        // Switching off an ancestor leaves the object's own flag alone, which is why c becomes
        // active again as soon as it leaves the inactive branch.
        Assert.True(c.ActiveSelf);
        c.SetParent(null);
        Assert.True(c.ActiveInHierarchy);
        // b is a child of a, so this would close a loop; it must be refused with an exception.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_keeps_references_outside_it()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var outside = scene.CreateObject("outside");

        // Built with new rather than by the scene, so the prototype and its parts belong to no
        // scene, and the last assertion checks that copying does not change that.
        var prototype = new SceneObject("runner");
        var stack = new SceneObject("Stack");
        stack.SetParent(prototype);
        var spot = new SceneObject("Spot");
        spot.SetParent(prototype);
        var holder = prototype.Add<Holder>();
        var partner = stack.Add<Holder>();
        holder.target = stack;
        holder.spot = spot.Placement;
        holder.partner = partner;
        holder.items.Add(stack);
        // One list holds a part of the prototype and an object outside it, so the copy must decide
        // for each element: the first is swapped for its copied counterpart, the second kept as it
        // is.
        holder.items.Add(outside);
        holder.route.points = [spot.Placement, outside.Placement];
        holder.route.label = "left";
        holder.counter = 7;

        var copy = scene.Create(prototype);
        var h = copy.Get<Holder>()!;
        var copiedStack = copy.Find("Stack")!;
        Assert.Same(copiedStack, h.target);
        Assert.Same(copy.Find("Spot")!.Placement, h.spot);
        Assert.Same(copiedStack.Get<Holder>(), h.partner);
        Assert.Equal(new[] { copiedStack, outside }, h.items);
        Assert.Same(copy.Find("Spot")!.Placement, h.route.points[0]);
        Assert.Same(outside.Placement, h.route.points[1]);
        Assert.Equal("left", h.route.label);
        Assert.Equal(7, h.counter);

        // The copy's collections are its own.
        h.items.Clear();
        h.route.label = "right";
        Assert.Equal(2, holder.items.Count);
        Assert.Equal("left", holder.route.label);
        Assert.Null(prototype.Scene);
    }

    /// <summary>
    /// Angles are compared as plain numbers, so 360 in place of 0 would fail. Whole turns are added
    /// or removed to land in range: -30 reads back as 330, 390 as 30 and -45 as 315.
    /// </summary>
    [Theory]
    [InlineData(0, -30, 0, 0, 330, 0)]
    [InlineData(0, 390, 0, 0, 30, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(0, 0, -45, 0, 0, 315)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var placement = new SceneObject("o").Placement;
        placement.LocalEulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(ex, ey, ez), placement.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void A_positive_yaw_turns_forward_to_the_right()
    {
        var placement = new SceneObject("o").Placement;
        placement.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, placement.Forward);
        // Setting the angles replaces the earlier yaw. A pitch of 30 gives a forward of about (0,
        // -0.5, 0.87), hence the negative Y.
        placement.EulerAngles = new Vector3(30, 0, 0);
        Assert.True(placement.Forward.Y < 0, "a positive pitch looks down");
    }

    [Fact]
    public void Rounding_goes_half_to_even()
    {
        // Ties go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2. Rounding ties
        // away from zero would give 1, 2, 3, -3, 4.
        Assert.Equal(new[] { 0, 2, 2, -2, 4 }, new[] { 0.5f, 1.5f, 2.5f, -2.5f, 3.5f }.Select(MathX.RoundToInt));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // A NaN in either vector fails too, since no comparison with NaN is true.
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Messages are sent by method name to the behaviours on one object. SendMessage returns how many
/// took the message, and the two nested behaviours record what arrived, so the count can be checked
/// against the actual calls.
/// </summary>
public class MessageTests
{
    private sealed class Pane : Behaviour
    {
        /// <summary>
        /// Both methods write to this one list, so it shows the order of delivery as well as the
        /// arguments.
        /// </summary>
        public readonly List<string> Got = new();

        public void Shatter(System.Numerics.Vector3 point) => Got.Add($"shatter {point.X}");

        public void Ping() => Got.Add("ping");
    }

    /// <summary>
    /// Has Ping but no Shatter, so the same object gives a count of 1 for one message and 2 for the
    /// other.
    /// </summary>
    private sealed class Bystander : Behaviour
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    [Fact]
    public void A_message_reaches_every_behaviour_with_the_method_and_needs_no_receiver()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("pane");
        var pane = o.Add<Pane>();
        var bystander = o.Add<Bystander>();

        Assert.Equal(1, o.SendMessage("Shatter", new System.Numerics.Vector3(2, 0, 0)));
        Assert.Equal(2, o.SendMessage("Ping"));
        // With no taker the result is 0 and nothing is thrown.
        Assert.Equal(0, o.SendMessage("NobodyHasThis", 5));
        // An argument of the wrong type does not reach a one-argument method.
        Assert.Equal(0, o.SendMessage("Shatter", "not a point"));
        // A single shatter entry confirms that the call with the string never ran the method.
        Assert.Equal(new[] { "shatter 2", "ping" }, pane.Got);
        Assert.Equal(1, bystander.Pings);
    }
}
