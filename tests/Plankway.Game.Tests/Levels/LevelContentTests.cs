/*
 * Creates each shipped race level from its template in a headless host's scene and inspects the
 * resulting object tree. The host is never stepped, so positions are those the level starts with.
 * Each test gathers components from the level's root and checks them against one another and
 * against the references held by Level: crowns with runners, the finish line with its trigger,
 * grounds with starting places, routes with riders. A joystick level is not covered, since the
 * level numbers come from the race levels only.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>What every shipped race level must hold for the game to play it, read from the level as the catalogue creates it.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class LevelContentTests : FreshLaunch
{
    private readonly HeadlessHost _host = new();

    public LevelContentTests()
    {
        // Create loads its template through the scene's content, so this must be set before any
        // test body runs. xUnit builds a new instance, and so a new host, for each level number.
        _host.Scene.Content = ShippedContent.Open();
    }

    public static TheoryData<int> Levels() => ShippedContent.RaceLevels();

    private SceneObject Create(int number) => _host.Scene.Create(_host.Scene.Content.LoadTemplate(ShippedContent.LevelName(number)));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_runner_has_its_crown_in_the_level_list(int number)
    {
        var root = Create(number);
        var level = root.Get<Level>();
        Assert.NotNull(level);
        Assert.Equal($"Level_{number}", root.Name);

        var players = new List<PlayerController>();
        root.GetAllInChildren(players);
        var enemies = new List<EnemyAI>();
        root.GetAllInChildren(enemies);
        Assert.Single(players);
        Assert.InRange(enemies.Count, 2, 3);

        // The player's crown plus one for each of the two or three AI runners, so three or four
        // are expected in the level's list.
        var runnerCrowns = new List<SceneObject?> { players[0].crown };
        foreach (var enemy in enemies)
        {
            runnerCrowns.Add(enemy.crown);
        }
        var listed = new List<SceneObject>();
        // The level lists crown components while the runners refer to crown objects, so owners are
        // collected to make the two comparable.
        foreach (var crown in level.crowns)
        {
            Assert.NotNull(crown);
            listed.Add(crown.Owner);
        }
        // Equal counts rule out a crown in the list that belongs to no runner; the loop below then
        // looks each runner's crown up.
        Assert.Equal(runnerCrowns.Count, listed.Count);
        foreach (var crown in runnerCrowns)
        {
            Assert.NotNull(crown);
            Assert.Contains(crown, listed);
            Assert.NotNull(crown.Get<CrownController>());
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finish_line_has_its_volume_and_the_target_is_in_the_level(int number)
    {
        var root = Create(number);
        var level = root.Get<Level>()!;

        Assert.NotNull(level.finishLine);
        var volumes = new List<Collider>();
        level.finishLine.Owner.GetAllInChildren(volumes);
        // The volume is found by its tag among the finish line's colliders, and the FinishLine
        // component is expected on that same object.
        var line = volumes.Find(c => c.CompareTag("finishline"));
        Assert.NotNull(line);
        Assert.True(line.IsTrigger);
        var effects = line.Owner.Get<FinishLine>()!.pillarParticleEffect;
        Assert.NotEmpty(effects);
        Assert.DoesNotContain(null, effects);

        Assert.NotNull(level._targetWinObject);
        // A reference could be set and still point outside the level, so the parent chain is
        // checked as well.
        Assert.True(IsInside(level._targetWinObject, root), "the target-win object is not part of the level");
        // The progress bar runs from the start to the target: it must lie ahead of the runner.
        Assert.True(level._targetWinObject.Placement.Position.Z > 20f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Ground_volumes_never_touch_and_every_runner_starts_on_one(int number)
    {
        var root = Create(number);
        var colliders = new List<Collider>();
        root.GetAllInChildren(colliders);
        var grounds = colliders.FindAll(c => c.CompareTag("ground"));
        Assert.True(grounds.Count >= 2, "a level has at least a start and a finish island");
        // A runner leaving one ground while inside another would think itself over water, so none overlap.
        for (var i = 0; i < grounds.Count; i++)
        {
            Assert.True(grounds[i].IsTrigger);
            // Starting at i + 1 takes each pair once and never compares a ground with itself:
            // three grounds give 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < grounds.Count; j++)
            {
                Assert.False(grounds[i].Bounds.Intersects(grounds[j].Bounds), $"ground volumes {i} and {j} touch");
            }
        }

        var runners = colliders.FindAll(c => c.CompareTag("Player") || c.CompareTag("Enemy"));
        // One tagged collider per crown: an extra collider tagged as a runner, or a runner without
        // its tag, breaks the match.
        Assert.Equal(root.Get<Level>()!.crowns.Count, runners.Count);
        foreach (var runner in runners)
        {
            // Exactly one ground must overlap the runner's collider; none would mean a start over
            // the water.
            Assert.Single(grounds, g => g.Bounds.Intersects(runner.Bounds));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_colour_theme_part_has_the_level_shade_and_every_route_runs_past_the_finish(int number)
    {
        var root = Create(number);
        var level = root.Get<Level>()!;
        var themed = new List<ColorChanger>();
        root.GetAllInChildren(themed);
        Assert.NotEmpty(themed);
        // The level's one shade index is used on lists of different lengths, so it must fit every
        // part. With four materials the highest valid index is 3, and a part with an empty list
        // fails.
        foreach (var part in themed)
        {
            // A model takes a material for the shade, a camera's sky a colour.
            Assert.InRange(level.colorShadeIndex, 0, (part.is3dModel ? part.materials.Length : part.colors.Length) - 1);
        }
        // At least one part must take a plain colour, as the camera's sky does.
        Assert.Contains(themed, part => !part.is3dModel);

        var routes = new List<EnemyPathCreator>();
        root.GetAllInChildren(routes);
        var enemies = new List<EnemyAI>();
        root.GetAllInChildren(enemies);
        Assert.Equal(enemies.Count, routes.Count);
        var finishZ = level.finishLine!.Position.Z;
        foreach (var route in routes)
        {
            // The index picks which of the route's waypoint lists is in use; only that list is
            // checked below.
            Assert.InRange(route.customPathIndex, 0, route.listOfWayPoints.Count - 1);
            var points = route.listOfWayPoints[route.customPathIndex].points;
            Assert.True(points.Length >= 2);
            foreach (var point in points)
            {
                Assert.NotNull(point);
                Assert.True(IsInside(point.Owner, root));
            }
            // The runner riding it starts where the route starts, and the route carries it over the line.
            var rider = enemies.Find(e => ReferenceEquals(e.pathCreator, route.pathCreator))!;
            Assert.NotNull(rider);
            // Half a unit of slack is allowed between the runner's place and the first waypoint.
            Assert.True((rider.Placement.Position - points[0]!.Position).Length() < 0.5f);
            Assert.True(points[^1]!.Position.Z > finishZ + 3f);
            // With Stop the last waypoint is where the ride ends, which is why it has to lie more
            // than 3 units beyond the line.
            Assert.Equal(Platform.Paths.EndOfPathInstruction.Stop, rider.endOfPathInstruction);
        }
    }

    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        // The walk begins at the object itself, so the root counts as inside; it gives up when an
        // object has no parent.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

}
