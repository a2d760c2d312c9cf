/*
 * Checks rays, overlap spheres, collider bounds and layer masks against small scenes with
 * positions worked out by hand. The scene tests build their own host and query it without stepping
 * it, so the answers have to follow from the placements as they stand at the call. Distances and
 * points are compared to four decimals, since the shapes' surfaces are computed in floats.
 */
using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: the ray cases shift 1 by them, so layer 8 becomes bit value 256.
    /// </summary>
    const int PaneLayer = 8;
    const int PostLayer = 3;

    /// <summary>
    /// Target name, expected distance and expected normal for a ray from the origin along +z to an
    /// object centred at z = 5. A half extent or radius of 0.5 gives 4.5; the capsule lying along
    /// the ray reaches 1 from its centre, which gives 4. The sphere scaled by 2 in y alone is also
    /// met at 4, so its radius grows to 1 in every direction.
    /// </summary>
    public static TheoryData<string, float, Vector3> Targets => new()
    {
        { "box", 4.5f, -Vector3.UnitZ },
        // Face-on at 30°: the near face is 0.5 / cos 30° in front of the centre along the ray.
        { "turned box", 5f - 0.5f / MathF.Cos(MathF.PI / 6f), new Vector3(-0.5f, 0f, -MathF.Sqrt(3f) / 2f) },
        { "sphere", 4.5f, -Vector3.UnitZ },
        { "upright capsule", 4.5f, -Vector3.UnitZ },
        { "capsule along the ray", 4f, -Vector3.UnitZ },
        { "scaled sphere", 4f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_ray_meets_each_shape_at_its_surface(string target, float distance, Vector3 normal)
    {
        var host = Host();
        var o = host.Scene.CreateObject(target);
        o.Placement.Position = new Vector3(0f, 0f, 5f);
        Collider collider = target switch
        {
            "box" => o.Add<BoxCollider>(),
            "turned box" => o.Add<BoxCollider>(),
            "sphere" => o.Add<SphereCollider>(),
            "upright capsule" => o.Add<CapsuleCollider>(),
            "capsule along the ray" => o.Add<CapsuleCollider>(),
            _ => o.Add<SphereCollider>(),
        };
        if (target == "turned box")
        {
            o.Placement.EulerAngles = new Vector3(0f, 30f, 0f);
        }
        if (collider is CapsuleCollider capsule && target == "capsule along the ray")
        {
            // Lays the capsule's long axis along z, so the ray meets its round end instead of its
            // side.
            capsule.Direction = 2;
        }
        if (target == "scaled sphere")
        {
            o.Placement.LocalScale = new Vector3(1f, 2f, 1f);
        }

        // The direction has length 3 on purpose: the expected distances are in world units, so a
        // hit at 4.5 must not come back as 1.5.
        Assert.True(host.Scene.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), out var hit, 10f, LayerMask.All));

        Assert.Same(collider, hit.Collider);
        Assert.Same(o, hit.SceneObject);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 0f, distance), hit.Point), 4);
        Assert.Equal(0f, Vector3.Distance(normal, hit.Normal), 4);
    }

    /// <summary>
    /// The post's near face is at 2.5 and the pane's at 4.9, which is why lengths of 2 and 4 fall
    /// short of them. A mask of -1 has all bits set, and a null name means that no hit is expected.
    /// </summary>
    [Theory]
    [InlineData("all layers", -1, 10f, true, "post")]
    [InlineData("panes only", 1 << PaneLayer, 10f, true, "pane")]
    [InlineData("too short for the pane", 1 << PaneLayer, 4f, true, null)]
    [InlineData("posts only, long enough", 1 << PostLayer, 10f, true, "post")]
    [InlineData("posts only, too short", 1 << PostLayer, 2f, true, null)]
    [InlineData("no layer", 0, 10f, true, null)]
    [InlineData("triggers looked through", -1, 10f, false, "pane")]
    public void A_ray_finds_the_nearest_collider_within_its_mask_and_length(string _, int bits, float length, bool hitTriggers, string? expected)
    {
        var host = Host();
        // The ray starts inside the runner's own box, which it never reports.
        var runner = Box(host.Scene, "runner", Vector3.Zero, Vector3.One);
        // Sharing the pane's layer keeps the runner inside the "panes only" mask, so the mask
        // can't be what hides it from the ray.
        runner.Layer = PaneLayer;
        var pane = Box(host.Scene, "pane", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f));
        pane.Layer = PaneLayer;
        var post = Box(host.Scene, "post", new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 1f), trigger: true);
        post.Layer = PostLayer;

        var found = host.Scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, length, new LayerMask(bits), hitTriggers);

        Assert.Equal(expected is not null, found);
        // The hit is read only after a find, because a miss has no object to name.
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void A_ray_sees_an_object_where_game_code_just_put_it()
    {
        var host = Host();
        var pane = Box(host.Scene, "pane", new Vector3(0f, 0f, 5f), Vector3.One);
        var physics = host.Scene.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, LayerMask.All));

        // The box now spans x from 2.5 to 3.5, clear of the ray along x = 0. No step runs in
        // between, so a query that relied on positions from the last step would still hit.
        pane.Placement.Position = new Vector3(3f, 0f, 5f);

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var miss, 10f, LayerMask.All));
        Assert.Null(miss.Collider);
        // The next ray is aimed at the pane's new place, so only the disabled collider can make it
        // miss.
        pane.Get<Collider>()!.IsEnabled = false;
        Assert.False(physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, out _, 10f, LayerMask.All));
    }

    /// <summary>
    /// The boxes at 1.2 have their near faces 0.7 from the origin, inside the radius of 1, while
    /// the far one starts at 2.5. That leaves layer and trigger flag to decide among the three.
    /// </summary>
    [Fact]
    public void An_overlap_sphere_lists_what_it_reaches_on_the_masked_layers()
    {
        var host = Host();
        var near = Box(host.Scene, "near", new Vector3(1.2f, 0f, 0f), Vector3.One);
        var trigger = Box(host.Scene, "trigger", new Vector3(-1.2f, 0f, 0f), Vector3.One, trigger: true);
        var other = Box(host.Scene, "other layer", new Vector3(0f, 1.2f, 0f), Vector3.One);
        other.Layer = 5;
        Box(host.Scene, "far", new Vector3(0f, 0f, 3f), Vector3.One);
        // Starts with a stale entry: the query has to clear the list, or "near" would appear
        // twice.
        var results = new List<Collider> { near.Get<Collider>()! };

        var count = host.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.FromLayers(0));

        Assert.Equal(2, count);
        Assert.Equal(["near", "trigger"], results.Select(c => c.Name));
        // Reuses the filled list, now with every layer let in and triggers left out.
        host.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.All, hitTriggers: false);
        Assert.Equal(["near", "other layer"], results.Select(c => c.Name));
    }

    [Fact]
    public void Bounds_follow_the_object_its_turn_and_its_scale()
    {
        var host = Host();
        var parent = host.Scene.CreateObject("parent");
        var o = Box(host.Scene, "plank", Vector3.Zero, new Vector3(2f, 1f, 1f));
        o.SetParent(parent, keepWorldPlacement: false);
        o.Placement.LocalScale = new Vector3(1f, 1f, 3f);
        o.Placement.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var box = o.Get<BoxCollider>()!;
        box.Center = new Vector3(0f, 0f, 1f);

        // Moved last, after the child is set up, so the bounds must pick up a change in the parent
        // alone. The box centre lands at x = 10 + 3 = 13, and 1.5 to either side gives 11.5 and
        // 14.5.
        parent.Placement.Position = new Vector3(10f, 0f, 0f);

        // Size 2 x 1 x 3 after scale; the quarter turn lays the 3 along x and the 2 along z; the centre offset goes 3 along +x.
        var bounds = box.Bounds;
        Assert.Equal(0f, Vector3.Distance(new Vector3(11.5f, -0.5f, -1f), bounds.Min), 4);
        Assert.Equal(0f, Vector3.Distance(new Vector3(14.5f, 0.5f, 1f), bounds.Max), 4);
    }

    [Fact]
    public void A_layer_mask_holds_the_layers_it_was_made_from()
    {
        // Layers 0 and 31 are the ends of the range. C# wraps shift counts for a 32-bit int, so an
        // unchecked shift by 32 would land on layer 0 and one by -1 on layer 31; with both set,
        // Contains would wrongly answer true for those numbers.
        var mask = LayerMask.FromLayers(0, 8, 31);

        Assert.True(mask.Contains(0) && mask.Contains(8) && mask.Contains(31));
        Assert.False(mask.Contains(1) || mask.Contains(-1) || mask.Contains(32));
        Assert.True(LayerMask.All.Contains(17));
        Assert.False(LayerMask.None.Contains(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(32));
    }
}
