using System.Numerics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// What the player sees once a shipped race level is won, through the glide and one whole turn of the
/// camera round the dancing runner: the camera is never inside or against anything drawn, the runner is
/// always in sight, runners who stand still stand apart, and the crown sits on its runner's head.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class FinishPictureTests
{
    // The glide and a whole turn at the rig's 36 degrees a second, with a little to spare.
    private const float WinTurnSeconds = 0.3f + 10.5f;

    // Beyond the camera's near clip (0.3): anything closer is cut open on screen or fills it.
    private const float LeastDistance = 0.5f;

    // Every race level: the finishes differ (banner across a bridge, pines by the line, runners side by side).
    public static TheoryData<int> Levels() => ShippedContent.RaceLevels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Through_the_win_turn_the_camera_keeps_clear_sees_its_runner_and_crowns_sit_on_heads(int number)
    {
        using var race = new LevelRace(number);
        race.Start(withBot: true);
        Assert.True(race.RunToOutcome(60f) && race.Completed, $"level {number}: not completed");
        var camera = race.Player.Owner.GetInChildren<CameraSettings>()!._camera!.Placement;
        var runner = race.Player.Owner;
        var crowns = race.Level.crowns;
        var worstGap = float.PositiveInfinity;
        var worstWhat = "";

        for (var frame = 0; frame < WinTurnSeconds * 60f; frame++)
        {
            race.Host.Step();
            var eye = camera.Position;
            var chest = runner.Placement.Position + new Vector3(0f, 1.1f, 0f);
            foreach (var renderer in race.Scene.Rendering.Renderers)
            {
                if (renderer.Mesh is null || IsUnder(renderer.Owner, runner))
                {
                    continue;
                }
                var gap = DistanceToBox(renderer, eye);
                if (gap < worstGap)
                {
                    worstGap = gap;
                    worstWhat = $"{Path(renderer.Owner)} at frame {frame}, camera at {eye}";
                }
                Assert.False(Blocks(renderer, eye, chest),
                    $"level {number}, frame {frame}: {Path(renderer.Owner)} stands between the camera at {eye} and the runner at {runner.Placement.Position}");
            }
            foreach (var crown in crowns)
            {
                if (crown.Owner.ActiveInHierarchy && crown.head is { } head)
                {
                    // Along the head's own up: the sad pose tilts the head, and the crown with it.
                    var offset = crown.Placement.Position - head.Position;
                    Assert.True(Vector3.Distance(offset, head.Up * crown.aboveHead) < 0.05f,
                        $"level {number}, frame {frame}: {Path(crown.Owner)} is {offset} off its head");
                }
            }
        }
        Assert.True(worstGap >= LeastDistance, $"level {number}: the camera came {worstGap:0.00} m from {worstWhat}");

        // Runners that stand still at the end stand apart.
        var standing = new List<Vector3> { runner.Placement.Position };
        foreach (var enemy in race.Enemies)
        {
            if (!enemy.startRunning && enemy.Placement.Position.Y > -0.5f)
            {
                standing.Add(enemy.Placement.Position);
            }
        }
        for (var i = 0; i < standing.Count; i++)
        {
            for (var j = i + 1; j < standing.Count; j++)
            {
                var apart = new Vector2(standing[i].X - standing[j].X, standing[i].Z - standing[j].Z).Length();
                Assert.True(apart >= FinishSpacing.Gap - 0.01f, $"level {number}: runners at {standing[i]} and {standing[j]} stand {apart:0.00} m apart");
            }
        }
    }

    /// <summary>World distance from a point to a renderer's box (0 inside).</summary>
    private static float DistanceToBox(MeshRenderer renderer, Vector3 point)
    {
        var toWorld = renderer.Placement.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var local = Vector3.Transform(point, toLocal);
        var nearest = Vector3.Clamp(local, renderer.Mesh!.BoundsMin, renderer.Mesh.BoundsMax);
        return Vector3.Distance(point, Vector3.Transform(nearest, toWorld));
    }

    /// <summary>Whether the segment between two points crosses a renderer's box, its last 1/400 at either end aside.</summary>
    private static bool Blocks(MeshRenderer renderer, Vector3 eye, Vector3 target)
    {
        var toWorld = renderer.Placement.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var a = Vector3.Transform(target, toLocal);
        var d = Vector3.Transform(eye, toLocal) - a;
        var min = renderer.Mesh!.BoundsMin;
        var max = renderer.Mesh.BoundsMax;
        // The part of the segment inside the box's open interior, clipped axis by axis; the ends stay
        // out, as the runner's chest and the camera's eye sit just off whatever they touch.
        var enter = 1f / 400f;
        var leave = 399f / 400f;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-7f)
            {
                if (a[axis] <= min[axis] || a[axis] >= max[axis])
                {
                    return false;
                }
                continue;
            }
            var t0 = (min[axis] - a[axis]) / d[axis];
            var t1 = (max[axis] - a[axis]) / d[axis];
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
            if (enter >= leave)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }
        return false;
    }

    private static string Path(SceneObject obj) => obj.Parent is null ? obj.Name : $"{Path(obj.Parent)}/{obj.Name}";
}
