/*
 * Checks how a route of waypoints becomes the path an AI runner follows, and when a route is
 * refused. Each test alters the rig's route list, index, path or placement before Start, because
 * the path is laid in the first frame. A refused route must leave the earlier path object in
 * place, which the tests check by reference.
 */
using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Paths;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class EnemyPathCreatorTests : FreshLaunch
{
    [Fact]
    public void The_path_runs_through_the_chosen_route_in_order_with_the_waypoint_heights_dropped()
    {
        var rig = new EnemyRig();
        // Added behind the rig's "Main" route, so it gets index 1.
        rig.PathMaker.listOfWayPoints.Add(rig.Route(rig.Path.Owner, "Side", new Vector3(5f, 2f, 0f), new Vector3(8f, -1f, 20f), new Vector3(5f, 4f, 40f)));
        rig.PathMaker.customPathIndex = 1;
        // Lifted, so that flattening into the path object's plane is not the same as flattening to y = 0.
        rig.Path.Owner.Placement.Position = new Vector3(0f, 0.5f, 0f);

        rig.Start();

        var path = rig.Path.Path;
        Assert.Equal(3, path.WaypointCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), path.GetWaypoint(0));
        Assert.Equal(new Vector3(8f, 0f, 20f), path.GetWaypoint(1));
        Assert.Equal(new Vector3(5f, 0f, 40f), path.GetWaypoint(2));
        // Heights are dropped in the path object's own space, so the path lies at the object's
        // height of 0.5; flattening in world space would give 0.
        Assert.Equal(0.5f, rig.Path.GetPointAtDistance(10f).Y, 4);
        Assert.Equal(0, rig.LinesContaining("", LogLevel.Error));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)] // one route: index 1 is just past the end
    [InlineData(7)]
    public void An_index_outside_the_routes_logs_one_error_and_keeps_the_old_path(int index)
    {
        var rig = new EnemyRig();
        var old = new SmoothPath([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 30f)]);
        rig.Path.Path = old;
        rig.PathMaker.customPathIndex = index;

        rig.Start();
        // Further frames show that the error is logged once and not repeated each frame.
        rig.Host.Step(5);

        Assert.Same(old, rig.Path.Path);
        Assert.Equal(1, rig.LinesContaining("customPathIndex", LogLevel.Error));
        Assert.Equal(1, rig.LinesContaining("", LogLevel.Error));
    }

    [Fact]
    public void A_route_with_a_missing_waypoint_is_refused_rather_than_laid_without_it()
    {
        var rig = new EnemyRig();
        // Removes the middle of three waypoints. The two left could still form a path, so the
        // refusal has to come from the gap itself.
        rig.PathMaker.listOfWayPoints[0].points[1] = null;
        var old = rig.Path.Path;

        rig.Start();

        Assert.Same(old, rig.Path.Path);
        Assert.Equal(1, rig.LinesContaining("waypoint 1", LogLevel.Error));
    }

    [Fact]
    public void A_runner_starts_from_the_point_of_its_new_path_nearest_to_where_it_was_placed()
    {
        var rig = new EnemyRig();
        // Set 1.5 to the side of the route, so the nearest point differs from where the runner
        // stands.
        rig.Runner.Placement.Position = new Vector3(1.5f, 0f, 20f);

        rig.Start();

        // The route is straight along z from the origin, so the nearest point is 20 units along it.
        Assert.Equal(20f, rig.Ai.distanceTravelled, 1);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 0f, 20f), rig.Path.GetPointAtDistance(rig.Ai.distanceTravelled)), 1);
    }
}
