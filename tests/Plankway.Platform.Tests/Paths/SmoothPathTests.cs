/*
 * Checks the smooth path built from waypoints, both as bare geometry and as a component placed in
 * a scene. Tests of the component go mostly through MakePath, which sets up a headless host,
 * places an object, builds the path on it and then asks for points, directions, rotations and
 * nearest distances in world space. Others construct SmoothPath directly to look at its vertices
 * or at what the constructor refuses. The nested classes group the tests by subject and share the
 * tolerance checks and the Zigzag waypoints. A rule runs through them: waypoint heights are
 * dropped and the path lies in the plane of its object.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Paths;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Paths;

public sealed class SmoothPathTests
{
    /// <summary>
    /// Default tolerance in world units. Checks that depend on a path's length mostly use 2e-3
    /// instead, because the length comes from a sampled curve.
    /// </summary>
    const float Near = 1e-3f;

    /// <summary>
    /// The object is positioned before BuildPath because waypoints are world positions that are
    /// stored relative to the object. Moving it afterwards would carry the finished path along. For
    /// example, an object at (0, 2, 0) with the waypoint (3, 9, 4) gives a path at (3, 2, 4).
    /// Component errors are rethrown so that a failure inside the component fails the test.
    /// </summary>
    static (HeadlessHost Host, SmoothPathComponent Path) MakePath(Vector3 objectPosition, params Vector3[] waypoints)
    {
        var host = new HeadlessHost();
        host.Scene.RethrowComponentErrors = true;
        var o = host.Scene.CreateObject("path");
        o.Placement.Position = objectPosition;
        var path = o.Add<SmoothPathComponent>();
        path.BuildPath(waypoints);
        return (host, path);
    }

    /// <summary>Ten units along +Z at height 2, from waypoints at other heights.</summary>
    static SmoothPathComponent Straight() =>
        MakePath(new Vector3(0f, 2f, 0f), new Vector3(0f, 7f, 0f), new Vector3(0f, -3f, 10f)).Path;

    /// <summary>
    /// Compares by straight distance, so the tolerance is a radius and not a limit per axis. A NaN
    /// in either vector makes the comparison false and fails the test.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Near)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// As with AssertNear, a NaN fails here, since no comparison with NaN is true.
    /// </summary>
    static void Close(float expected, float actual, float tolerance)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} within {tolerance}, got {actual}");
    }

    /// <summary>
    /// Uneven on purpose of coverage: in the flat, the third leg is only about 0.71 long between
    /// legs of 4.2 and 7.1, and the heights vary so that a path that kept them would be caught. The
    /// straight legs add up to about 23.7 units.
    /// </summary>
    static readonly Vector3[] Zigzag =
    [
        new(0f, 0f, 0f), new(2f, 1f, 3f), new(-1f, 0f, 6f), new(-1.5f, 2f, 6.5f), new(3f, 0f, 12f), new(3f, 0f, 20f),
    ];

    public sealed class Distances
    {
        [Fact]
        public void A_straight_path_is_as_long_as_its_waypoints_are_apart_and_runs_at_the_objects_height()
        {
            var path = Straight();

            // The waypoints differ by 10 in height as well as in Z, so a length that counted
            // height would come out near 14.1.
            Close(10f, path.Length, 2e-3f);
            AssertNear(new Vector3(0f, 2f, 5f), path.GetPointAtDistance(5f, EndOfPathInstruction.Stop));
            AssertNear(new Vector3(0f, 2f, 0f), path.GetPointAtDistance(0f, EndOfPathInstruction.Stop));
            AssertNear(new Vector3(0f, 2f, 7.25f), path.GetPointAtDistance(7.25f, EndOfPathInstruction.Stop));
        }

        /// <summary>
        /// Loop wraps by the length: -47 + 5 × 10 = 3, and exactly 10 is already the start again.
        /// Reverse repeats every 20, out and back: 35 becomes 15, which is 5 into the way back, so
        /// z = 5, while exactly 10 is still the far end. Stop clamps to 0 and 10. NaN and infinity
        /// have no place on the path and must give the start rather than a NaN position.
        /// </summary>
        [Theory]
        [InlineData(12f, EndOfPathInstruction.Loop, 2f)]
        [InlineData(12f, EndOfPathInstruction.Reverse, 8f)]
        [InlineData(12f, EndOfPathInstruction.Stop, 10f)]
        [InlineData(-2f, EndOfPathInstruction.Loop, 8f)]
        [InlineData(-2f, EndOfPathInstruction.Reverse, 2f)]
        [InlineData(-2f, EndOfPathInstruction.Stop, 0f)]
        [InlineData(10f, EndOfPathInstruction.Loop, 0f)]
        [InlineData(10f, EndOfPathInstruction.Reverse, 10f)]
        [InlineData(20f, EndOfPathInstruction.Reverse, 0f)]
        [InlineData(35f, EndOfPathInstruction.Reverse, 5f)]
        [InlineData(47f, EndOfPathInstruction.Loop, 7f)]
        [InlineData(-47f, EndOfPathInstruction.Loop, 3f)]
        [InlineData(1e9f, EndOfPathInstruction.Stop, 10f)]
        [InlineData(float.NaN, EndOfPathInstruction.Loop, 0f)]
        [InlineData(float.PositiveInfinity, EndOfPathInstruction.Reverse, 0f)]
        public void Distances_beyond_the_ends_follow_the_rule(float distance, EndOfPathInstruction rule, float expectedZ)
        {
            var point = Straight().GetPointAtDistance(distance, rule);

            // The tolerance is that of the length, because wrapped distances depend on a length
            // that is only approximately 10.
            AssertNear(new Vector3(0f, 2f, expectedZ), point, 2e-3f);
        }

        /// <summary>
        /// Under Reverse the sign flips on the way back. A distance of 12 is 2 into the return; -2
        /// is the same as 18 in the cycle of 20, also on the return, although it lies at z = 2.
        /// Stop keeps the direction of the last stretch beyond the end.
        /// </summary>
        [Theory]
        [InlineData(5f, EndOfPathInstruction.Reverse, 1f)]
        [InlineData(12f, EndOfPathInstruction.Reverse, -1f)]
        [InlineData(-2f, EndOfPathInstruction.Reverse, -1f)]
        [InlineData(12f, EndOfPathInstruction.Loop, 1f)]
        [InlineData(12f, EndOfPathInstruction.Stop, 1f)]
        public void The_direction_is_the_way_of_travel(float distance, EndOfPathInstruction rule, float expectedZ)
        {
            AssertNear(new Vector3(0f, 0f, expectedZ), Straight().GetDirectionAtDistance(distance, rule));
        }

        [Fact]
        public void Vertices_are_evenly_spaced_along_a_winding_path()
        {
            var path = new SmoothPath(Zigzag);

            // Guards the loop below, which would pass without checking anything on a path with too
            // few vertices.
            Assert.True(path.VertexCount > 100, $"only {path.VertexCount} vertices");
            for (var i = 1; i < path.VertexCount; i++)
            {
                var step = Vector3.Distance(path.GetVertex(i - 1), path.GetVertex(i));
                Assert.InRange(step, 0.05f, 0.25f);
                // A vertex's stored distance must be the running sum of the straight steps between
                // vertices, so that interpolating between two stored distances matches the ground
                // covered.
                Close(path.GetVertexDistance(i - 1) + step, path.GetVertexDistance(i), 2e-4f);
            }
        }

        [Fact]
        public void Points_at_increasing_distances_are_that_far_apart_along_the_curve()
        {
            var (_, path) = MakePath(Vector3.Zero, Zigzag);

            var walked = 0f;
            var previous = path.GetPointAtDistance(0f, EndOfPathInstruction.Stop);
            // The running total is compared, not the single step, so small spacing errors that
            // lean one way build up over the whole walk and show.
            for (var d = 0.01f; d <= path.Length; d += 0.01f)
            {
                var point = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
                walked += Vector3.Distance(previous, point);
                previous = point;
                Close(d, walked, 0.01f);
            }
        }
    }

    public sealed class Shape
    {
        [Fact]
        public void The_curve_passes_through_every_waypoint_in_order_in_the_flat()
        {
            var (_, path) = MakePath(Vector3.Zero, Zigzag);

            // Starts below zero because the first waypoint lies at distance 0 and the order check
            // is strict.
            var previousDistance = -1f;
            foreach (var waypoint in Zigzag)
            {
                var flat = waypoint with { Y = 0f };
                // The waypoint goes in with its height, while the answer is compared with its
                // flattened form: the search must ignore Y.
                var distance = path.GetClosestDistanceAlongPath(waypoint);
                AssertNear(flat, path.GetPointAtDistance(distance, EndOfPathInstruction.Stop));
                Assert.True(distance > previousDistance, $"{waypoint} comes at {distance}, before {previousDistance}");
                previousDistance = distance;
            }
            // The variable now holds the last waypoint's distance, which has to be the end of the
            // path.
            Close(path.Length, previousDistance, 2e-3f);
        }

        [Fact]
        public void A_short_turn_after_a_long_straight_does_not_loop_or_overshoot()
        {
            // A leg of 30 is followed by legs of about 1.4 and 1. A curve that carried the long
            // leg's pace into the turn would swing far outside the waypoints, so the bounds below
            // leave at most 0.2 beyond their extent.
            var path = new SmoothPath([new(0f, 0f, 0f), new(0f, 0f, 30f), new(1f, 0f, 31f), new(2f, 0f, 31f)]);

            for (var i = 0; i < path.VertexCount; i++)
            {
                var v = path.GetVertex(i);
                Assert.InRange(v.X, -0.1f, 2.01f);
                Assert.InRange(v.Z, -0.01f, 31.2f);
            }
        }

        [Fact]
        public void The_curve_has_no_corner_at_a_waypoint()
        {
            // Corners of 90, 45 and 76 degrees between the straight legs.
            Vector3[] corners = [new(0f, 0f, 0f), new(3f, 0f, 3f), new(0f, 0f, 6f), new(0f, 0f, 9f), new(4f, 0f, 10f)];
            var (_, path) = MakePath(Vector3.Zero, corners);

            for (var i = 1; i < corners.Length - 1; i++)
            {
                var at = path.GetClosestDistanceAlongPath(corners[i]);
                // The samples straddle the waypoint by 0.04 units in all. A real corner would show
                // its full 45 degrees or more however close they are, while a rounded one turns
                // only a little over so short a stretch.
                var before = path.GetDirectionAtDistance(at - 0.02f, EndOfPathInstruction.Stop);
                var after = path.GetDirectionAtDistance(at + 0.02f, EndOfPathInstruction.Stop);
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // returns NaN; the clamp prevents that.
                var turn = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * MathX.Rad2Deg;
                Assert.True(turn < 3f, $"the path turns {turn} degrees through waypoint {i}");
                Close(1f, after.Length(), 2e-3f);
            }
        }

        /// <summary>
        /// Yaw is measured from +Z towards +X and reported as 270 rather than -90 for -X. The last
        /// case climbs 5 units, yet pitch must stay 0 because the height is dropped.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, 10f, 0f)]
        [InlineData(10f, 0f, 0f, 90f)]
        [InlineData(0f, 0f, -10f, 180f)]
        [InlineData(-10f, 0f, 0f, 270f)]
        [InlineData(10f, 5f, 10f, 45f)]
        public void The_rotation_faces_along_the_path_with_world_up(float x, float y, float z, float expectedYaw)
        {
            // The first zero is the object's position, the second the first waypoint.
            var (_, path) = MakePath(Vector3.Zero, Vector3.Zero, new Vector3(x, y, z));

            var rotation = path.GetRotationAtDistance(3f, EndOfPathInstruction.Stop);

            var euler = Rotations.ToEuler(rotation);
            Close(expectedYaw, euler.Y, 0.01f);
            Close(0f, euler.X, 0.01f);
            Close(0f, euler.Z, 0.01f);
            // Ties the rotation to the direction query: turning the forward axis +Z must give the
            // way of travel.
            AssertNear(path.GetDirectionAtDistance(3f, EndOfPathInstruction.Stop), Vector3.Transform(Vector3.UnitZ, rotation));
        }
    }

    public sealed class ClosestDistance
    {
        /// <summary>
        /// Sideways offset and height do not count, so the answer is simply z, held between 0 and
        /// 10 for points past either end.
        /// </summary>
        [Theory]
        [InlineData(3f, 5f, 4f, 4f)]
        [InlineData(-1f, 2f, 9.5f, 9.5f)]
        [InlineData(0f, 0f, 15f, 10f)]
        [InlineData(1f, 2f, -5f, 0f)]
        public void A_point_beside_a_straight_path_is_level_with_its_distance(float x, float y, float z, float expected)
        {
            Close(expected, Straight().GetClosestDistanceAlongPath(new Vector3(x, y, z)), 2e-3f);
        }

        [Fact]
        public void A_point_off_a_curved_path_finds_its_place_on_it()
        {
            // Seven points 20 degrees apart on a circle of radius 10, covering 120 degrees. The
            // offsets of 0.5 used below are small against that radius, so the nearest place on the
            // curve is unambiguous.
            var arc = new Vector3[7];
            for (var i = 0; i < arc.Length; i++)
            {
                var angle = i * 20f * MathX.Deg2Rad;
                arc[i] = new Vector3(10f * MathF.Cos(angle), 0f, 10f * MathF.Sin(angle));
            }
            var (_, path) = MakePath(Vector3.Zero, arc);

            // Keeps half a unit away from both ends, so the answers come from the curve itself and
            // not from being held at an end.
            for (var d = 0.5f; d < path.Length - 0.5f; d += 0.7f)
            {
                var direction = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
                var side = Vector3.Cross(Vector3.UnitY, direction);
                foreach (var offset in new[] { -0.5f, 0.5f })
                {
                    // The sideways vector is horizontal and the extra unit of height must make no
                    // difference to the answer.
                    var beside = path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + side * offset + Vector3.UnitY;
                    Close(d, path.GetClosestDistanceAlongPath(beside), 0.02f);
                }
            }
        }
    }

    public sealed class PathObject
    {
        [Fact]
        public void Moving_and_turning_the_path_object_carries_the_path_but_its_scale_does_not_stretch_it()
        {
            var (_, path) = MakePath(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f));

            // These changes come after the build, so they act on the finished path. A yaw of 90
            // turns +Z into +X, and distance 5 lands at 5 + 5 = 10 in X. Had the scale counted,
            // the point would be at X = 15 and the length 20.
            path.Placement.Position = new Vector3(5f, 1f, 0f);
            path.Placement.EulerAngles = new Vector3(0f, 90f, 0f);
            path.Placement.LocalScale = new Vector3(2f, 2f, 2f);

            Close(10f, path.Length, 2e-3f);
            AssertNear(new Vector3(10f, 1f, 0f), path.GetPointAtDistance(5f, EndOfPathInstruction.Stop));
            Close(90f, Rotations.ToEuler(path.GetRotationAtDistance(5f, EndOfPathInstruction.Stop)).Y, 0.01f);
            // The world point is 5 along the path and 3 beside it. The distance comes back in
            // world units, not halved by the scale.
            Close(5f, path.GetClosestDistanceAlongPath(new Vector3(10f, 0f, 3f)), 2e-3f);
        }

        [Fact]
        public void A_path_built_on_a_turned_object_lies_in_that_objects_plane()
        {
            // Set up by hand because the rotation must be in place before the build, which
            // MakePath does not offer.
            var host = new HeadlessHost();
            var o = host.Scene.CreateObject("path");
            o.Placement.Position = new Vector3(0f, 1f, 0f);
            o.Placement.EulerAngles = new Vector3(0f, 90f, 0f);
            var path = o.Add<SmoothPathComponent>();

            path.BuildPath([new Vector3(0f, 0f, 0f), new Vector3(10f, 3f, 0f)]);

            AssertNear(new Vector3(0f, 1f, 0f), path.GetPointAtDistance(0f, EndOfPathInstruction.Stop));
            AssertNear(new Vector3(10f, 1f, 0f), path.GetPointAtDistance(10f, EndOfPathInstruction.Stop));
            // The stored waypoint is in the object's own axes: with a yaw of 90, world +X is local
            // +Z, and the height of 3 is gone.
            AssertNear(new Vector3(0f, 0f, 10f), path.Path.GetWaypoint(1));
        }
    }

    public sealed class Updates
    {
        [Fact]
        public void Assigning_a_path_tells_each_subscriber_once_and_not_after_it_left()
        {
            var (_, path) = MakePath(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f));
            var heard = 0;
            var lengthHeard = 0f;
            void Listener()
            {
                heard++;
                // Reading the length inside the handler shows that the new path is already in
                // place when the event is raised.
                lengthHeard = path.Length;
            }
            path.PathUpdated += Listener;

            path.Path = new SmoothPath([Vector3.Zero, new Vector3(0f, 0f, 4f)]);
            Assert.Equal(1, heard);
            Close(4f, lengthHeard, 2e-3f);

            path.BuildPath([Vector3.Zero, new Vector3(6f, 0f, 0f)]);
            Assert.Equal(2, heard);
            Close(6f, lengthHeard, 2e-3f);

            path.PathUpdated -= Listener;
            path.Path = SmoothPath.Empty;
            Assert.Equal(2, heard);
        }

        [Fact]
        public void A_copy_shares_the_path_but_not_the_subscribers()
        {
            var (host, path) = MakePath(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f));
            var heard = 0;
            path.PathUpdated += () => heard++;

            var copy = host.Scene.Create(path);
            Assert.Same(path.Path, copy.Path);

            // Assigning on the copy replaces only its reference. The original keeps its path of
            // length 10, and its subscriber hears nothing.
            copy.Path = SmoothPath.Empty;
            Assert.Equal(0, heard);
            Close(10f, path.Length, 2e-3f);
        }
    }

    public sealed class Nearest
    {
        // Every segment, first nearest wins: what the search must give to the bit however it gets there.
        static float BruteForce(SmoothPath path, Vector3 p)
        {
            // The parameter is a copy, so flattening it leaves the caller's query as it was.
            p.Y = 0f;
            var bestSquared = float.MaxValue;
            var best = 0f;
            for (var i = 0; i < path.VertexCount - 1; i++)
            {
                var a = path.GetVertex(i);
                var ab = path.GetVertex(i + 1) - a;
                var lengthSquared = ab.LengthSquared();
                // A segment of zero length would divide zero by zero; its start point is used
                // instead. The clamp keeps the nearest point within the segment.
                var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
                var squared = Vector3.DistanceSquared(p, a + ab * t);
                // Strictly less, so the earlier segment wins a tie. Ties are common: a shared
                // vertex is the end of one segment and the start of the next.
                if (squared < bestSquared)
                {
                    bestSquared = squared;
                    // The result is compared without tolerance, so rearranging this arithmetic can
                    // change the last bits and fail the test.
                    best = path.GetVertexDistance(i) + (path.GetVertexDistance(i + 1) - path.GetVertexDistance(i)) * t;
                }
            }
            return best;
        }

        [Fact]
        public void A_long_winding_path_gives_the_same_distance_as_trying_every_segment()
        {
            // The fixed seed makes the paths and queries repeatable. The one generator also feeds
            // the queries of both paths, so an added draw changes those after it.
            var random = new Random(7);
            var waypoints = new List<Vector3>();
            for (var i = 0; i < 40; i++)
            {
                // Z advances by 8 a waypoint but is scattered by up to 20, so the path can double
                // back by as much as 12 and pass close to itself.
                waypoints.Add(new Vector3(random.NextSingle() * 60f - 30f, 0f, i * 8f + random.NextSingle() * 20f));
            }
            // A circle far from the origin: its centre is nearly as near to every vertex as to any other.
            var circle = new List<Vector3>();
            for (var i = 0; i <= 36; i++)
            {
                // At 5000 neighbouring floats lie about 0.0005 apart, so rounding decides among
                // near-equal distances. The last point closes the circle, which puts the path's
                // start and end in the same place.
                circle.Add(new Vector3(5000f + 20f * MathF.Cos(i * MathF.PI / 18f), 0f, -3000f + 20f * MathF.Sin(i * MathF.PI / 18f)));
            }
            foreach (var path in new[] { new SmoothPath(waypoints), new SmoothPath(circle) })
            {
                Assert.True(path.VertexCount > 500);
                var middle = path.GetVertex(path.VertexCount / 2);
                // Begins with the hard cases: the circle's centre, raised by 3, and both ends of
                // the path.
                var queries = new List<Vector3> { new(5000f, 3f, -3000f), path.GetVertex(0), path.GetVertex(path.VertexCount - 1) };
                for (var i = 0; i < 300; i++)
                {
                    // The first 150 rounds stay within 20 units of the middle vertex on each flat
                    // axis, the rest within 1000, so near and distant queries are both tried.
                    var spread = i < 150 ? 40f : 2000f;
                    queries.Add(middle + new Vector3(random.NextSingle() - 0.5f, random.NextSingle(), random.NextSingle() - 0.5f) * spread);
                    queries.Add(path.GetVertex(random.Next(path.VertexCount)) + new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f));
                }
                foreach (var q in queries)
                {
                    Assert.Equal(BruteForce(path, q), path.GetClosestDistance(q));
                }
            }
        }
    }

    public sealed class PointAndRotation
    {
        // Riders switch between the two forms freely, so one search must give the same bits as two.
        [Theory]
        [InlineData(EndOfPathInstruction.Loop)]
        [InlineData(EndOfPathInstruction.Reverse)]
        [InlineData(EndOfPathInstruction.Stop)]
        public void Match_the_separate_queries_to_the_bit(EndOfPathInstruction rule)
        {
            // Built first and turned afterwards, so the answers pass through both an offset and a
            // rotation.
            var (_, zigzag) = MakePath(new Vector3(1f, 2f, -3f), Zigzag);
            zigzag.Placement.Rotation = Rotations.FromEuler(0f, 37f, 0f);
            // A single waypoint has no segment to take a direction from, so it covers the fallback
            // in both forms of the query.
            var (_, single) = MakePath(new Vector3(0f, 2f, 0f), new Vector3(3f, 9f, 4f));
            foreach (var path in new[] { zigzag, single })
            {
                // Runs from well before the start to well past the end, more than a full
                // out-and-back of the zigzag.
                for (var d = -30f; d <= 60f; d += 0.37f)
                {
                    path.GetPointAndRotationAtDistance(d, rule, out var point, out var rotation);
                    Assert.Equal(path.GetPointAtDistance(d, rule), point);
                    Assert.Equal(path.GetRotationAtDistance(d, rule), rotation);
                }
            }
        }
    }

    public sealed class EdgeCases
    {
        [Fact]
        public void Two_waypoints_make_a_straight_line()
        {
            // The waypoints differ by (3, 4) in the flat: length 5, direction (0.6, 0.8).
            var (_, path) = MakePath(Vector3.Zero, new Vector3(1f, 0f, 1f), new Vector3(4f, 0f, 5f));

            Close(5f, path.Length, 2e-3f);
            AssertNear(new Vector3(2.5f, 0f, 3f), path.GetPointAtDistance(2.5f, EndOfPathInstruction.Stop));
            AssertNear(new Vector3(0.6f, 0f, 0.8f), path.GetDirectionAtDistance(4f, EndOfPathInstruction.Stop));
        }

        /// <summary>
        /// With length zero there is nothing to wrap by, yet every rule must give a finite answer:
        /// the waypoint at the object's height, facing +Z with no rotation.
        /// </summary>
        [Theory]
        [InlineData(EndOfPathInstruction.Loop)]
        [InlineData(EndOfPathInstruction.Reverse)]
        [InlineData(EndOfPathInstruction.Stop)]
        public void One_waypoint_is_a_path_of_length_zero_that_stays_there(EndOfPathInstruction rule)
        {
            var (_, path) = MakePath(new Vector3(0f, 2f, 0f), new Vector3(3f, 9f, 4f));

            Assert.Equal(0f, path.Length);
            foreach (var d in new[] { -5f, 0f, 7f })
            {
                AssertNear(new Vector3(3f, 2f, 4f), path.GetPointAtDistance(d, rule));
                AssertNear(Vector3.UnitZ, path.GetDirectionAtDistance(d, rule));
                Assert.Equal(Quaternion.Identity, path.GetRotationAtDistance(d, rule));
            }
            Assert.Equal(0f, path.GetClosestDistanceAlongPath(new Vector3(10f, 0f, 10f)));
        }

        [Fact]
        public void No_waypoints_or_no_path_leaves_every_point_at_the_path_object()
        {
            // One component was built from an empty list, the other never built. Both must behave
            // alike.
            var (_, built) = MakePath(new Vector3(1f, 2f, 3f));
            var host = new HeadlessHost();
            var unbuilt = host.Scene.CreateObject("path").Add<SmoothPathComponent>();
            unbuilt.Placement.Position = new Vector3(1f, 2f, 3f);

            foreach (var path in new[] { built, unbuilt })
            {
                Assert.Equal(0f, path.Length);
                AssertNear(new Vector3(1f, 2f, 3f), path.GetPointAtDistance(4f, EndOfPathInstruction.Reverse));
                Assert.Equal(0f, path.GetClosestDistanceAlongPath(Vector3.Zero));
            }
        }

        [Fact]
        public void Repeated_waypoints_are_passed_over()
        {
            // Dropping the height turns (0, 3, 0) into another copy of the origin, so the five
            // waypoints come down to two.
            var path = new SmoothPath([Vector3.Zero, Vector3.Zero, new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f)]);

            Assert.Equal(2, path.WaypointCount);
            Close(10f, path.Length, 2e-3f);
            // A first leg of zero length, if kept, could not be normalized into a direction.
            Assert.False(float.IsNaN(path.GetLocalDirection(0f).X));
        }

        [Fact]
        public void A_waypoint_that_is_not_a_position_or_a_spacing_of_zero_is_refused_with_its_reason()
        {
            var bad = Assert.Throws<ArgumentException>(() => new SmoothPath([Vector3.Zero, new Vector3(float.NaN, 0f, 1f)]));
            // The index in the message counts from zero, so it names the second waypoint, the one
            // holding the NaN.
            Assert.Contains("Waypoint 1", bad.Message);
            Assert.Throws<ArgumentOutOfRangeException>(() => new SmoothPath([Vector3.Zero, Vector3.One], spacing: 0f));
        }

        [Fact]
        public void A_very_long_path_is_sampled_more_coarsely_rather_than_endlessly()
        {
            var path = new SmoothPath([Vector3.Zero, new Vector3(0f, 0f, 1e6f)]);

            // At most 200,000 steps over a million units means a spacing of at least about 5. The
            // length is held to 0.1 percent.
            Assert.InRange(path.VertexCount, 2, 200_001);
            Close(1e6f, path.Length, 1e3f);
            Assert.True(path.Spacing > SmoothPath.DefaultSpacing);
        }
    }
}
