using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;

namespace Plankway.Simulation;

/// <summary>
/// Plays the player's runner the way a person does: it looks at the course (<see cref="CourseView"/>),
/// plans a way through the gates to the finish (<see cref="RoutePlanner"/>), and steers by dragging a
/// finger on the touch screen (<see cref="DragFinger"/>), so the runner's controller turns exactly as it
/// would for a hand. It reads the world and writes nothing to it. Over water it holds its line: a bridge
/// is only as long as the planks it took, so it plans again once it is back on an island.
/// </summary>
public sealed class RaceBot
{
    /// <summary>Frames between two plans while on an island.</summary>
    public const int ReplanFrames = 6;

    /// <summary>A point counts as reached this close, or once it is behind the runner.</summary>
    public const float ReachDistance = 0.8f;

    // A gate that closes this close to the runner was taken by the runner.
    private const float TakenDistance = 1.5f;

    private readonly CourseView _view;
    private readonly RoutePlanner _planner;
    private readonly DragFinger _finger;
    private readonly YawSteering _steering = new();
    private readonly bool[] _wasOpen;
    private int _framesToPlan;
    private int _openGates = -1;
    private bool _wasOnGround = true;
    private int _pending;
    private int _lastCount;
    private int _reactionFrames;
    private readonly Carelessness? _careless;

    /// <param name="reactionFrames">
    /// Frames the bot waits after the start before its finger goes down, as a person takes a moment to
    /// react; the simulator draws it from the run's seed so that seeds give different races.
    /// </param>
    /// <param name="careless">A hand that wanders and looks away now and then; null for the steady bot.</param>
    public RaceBot(CourseView view, ScriptedInput input, float frameTime = 1f / 60f, int reactionFrames = 0, Carelessness? careless = null)
    {
        _reactionFrames = Math.Max(0, reactionFrames);
        _careless = careless;
        _view = view;
        _planner = new RoutePlanner(view, frameTime);
        _finger = new DragFinger(input);
        _wasOpen = new bool[view.Gates.Count];
        for (var i = 0; i < _wasOpen.Length; i++)
        {
            _wasOpen[i] = view.Gates[i].IsOpen;
        }
        _lastCount = view.Planks;
    }

    /// <summary>
    /// Planks on the runner's back plus those still coming from a gate it just ran through: a gate's
    /// planks land one a frame, and a plan made before they are all there would think itself short.
    /// </summary>
    public int ExpectedPlanks => _view.Planks + _pending;

    public RoutePlanner Planner => _planner;

    /// <summary>Where the bot is steering for now.</summary>
    public Vector2 Target { get; private set; }

    /// <summary>Decides this frame's drag; call before the scene runs the frame.</summary>
    public void BeforeFrame()
    {
        _view.ObserveHazards();
        var player = _view.Player;
        if (!player.startRunning || !player.IsAlive)
        {
            Lift();
            return;
        }
        if (_reactionFrames > 0)
        {
            _reactionFrames--;
            return;
        }
        if (_careless is not null)
        {
            _careless.Tick();
            if (_careless.LooksAway)
            {
                // Looking away: the finger rests where it is and nothing is planned.
                _finger.Drag(0f);
                return;
            }
        }
        var pacer = _view.Pacer;
        var at = GroundPatch.Flat(pacer.Position);
        var onGround = player.touchingGround;
        var openGates = CountOpenGates(at);
        if (onGround && (--_framesToPlan <= 0 || !_wasOnGround || openGates != _openGates || _planner.RouteLength == 0))
        {
            _planner.Plan(at, ExpectedPlanks);
            _framesToPlan = ReplanFrames;
        }
        _wasOnGround = onGround;
        _openGates = openGates;

        var progress = _view.Progress(at);
        while (_planner.RouteLength > 1 && IsReached(0, at, progress))
        {
            _planner.Advance();
        }
        Vector2 target;
        if (_planner.RouteLength > 0 && !player.finishLineReached)
        {
            target = _planner.RoutePoint(0);
        }
        else
        {
            // Past the line (or with nothing planned): straight on along the course.
            target = at + _view.Forward * 20f;
        }
        Target = target;
        var toTarget = target - at;
        if (toTarget.LengthSquared() < 1e-4f)
        {
            _finger.Drag(0f);
            return;
        }
        var wanted = MathF.Atan2(toTarget.X, toTarget.Y) * MathX.Rad2Deg + (_careless?.HeadingNoise ?? 0f);
        var forward = pacer.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        var dx = _steering.Drag(yaw, wanted, player.horizontalLaziness);
        if (!_finger.Drag(dx))
        {
            _steering.Reset();
        }
    }

    /// <summary>Takes the finger off the screen (the level is over).</summary>
    public void Lift()
    {
        _finger.Lift();
        _steering.Reset();
    }

    private bool IsReached(int index, Vector2 at, float progress)
    {
        var point = _planner.RoutePoint(index);
        if (Vector2.Distance(point, at) <= ReachDistance)
        {
            return true;
        }
        var gate = _planner.RouteGate(index);
        if (gate is not null && !gate.IsOpen)
        {
            return true;
        }
        return _view.Progress(point) < progress - 0.05f;
    }

    /// <summary>Counts the gates still open, and notes the planks coming from one the runner has just taken.</summary>
    private int CountOpenGates(Vector2 at)
    {
        var count = _view.Planks;
        if (count > _lastCount)
        {
            _pending = Math.Max(0, _pending - (count - _lastCount));
        }
        _lastCount = count;
        var open = 0;
        var gates = _view.Gates;
        for (var i = 0; i < gates.Count; i++)
        {
            var isOpen = gates[i].IsOpen;
            if (isOpen)
            {
                open++;
            }
            else if (_wasOpen[i] && gates[i].Value > 0 && Vector2.Distance(gates[i].Position, at) <= gates[i].HalfWidth + TakenDistance)
            {
                _pending += gates[i].Value;
            }
            _wasOpen[i] = isOpen;
        }
        return open;
    }
}
