using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Paths;

/// <summary>
/// An open smooth curve through waypoints, laid flat in the x–z plane of the path object's own
/// space (the waypoints' heights are dropped, so the path runs at the object's height). Between two
/// consecutive waypoints runs one cubic Bézier segment whose control points are placed for you: at an
/// inner waypoint the curve's direction halves the angle between the way in and the way out, and both
/// handles reach a third of the shorter segment beside it, so evenly spread points on an arc follow the
/// arc and uneven spacing does not make the curve overshoot. The end handles aim at their neighbour's handle.
/// <para>
/// The curve is sampled into vertices evenly spaced by arc length (every waypoint is a vertex), so a
/// distance is in world units along the path, and a query is a binary search over the vertices'
/// distances that allocates nothing. A path never changes once built: make a new one to change it.
/// </para>
/// </summary>
public sealed class SmoothPath
{
    /// <summary>Distance between two vertices, in world units.</summary>
    public const float DefaultSpacing = 0.15f;

    private const float HandleRatio = 1f / 3f;
    private const float DuplicateDistance = 1e-4f;

    // A hostile or mistyped waypoint a million units away must not make a million-vertex path.
    private const int MaxVertices = 200_000;

    private readonly Vector3[] _waypoints;
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _tangents;
    private readonly float[] _distances;

    // The nearest-point search takes the segments in runs, each inside a ball (centre, radius in W), so
    // that it can pass over every run further off than a point it already has: a long path has thousands.
    private const int RunLength = 32;
    private readonly Vector4[] _runBalls;

    /// <summary>
    /// Builds a path through world positions, flattened into the x–z plane of <paramref name="space"/>
    /// (the path object's placement; null: the world's own plane at height 0). Waypoints that repeat the
    /// one before them are skipped. Later moves of the path object carry the path along.
    /// </summary>
    public SmoothPath(IReadOnlyList<Vector3> worldPoints, Placement? space = null, float spacing = DefaultSpacing)
    {
        ArgumentNullException.ThrowIfNull(worldPoints);
        if (!float.IsFinite(spacing) || spacing <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing of a path's vertices is a positive number.");
        }

        var flat = new List<Vector3>(worldPoints.Count);
        for (var i = 0; i < worldPoints.Count; i++)
        {
            var p = worldPoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new ArgumentException($"Waypoint {i} of the path is {p}, not a position.", nameof(worldPoints));
            }
            var local = PathSpace.ToLocal(space, p);
            local.Y = 0f;
            if (flat.Count == 0 || Vector3.DistanceSquared(flat[^1], local) > DuplicateDistance * DuplicateDistance)
            {
                flat.Add(local);
            }
        }

        _waypoints = flat.ToArray();
        var curve = new CurveBuilder(_waypoints, spacing);
        _vertices = curve.Vertices;
        _tangents = curve.Tangents;
        _distances = curve.Distances;
        Spacing = curve.Spacing;
        _runBalls = RunBalls(_vertices);
    }

    /// <summary>A path with no points: length 0, every point is the path object's own position.</summary>
    public static SmoothPath Empty { get; } = new([]);

    /// <summary>Length along the curve, in world units.</summary>
    public float Length => _distances.Length == 0 ? 0f : _distances[^1];

    /// <summary>The vertex spacing used (wider than asked only for a path too long to sample that finely).</summary>
    public float Spacing { get; }

    public int WaypointCount => _waypoints.Length;

    /// <summary>A waypoint as the path keeps it: in the path object's space, at height 0.</summary>
    public Vector3 GetWaypoint(int index) => _waypoints[index];

    public int VertexCount => _vertices.Length;

    /// <summary>A vertex in the path object's space.</summary>
    public Vector3 GetVertex(int index) => _vertices[index];

    /// <summary>Distance along the path of a vertex.</summary>
    public float GetVertexDistance(int index) => _distances[index];

    /// <summary>The point at a distance, in the path object's space.</summary>
    public Vector3 GetLocalPoint(float distance, EndOfPathInstruction rule = EndOfPathInstruction.Loop)
    {
        if (_vertices.Length < 2)
        {
            return _vertices.Length == 0 ? Vector3.Zero : _vertices[0];
        }
        var index = SegmentAt(Resolve(distance, rule, out _), out var t);
        return Vector3.Lerp(_vertices[index], _vertices[index + 1], t);
    }

    /// <summary>
    /// The unit direction of travel at a distance, in the path object's space. Under
    /// <see cref="EndOfPathInstruction.Reverse"/> it points back along the path on the way back.
    /// </summary>
    public Vector3 GetLocalDirection(float distance, EndOfPathInstruction rule = EndOfPathInstruction.Loop)
    {
        if (_vertices.Length < 2)
        {
            return _tangents.Length == 0 ? Vector3.UnitZ : _tangents[0];
        }
        var index = SegmentAt(Resolve(distance, rule, out var backwards), out var t);
        var direction = Vector3.Lerp(_tangents[index], _tangents[index + 1], t);
        var length = direction.Length();
        direction = length > 1e-6f ? direction / length : _tangents[index];
        return backwards ? -direction : direction;
    }

    /// <summary>
    /// The point and the direction of travel at one distance, exactly as <see cref="GetLocalPoint"/> and
    /// <see cref="GetLocalDirection"/> give them, with one search for both: a rider asks for both every step.
    /// </summary>
    public void GetLocalPointAndDirection(float distance, EndOfPathInstruction rule, out Vector3 point, out Vector3 direction)
    {
        if (_vertices.Length < 2)
        {
            point = _vertices.Length == 0 ? Vector3.Zero : _vertices[0];
            direction = _tangents.Length == 0 ? Vector3.UnitZ : _tangents[0];
            return;
        }
        var index = SegmentAt(Resolve(distance, rule, out var backwards), out var t);
        point = Vector3.Lerp(_vertices[index], _vertices[index + 1], t);
        var along = Vector3.Lerp(_tangents[index], _tangents[index + 1], t);
        var length = along.Length();
        along = length > 1e-6f ? along / length : _tangents[index];
        direction = backwards ? -along : along;
    }

    /// <summary>The distance along the path of the point of the path nearest to a point in the path object's space.</summary>
    public float GetClosestDistance(Vector3 localPoint)
    {
        if (_vertices.Length < 2)
        {
            return 0f;
        }
        // The path lies at height 0: a height above it adds the same to every distance.
        localPoint.Y = 0f;

        // A bound on the nearest squared distance: the nearest point of the run whose centre is nearest.
        var seedRun = 0;
        var seedSquared = float.MaxValue;
        for (var r = 0; r < _runBalls.Length; r++)
        {
            var squared = Vector3.DistanceSquared(localPoint, AsCentre(_runBalls[r]));
            if (squared < seedSquared)
            {
                seedSquared = squared;
                seedRun = r;
            }
        }
        var bound = float.MaxValue;
        var unused = 0f;
        NearestInRun(seedRun, localPoint, ref bound, ref unused);
        bound = bound * 1.0001f + 1e-6f;

        // Then every run in order, as if none were passed over: a run whose ball lies wholly beyond the bound
        // holds no point as near as the nearest, so the first segment with the nearest point is the same one.
        var bestSquared = float.MaxValue;
        var bestDistance = 0f;
        for (var r = 0; r < _runBalls.Length; r++)
        {
            var ball = _runBalls[r];
            var gap = Vector3.Distance(localPoint, AsCentre(ball)) - ball.W;
            if (gap > 0f && gap * gap > bound)
            {
                continue;
            }
            NearestInRun(r, localPoint, ref bestSquared, ref bestDistance);
        }
        return bestDistance;
    }

    private void NearestInRun(int run, Vector3 localPoint, ref float bestSquared, ref float bestDistance)
    {
        var end = Math.Min((run + 1) * RunLength, _vertices.Length - 1);
        for (var i = run * RunLength; i < end; i++)
        {
            var a = _vertices[i];
            var ab = _vertices[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(localPoint - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var squared = Vector3.DistanceSquared(localPoint, a + ab * t);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                bestDistance = _distances[i] + (_distances[i + 1] - _distances[i]) * t;
            }
        }
    }

    private static Vector3 AsCentre(Vector4 ball) => new(ball.X, ball.Y, ball.Z);

    /// <summary>A ball around the vertices of each run of segments, a little wider than they reach to allow for rounding.</summary>
    private static Vector4[] RunBalls(Vector3[] vertices)
    {
        var segments = vertices.Length - 1;
        if (segments < 1)
        {
            return [];
        }
        var balls = new Vector4[(segments + RunLength - 1) / RunLength];
        for (var r = 0; r < balls.Length; r++)
        {
            var first = r * RunLength;
            var last = Math.Min(first + RunLength, segments);
            var min = vertices[first];
            var max = min;
            for (var i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, vertices[i]);
                max = Vector3.Max(max, vertices[i]);
            }
            var centre = (min + max) * 0.5f;
            var radius = 0f;
            for (var i = first; i <= last; i++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, vertices[i]));
            }
            // Each segment lies within its end points' ball; the slack covers the rounding of the points
            // the search works out on it, which grows with how far from the origin they lie.
            radius += 1e-4f * (1f + radius + centre.Length());
            balls[r] = new Vector4(centre, radius);
        }
        return balls;
    }

    /// <summary>Brings any distance into [0, Length] by the end-of-path rule.</summary>
    public float Resolve(float distance, EndOfPathInstruction rule, out bool backwards)
    {
        backwards = false;
        var length = Length;
        if (!(length > 0f) || float.IsNaN(distance))
        {
            return 0f;
        }
        switch (rule)
        {
            case EndOfPathInstruction.Stop:
                return Math.Clamp(distance, 0f, length);
            case EndOfPathInstruction.Reverse:
            {
                var period = 2f * length;
                var r = Wrap(distance, period);
                if (r > length)
                {
                    backwards = true;
                    r = period - r;
                }
                return r;
            }
            default:
                return Wrap(distance, length);
        }
    }

    private static float Wrap(float distance, float period)
    {
        if (!float.IsFinite(distance))
        {
            return 0f;
        }
        var r = distance % period;
        if (r < 0f)
        {
            r += period;
        }
        // -1e-9 + period rounds to period itself: that is the start again.
        return r >= period ? 0f : r;
    }

    /// <summary>The segment (vertex index, fraction) that holds a distance already within [0, Length].</summary>
    private int SegmentAt(float distance, out float t)
    {
        var lo = 0;
        var hi = _distances.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_distances[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        var span = _distances[lo + 1] - _distances[lo];
        t = span > 0f ? Math.Clamp((distance - _distances[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    /// <summary>Places the control points, then samples the segments by arc length.</summary>
    private readonly struct CurveBuilder
    {
        public readonly Vector3[] Vertices;
        public readonly Vector3[] Tangents;
        public readonly float[] Distances;
        public readonly float Spacing;

        public CurveBuilder(Vector3[] points, float spacing)
        {
            var n = points.Length;
            Spacing = spacing;
            if (n == 0)
            {
                Vertices = [];
                Tangents = [];
                Distances = [];
                return;
            }
            if (n == 1)
            {
                Vertices = [points[0]];
                Tangents = [Vector3.UnitZ];
                Distances = [0f];
                return;
            }

            var handles = HandleLengths(points);
            var anchors = AnchorDirections(points, handles);
            var segments = new Segment[n - 1];
            var total = 0f;
            var table = new float[64];
            for (var i = 0; i < n - 1; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                segments[i] = new Segment(a, a + anchors[i] * handles[i], b - anchors[i + 1] * handles[i + 1], b);
                total += segments[i].MeasureLength(spacing, ref table, out _);
            }
            if (total / spacing > MaxVertices)
            {
                spacing = total / MaxVertices;
                Spacing = spacing;
            }

            var vertices = new List<Vector3>((int)(total / spacing) + n + 1) { points[0] };
            var tangents = new List<Vector3>(vertices.Capacity) { anchors[0] };
            for (var i = 0; i < segments.Length; i++)
            {
                segments[i].Sample(spacing, ref table, vertices, tangents);
            }

            Vertices = vertices.ToArray();
            Tangents = tangents.ToArray();
            Distances = new float[Vertices.Length];
            for (var i = 1; i < Vertices.Length; i++)
            {
                // Measured along the vertices themselves, so that a point and its distance always agree.
                Distances[i] = Distances[i - 1] + Vector3.Distance(Vertices[i - 1], Vertices[i]);
            }
        }

        /// <summary>
        /// Both handles of an inner waypoint reach a third of the shorter segment beside it: a long
        /// straight before a tight turn then stays straight instead of swinging wide into the turn.
        /// </summary>
        private static float[] HandleLengths(Vector3[] points)
        {
            var n = points.Length;
            var handles = new float[n];
            handles[0] = Vector3.Distance(points[0], points[1]) * HandleRatio;
            handles[n - 1] = Vector3.Distance(points[n - 2], points[n - 1]) * HandleRatio;
            for (var i = 1; i < n - 1; i++)
            {
                var shorter = MathF.Min(Vector3.Distance(points[i - 1], points[i]), Vector3.Distance(points[i], points[i + 1]));
                handles[i] = shorter * HandleRatio;
            }
            return handles;
        }

        private static Vector3[] AnchorDirections(Vector3[] points, float[] handles)
        {
            var n = points.Length;
            var directions = new Vector3[n];
            for (var i = 1; i < n - 1; i++)
            {
                var wayIn = Vector3.Normalize(points[i] - points[i - 1]);
                var wayOut = Vector3.Normalize(points[i + 1] - points[i]);
                var halfway = wayIn + wayOut;
                // A waypoint that sends the path straight back: leave it sideways rather than not at all.
                directions[i] = halfway.LengthSquared() > 1e-8f
                    ? Vector3.Normalize(halfway)
                    : new Vector3(wayIn.Z, 0f, -wayIn.X);
            }
            if (n == 2)
            {
                directions[0] = directions[1] = Vector3.Normalize(points[1] - points[0]);
                return directions;
            }
            directions[0] = AimAt(points[0], points[1] - directions[1] * handles[1], points[1] - points[0]);
            directions[n - 1] = AimAt(points[n - 2] + directions[n - 2] * handles[n - 2], points[n - 1], points[n - 1] - points[n - 2]);
            return directions;
        }

        private static Vector3 AimAt(Vector3 from, Vector3 to, Vector3 fallback)
        {
            var d = to - from;
            return Vector3.Normalize(d.LengthSquared() > 1e-12f ? d : fallback);
        }
    }

    private readonly struct Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        private Vector3 Point(float s)
        {
            var u = 1f - s;
            return u * u * u * p0 + 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s * p3;
        }

        private Vector3 Derivative(float s)
        {
            var u = 1f - s;
            return 3f * u * u * (p1 - p0) + 6f * u * s * (p2 - p1) + 3f * s * s * (p3 - p2);
        }

        /// <summary>Fills table[k] with the arc length up to parameter k/steps; returns the whole length.</summary>
        public float MeasureLength(float spacing, ref float[] table, out int steps)
        {
            var hull = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
            steps = (int)Math.Clamp(MathF.Ceiling(hull / (spacing * 0.2f)), 16f, 20_000f);
            if (table.Length < steps + 1)
            {
                table = new float[steps + 1];
            }
            table[0] = 0f;
            var previous = p0;
            for (var k = 1; k <= steps; k++)
            {
                var current = Point(k / (float)steps);
                table[k] = table[k - 1] + Vector3.Distance(previous, current);
                previous = current;
            }
            return table[steps];
        }

        /// <summary>Adds the vertices after p0, evenly spaced by arc length, ending exactly on p3.</summary>
        public void Sample(float spacing, ref float[] table, List<Vector3> vertices, List<Vector3> tangents)
        {
            var length = MeasureLength(spacing, ref table, out var steps);
            var count = Math.Max(1, (int)MathF.Ceiling(length / spacing - 1e-3f));
            var k = 1;
            for (var j = 1; j <= count; j++)
            {
                float s;
                if (j == count)
                {
                    s = 1f;
                }
                else
                {
                    var target = length * j / count;
                    while (k < steps && table[k] < target)
                    {
                        k++;
                    }
                    var span = table[k] - table[k - 1];
                    var f = span > 0f ? (target - table[k - 1]) / span : 0f;
                    s = (k - 1 + f) / steps;
                }
                vertices.Add(Point(s));
                var d = Derivative(s);
                tangents.Add(d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Normalize(p3 - p0));
            }
        }
    }
}
