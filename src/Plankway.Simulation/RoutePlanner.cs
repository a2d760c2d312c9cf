using System.Numerics;

namespace Plankway.Simulation;

/// <summary>
/// Picks the bot's way to the finish line: a chain of points in course order (plank gates, the edges
/// where islands come closest, spots beside blades, the finish) that leaves the most planks in hand for
/// the least running. A straight leg between two points costs the planks its stretches over water take
/// and is only allowed when the stack carries the runner across each one (a stretch the planks do not
/// cover must be short enough to jump); running past a blade costs as much as the planks it knocks off.
/// Legs between fixed points are walked once, when the planner is made; only the legs from where the
/// runner stands are walked again at each replan, and nothing is allocated then.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Planks that running one world unit is worth: a detour of ten units must win a plank.</summary>
    public const float LengthCost = 0.1f;

    /// <summary>Planks a blade knocks off a stack it meets.</summary>
    public const int HazardPlanks = 5;

    /// <summary>What running past a blade costs besides its planks: the slow-down, and that it may strike twice.</summary>
    public const float HazardCost = 4f;

    /// <summary>
    /// What a leg the planks cannot carry costs, plus <see cref="ShortfallCost"/> for each second it falls
    /// short: only taken when there is no way at all, and then the one nearest to making it.
    /// </summary>
    public const float DrowningCost = 1000f;

    public const float ShortfallCost = 2000f;

    /// <summary>The steepest leg, in degrees off the course direction: the runner must keep going forward.</summary>
    public const float SteepestLeg = 70f;

    private const int MostStretches = 6;

    // How far ahead of a rival the bot must be at a gate to count on it: a tenth of a second, plus a share
    // of the way there, because the estimate leaves out the turns on the way and grows less sure with
    // distance; a gate lost at the last moment leaves the bot short for the next bridge.
    private const float RivalMargin = 0.1f;
    private const float RivalMarginShare = 0.07f;

    // The landing check is a delayed call and the runner moves in physics steps: a frame's worth of slack.
    private const float SafetySeconds = 0.03f;
    private const float CrossingInset = 0.6f;
    private const float DetourClearance = 0.9f;

    private readonly CourseView _view;
    private readonly float _frameTime;
    private readonly Vector2[] _position;
    private readonly RouteNodeKind[] _kind;
    private readonly GateSight?[] _gate;
    private readonly int[] _gateIndex;
    private readonly float[] _progress;
    private readonly int _count;

    // Legs between fixed points: length, stretches over water (up to MostStretches each).
    private readonly float[] _legLength;
    private readonly float[] _legStretch;
    private readonly int[] _legStretches;

    // Per replan; _cost holds what the best way to a node costs, in planks, beside the planks it leaves.
    private readonly float[] _startStretch;
    private readonly int[] _startStretches;
    private readonly float[] _startLength;
    private readonly float[] _cost;
    private readonly int[] _planks;
    private readonly float[] _seconds;
    private readonly float[] _rivalSeconds;
    private readonly int[] _previous;
    private readonly int[] _route;
    private int _routeLength;

    public RoutePlanner(CourseView view, float frameTime)
    {
        _view = view;
        _frameTime = frameTime;
        var positions = new List<Vector2>();
        var kinds = new List<RouteNodeKind>();
        var gates = new List<GateSight?>();
        var gateIndices = new List<int>();
        void Add(Vector2 p, RouteNodeKind k, GateSight? g)
        {
            positions.Add(p);
            kinds.Add(k);
            gates.Add(g);
            gateIndices.Add(g is null ? -1 : IndexOf(view.Gates, g));
        }
        var finishProgress = view.Progress(view.Finish);
        foreach (var gate in view.Gates)
        {
            if (gate.Value > 0 && view.Progress(gate.Position) < finishProgress)
            {
                Add(gate.Position, RouteNodeKind.Gate, gate);
            }
        }
        AddCrossings(view, Add);
        foreach (var zone in view.Hazards)
        {
            // Round the zone on either side: a spot beside its near end and one beside its far end.
            var half = (zone.Max - zone.Min) * 0.5f;
            var halfAcross = half.X * MathF.Abs(view.Across.X) + half.Y * MathF.Abs(view.Across.Y);
            var halfAlong = half.X * MathF.Abs(view.Forward.X) + half.Y * MathF.Abs(view.Forward.Y);
            var across = halfAcross + CourseView.RunnerRadius + DetourClearance;
            var along = halfAlong + CourseView.RunnerRadius;
            for (var side = -1; side <= 1; side += 2)
            {
                Add(zone.Center + view.Across * (side * across) - view.Forward * along, RouteNodeKind.Detour, null);
                Add(zone.Center + view.Across * (side * across) + view.Forward * along, RouteNodeKind.Detour, null);
            }
        }
        Add(view.Finish, RouteNodeKind.Finish, null);

        // In course order, so that the chain only ever looks back at points already settled.
        var order = new int[positions.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => view.Progress(positions[a]).CompareTo(view.Progress(positions[b])));
        _count = order.Length;
        _position = new Vector2[_count];
        _kind = new RouteNodeKind[_count];
        _gate = new GateSight?[_count];
        _gateIndex = new int[_count];
        _progress = new float[_count];
        for (var i = 0; i < _count; i++)
        {
            _position[i] = positions[order[i]];
            _kind[i] = kinds[order[i]];
            _gate[i] = gates[order[i]];
            _gateIndex[i] = gateIndices[order[i]];
            _progress[i] = view.Progress(_position[i]);
        }

        _legLength = new float[_count * _count];
        _legStretch = new float[_count * _count * MostStretches];
        _legStretches = new int[_count * _count];
        for (var i = 0; i < _count; i++)
        {
            for (var j = i + 1; j < _count; j++)
            {
                var leg = i * _count + j;
                var walker = new StretchList(_legStretch, leg * MostStretches);
                _legLength[leg] = Vector2.Distance(_position[i], _position[j]);
                view.Water(_position[i], _position[j], ref walker);
                _legStretches[leg] = walker.Count;
            }
        }
        _startStretch = new float[_count * MostStretches];
        _startStretches = new int[_count];
        _startLength = new float[_count];
        _cost = new float[_count];
        _planks = new int[_count];
        _seconds = new float[_count];
        _rivalSeconds = new float[_count];
        _previous = new int[_count];
        _route = new int[_count];
    }

    /// <summary>The points of the last plan still ahead, nearest first.</summary>
    public int RouteLength => _routeLength;

    public Vector2 RoutePoint(int index) => _position[_route[index]];

    public GateSight? RouteGate(int index) => _gate[_route[index]];

    /// <summary>Whether the last plan gets to the finish without a leg the planks cannot carry.</summary>
    public bool PlanIsSafe { get; private set; }

    /// <summary>Planks the last plan expects to have at the finish line.</summary>
    public int PlanksAtFinish { get; private set; }

    /// <summary>The plan in words, for the trace: each point with its kind, planks expected there and cost so far.</summary>
    public string Describe()
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < _routeLength; i++)
        {
            var n = _route[i];
            text.Append(System.FormattableString.Invariant($" {_kind[n]}({_position[n].X:0.#},{_position[n].Y:0.#}) p{_planks[n]} c{_cost[n]:0.#}"));
        }
        return text.ToString();
    }

    /// <summary>Drops the first point of the plan (it has been reached).</summary>
    public void Advance()
    {
        if (_routeLength == 0)
        {
            return;
        }
        for (var i = 1; i < _routeLength; i++)
        {
            _route[i - 1] = _route[i];
        }
        _routeLength--;
    }

    /// <summary>Plans afresh from where the runner is, with the planks it has.</summary>
    public void Plan(Vector2 from, int planks)
    {
        var speed = MathF.Max(_view.Player.runningSpeedOnWater, 0.01f);
        var interval = _view.PlankInterval(_frameTime);
        var grace = MathF.Max(_view.Player.afterJumpDelay - SafetySeconds, 0f);
        var fromProgress = _view.Progress(from);
        var finish = -1;
        for (var j = 0; j < _count; j++)
        {
            _cost[j] = 0f;
            _planks[j] = 0;
            _previous[j] = -2;
            _rivalSeconds[j] = _gateIndex[j] < 0 ? float.PositiveInfinity : _view.RivalSecondsToGate(_gateIndex[j]);
            if (!IsUsable(j, fromProgress))
            {
                continue;
            }
            // Straight from where the runner stands.
            var walker = new StretchList(_startStretch, j * MostStretches);
            _startLength[j] = Vector2.Distance(from, _position[j]);
            _view.Water(from, _position[j], ref walker);
            _startStretches[j] = walker.Count;
            if (IsSteep(from, _position[j], fromProgress, _progress[j]))
            {
                continue;
            }
            Consider(j, -1, 0f, planks, 0f, _startStretch, j * MostStretches, _startStretches[j], _startLength[j], from, speed, interval, grace);
        }
        for (var j = 0; j < _count; j++)
        {
            if (!IsUsable(j, fromProgress))
            {
                continue;
            }
            for (var i = 0; i < j; i++)
            {
                if (_previous[i] == -2 || _kind[i] == RouteNodeKind.Finish)
                {
                    continue;
                }
                if (IsSteep(_position[i], _position[j], _progress[i], _progress[j]))
                {
                    continue;
                }
                var leg = i * _count + j;
                Consider(j, i, _cost[i], _planks[i], _seconds[i], _legStretch, leg * MostStretches, _legStretches[leg], _legLength[leg], _position[i], speed, interval, grace);
            }
            if (_kind[j] == RouteNodeKind.Finish && _previous[j] != -2)
            {
                finish = j;
            }
        }

        _routeLength = 0;
        PlanIsSafe = false;
        PlanksAtFinish = 0;
        if (finish < 0)
        {
            return;
        }
        PlanksAtFinish = _planks[finish];
        PlanIsSafe = _cost[finish] < DrowningCost * 0.5f;
        for (var n = finish; n >= 0; n = _previous[n])
        {
            _route[_routeLength++] = n;
        }
        Array.Reverse(_route, 0, _routeLength);
    }

    /// <summary>
    /// Node <paramref name="j"/> reached from <paramref name="from"/> (-1: where the runner stands), kept
    /// when the planks in hand on arrival less what the way there costs beat the best way found so far.
    /// </summary>
    private void Consider(int j, int from, float costBefore, int planksBefore, float secondsBefore, float[] stretches, int first, int count, float length, Vector2 fromPoint, float speed, float interval, float grace)
    {
        var planks = planksBefore;
        var cost = costBefore + length * LengthCost;
        if (_view.CrossesHazard(fromPoint, _position[j]))
        {
            // Counted before the water: the blades stand on the islands, ahead of the next bridge.
            planks -= Math.Min(planks, HazardPlanks);
            cost += HazardCost;
        }
        var overWater = 0f;
        for (var k = 0; k < count; k++)
        {
            overWater += stretches[first + k];
            var wet = stretches[first + k] / speed;
            var carried = planks * interval + grace;
            if (wet >= carried)
            {
                cost += DrowningCost + ShortfallCost * (wet - carried);
            }
            var laid = (int)MathF.Ceiling(wet / interval - 1e-4f);
            planks -= Math.Min(planks, Math.Max(laid, 0));
        }
        var seconds = secondsBefore + MathF.Max(length - overWater, 0f) / MathF.Max(_view.Player.runningSpeed, 0.1f) + overWater / speed;
        var gate = _gate[j];
        // A gate that a rival gets to first is only a point on the way.
        if (gate is not null && _rivalSeconds[j] > seconds * (1f + RivalMarginShare) + RivalMargin)
        {
            planks += gate.Value;
        }
        var score = planks - cost;
        var best = Value(j);
        if (score > best || (score == best && planks > _planks[j]))
        {
            _cost[j] = cost;
            _planks[j] = planks;
            _seconds[j] = seconds;
            _previous[j] = from;
        }
    }

    private float Value(int node) => _previous[node] == -2 ? float.NegativeInfinity : _planks[node] - _cost[node];

    private bool IsUsable(int node, float fromProgress)
    {
        if (_progress[node] <= fromProgress + 0.3f)
        {
            return false;
        }
        var gate = _gate[node];
        return gate is null || gate.IsOpen;
    }

    private bool IsSteep(Vector2 a, Vector2 b, float progressA, float progressB)
    {
        var ahead = progressB - progressA;
        if (ahead <= 0.3f)
        {
            return true;
        }
        var sideways = MathF.Abs(Vector2.Dot(b - a, _view.Across));
        return sideways > ahead * MathF.Tan(SteepestLeg * MathF.PI / 180f);
    }

    private static int IndexOf(IReadOnlyList<GateSight> gates, GateSight gate)
    {
        for (var i = 0; i < gates.Count; i++)
        {
            if (ReferenceEquals(gates[i], gate))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>For each island, the spots where it comes closest to the two nearest islands further along.</summary>
    private static void AddCrossings(CourseView view, Action<Vector2, RouteNodeKind, GateSight?> add)
    {
        var ground = view.Ground;
        var nearest = new List<(float Gap, int Island)>();
        for (var a = 0; a < ground.Count; a++)
        {
            nearest.Clear();
            var progressA = view.Progress(ground[a].Center);
            for (var b = 0; b < ground.Count; b++)
            {
                if (b == a || view.Progress(ground[b].Center) <= progressA)
                {
                    continue;
                }
                Closest(ground[a], ground[b], out var pa, out var pb);
                var gap = Vector2.Distance(pa, pb);
                if (gap < 0.05f)
                {
                    // Touching islands need no bridge.
                    continue;
                }
                nearest.Add((gap, b));
            }
            nearest.Sort(static (x, y) => x.Gap.CompareTo(y.Gap));
            for (var k = 0; k < Math.Min(2, nearest.Count); k++)
            {
                var b = nearest[k].Island;
                Closest(ground[a], ground[b], out var pa, out var pb);
                var insetA = ground[a].Nearest(pa, CrossingInset);
                var insetB = ground[b].Nearest(pb, CrossingInset);
                add(insetA, RouteNodeKind.Crossing, null);
                add(insetB, RouteNodeKind.Crossing, null);
            }
        }
    }

    /// <summary>The nearest pair of points of two rectangles, by projecting back and forth (both are convex).</summary>
    private static void Closest(in GroundPatch a, in GroundPatch b, out Vector2 onA, out Vector2 onB)
    {
        onA = a.Nearest(b.Center);
        onB = b.Nearest(onA);
        for (var i = 0; i < 12; i++)
        {
            onA = a.Nearest(onB);
            onB = b.Nearest(onA);
        }
    }

    /// <summary>Collects a leg's stretches over water into a slice of a shared array.</summary>
    private struct StretchList : IWaterVisitor
    {
        private readonly float[] _into;
        private readonly int _first;

        public StretchList(float[] into, int first)
        {
            _into = into;
            _first = first;
            Count = 0;
        }

        public int Count { get; private set; }

        public void Stretch(float length)
        {
            if (length < 0.05f)
            {
                return;
            }
            if (Count < MostStretches)
            {
                _into[_first + Count] = length;
                Count++;
            }
            else
            {
                // More stretches than kept: the last one takes the rest, which only overstates the planks needed.
                _into[_first + Count - 1] += length;
            }
        }
    }
}
