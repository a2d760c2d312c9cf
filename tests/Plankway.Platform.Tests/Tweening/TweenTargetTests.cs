/*
 * Checks what each kind of tween writes to its target: world and local position, height, scale and
 * alpha. Hosts here run at 0.05 s a frame, so a 0.2 s tween takes four steps and its midpoint
 * falls on a frame that can be checked by hand. Most movement tests share a child under an offset,
 * scaled parent, which makes world and local values differ and exposes a mix-up between them.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using Plankway.Platform.Tweening;

namespace Plankway.Platform.Tests.Tweening;

public class TweenTargetTests
{
    /// <summary>
    /// The least a component needs to take part in an alpha tween: a plain stored value, starting
    /// opaque, with no renderer involved.
    /// </summary>
    private sealed class Tint : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// The child's world position is the parent's offset plus twice its local one: (10, 5, 0) + 2 *
    /// (1, 1, 1) = (12, 7, 2). The expected values in the tests rest on these numbers.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Child) ChildOfMovedParent()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var parent = host.Scene.CreateObject("parent");
        parent.Placement.Position = new Vector3(10f, 5f, 0f);
        parent.Placement.LocalScale = new Vector3(2f);
        var child = host.Scene.CreateObject("child", parent);
        child.Placement.LocalPosition = new Vector3(1f, 1f, 1f);
        return (host, child);
    }

    [Fact]
    public void Position_tweens_reach_their_world_and_local_targets()
    {
        var (host, child) = ChildOfMovedParent();
        var tweens = host.Scene.Tweens;
        tweens.Position(child, new Vector3(0f, 0f, 3f), 0.2f);
        host.Step(2);
        // The midpoint of (12, 7, 2) and (0, 0, 3); a tween working in local space would miss it.
        AssertNear(new Vector3(6f, 3.5f, 2.5f), child.Placement.Position); // half way in world space
        host.Step(2);
        AssertNear(new Vector3(0f, 0f, 3f), child.Placement.Position);

        tweens.LocalPosition(child, new Vector3(2f, 2f, 2f), 0.2f);
        host.Step(4);
        Assert.Equal(new Vector3(2f, 2f, 2f), child.Placement.LocalPosition);
    }

    [Fact]
    public void Height_tweens_change_only_y_and_leave_x_and_z_to_others()
    {
        var (host, child) = ChildOfMovedParent();
        var tweens = host.Scene.Tweens;
        tweens.Height(child, -2f, 0.2f);
        host.Step(2);
        // Something else moves the gate sideways mid-tween; the tween keeps that.
        var p = child.Placement.Position;
        // Only x is changed from outside, so a tween that wrote back its whole starting position
        // would undo the move to 50.
        child.Placement.Position = new Vector3(50f, p.Y, p.Z);
        host.Step(2);
        AssertNear(new Vector3(50f, -2f, 2f), child.Placement.Position);

        tweens.LocalHeight(child, 200f, 0.2f);
        host.Step(4);
        Assert.Equal(200f, child.Placement.LocalPosition.Y);
        // World x 50 becomes local (50 - 10) / 2 = 20, and world z 2 becomes 1; the local height
        // tween must leave both alone.
        Assert.Equal(20f, child.Placement.LocalPosition.X, 4);
        Assert.Equal(1f, child.Placement.LocalPosition.Z, 4);
    }

    [Fact]
    public void Scale_tween_reaches_its_local_scale_exactly()
    {
        var (host, child) = ChildOfMovedParent();
        host.Scene.Tweens.Scale(child, new Vector3(2f, 3f, 4f), 0.2f);
        host.Step(2);
        // Half way from the child's starting scale of 1 on each axis; the parent's scale of 2
        // plays no part.
        AssertNear(new Vector3(1.5f, 2f, 2.5f), child.Placement.LocalScale);
        host.Step(2);
        Assert.Equal(new Vector3(2f, 3f, 4f), child.Placement.LocalScale);
    }

    [Fact]
    public void Alpha_tween_fades_the_renderer_s_own_material_and_everything_below_leaving_the_shared_material()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var scene = host.Scene;
        var shared = new Material("glass") { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var piece = scene.CreateObject("piece");
        var renderer = piece.Add<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var tint = piece.Add<Tint>();
        var label = scene.CreateObject("label", piece);
        // The label is inactive, yet the fade has to reach its text as well.
        label.SetActive(false);
        var text = label.Add<Text3D>();
        var neighbour = scene.CreateObject("neighbour").Add<MeshRenderer>();
        neighbour.SharedMaterial = shared;

        scene.Tweens.Alpha(piece, 0.25f, 0.1f);
        host.Step();
        // Half way from 1 to 0.25 is 0.625, after one of the two frames.
        Assert.Equal(0.625f, renderer.Material.Color.a, 4);
        Assert.True(renderer.Material.Transparent, "a fading material blends");
        host.Step();

        Assert.True(renderer.HasOwnMaterial);
        Assert.NotSame(shared, renderer.Material);
        // Only the alpha differs from the shared colour; red, green and blue are carried over.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), renderer.Material.Color);
        Assert.Equal(0.25f, tint.Alpha);
        Assert.Equal(0.25f, text.Color.a);
        Assert.Equal(1f, text.Color.r);
        // The template's material and the other copy that shares it are untouched.
        Assert.Equal(1f, shared.Color.a);
        Assert.False(shared.Transparent);
        Assert.False(neighbour.HasOwnMaterial);
        Assert.Same(shared, neighbour.SharedMaterial);
    }

    [Fact]
    public void Alpha_tween_starts_from_the_current_alpha()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var o = host.Scene.CreateObject("ui");
        var tint = o.Add<Tint>();
        tint.Alpha = 0.5f;
        host.Scene.Tweens.Alpha(o, 1f, 0.1f);
        host.Step();
        // 0.75 lies half way from 0.5 to 1. A tween that took 1 as its starting point would
        // already read 1 here.
        Assert.Equal(0.75f, tint.Alpha, 4);
        host.Step();
        Assert.Equal(1f, tint.Alpha);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // For positions that pass through the parent's offset and scale, where rounding rules out
        // exact equality. A NaN distance fails too, since the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
