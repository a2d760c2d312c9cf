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

    // The race levels a route is written for: the camera's rule is the same on every level, these are
    // the courses whose finishes differ (banner across a bridge, pines by the line, runners side by side).
    public static TheoryData<int> Levels() => new(LevelRoutes.Good.Keys.Order());

    [Theory]
    [MemberData(nameof(Levels))]
    public void Through_the_win_turn_the_camera_keeps_clear_sees_its_runner_and_crowns_sit_on_heads(int number)
    {
        using var race = new LevelRace(number, LevelRoutes.Good[number]);
        race.Start();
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
                    var offset = crown.Placement.Position - head.Position;
                    Assert.True(MathF.Abs(offset.Y - crown.aboveHead) < 0.05f && new Vector2(offset.X, offset.Z).Length() < 0.05f,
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

    /// <summary>Whether the segment between two points crosses a renderer's box that stands above the lower end.</summary>
    private static bool Blocks(MeshRenderer renderer, Vector3 eye, Vector3 target)
    {
        var toWorld = renderer.Placement.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var a = Vector3.Transform(target, toLocal);
        var b = Vector3.Transform(eye, toLocal);
        var min = renderer.Mesh!.BoundsMin;
        var max = renderer.Mesh.BoundsMax;
        // Sampled finely enough for boxes a few centimetres thick along a line of a few metres.
        for (var k = 1; k < 400; k++)
        {
            var p = Vector3.Lerp(a, b, k / 400f);
            if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z)
            {
                return true;
            }
        }
        return false;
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
