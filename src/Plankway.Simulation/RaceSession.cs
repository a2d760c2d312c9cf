using System.Globalization;
using System.Numerics;
using Plankway.Game;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>
/// One level of the game as a player gets it, run frame by frame from outside: the main scene is
/// built, its level catalogue is advanced to the level through the game's own calls, Play is pressed
/// the way the main menu presses it, and after every frame the screen manager is asked whether the
/// level-up or the lose screen came up. On a race level the player's runner is left alone or steered
/// by a <see cref="RaceBot"/>; on a joystick level the avatar stands still or is walked by an
/// <see cref="AvatarBot"/> pushing its on-screen stick. Both bots play through the scripted touch input.
/// </summary>
public sealed class RaceSession : IDisposable
{
    private const string LevelResource = "Levels/Level_{0}";

    private readonly Scene _scene;
    private readonly ScriptedInput _input;
    private readonly float _frameTime;
    private readonly PlayerPlankTally _tally = new();
    private double _startTime = double.NaN;
    private bool _disposed;
    private string? _lastPlan;
    private bool? _firstAcrossTheLine;

    private RaceSession(Scene scene, ScriptedInput input, float frameTime, int level, Level levelRoot, PlayerController? runner, Player? avatar)
    {
        _scene = scene;
        _input = input;
        _frameTime = frameTime;
        LevelNumber = level;
        Level = levelRoot;
        Runner = runner;
        Avatar = avatar;
    }

    public int LevelNumber { get; }

    public Level Level { get; }

    /// <summary>The player's runner on a race level; null on a joystick level.</summary>
    public PlayerController? Runner { get; }

    /// <summary>The joystick avatar on a joystick level; null on a race level.</summary>
    public Player? Avatar { get; }

    /// <summary>Steers the player's runner when set; without it the runner runs straight ahead untouched.</summary>
    public RaceBot? Bot { get; private set; }

    /// <summary>Walks the avatar when set; without it the avatar stands where it started.</summary>
    public AvatarBot? Walker { get; private set; }

    public bool Started => !double.IsNaN(_startTime);

    /// <summary>Null while the level is still being played.</summary>
    public LevelOutcome? Outcome { get; private set; }

    /// <summary>Game seconds since Play.</summary>
    public double Seconds => Started ? _scene.Clock.Time - _startTime : 0;

    public int PlanksLaid => _tally.PlanksLaid;

    /// <summary>
    /// True when the player's runner crossed the finish line before every AI runner; on a joystick level,
    /// which has no rivals, when the avatar reached the level-up.
    /// </summary>
    public bool PlayerWon => Avatar is null ? _firstAcrossTheLine == true : Outcome == LevelOutcome.LevelUp;

    /// <summary>
    /// Builds the main scene in <paramref name="scene"/> and brings level <paramref name="level"/> up behind
    /// the main menu, or says why it could not (no main scene, no game flow, no such level).
    /// </summary>
    public static RaceSession? TryOpen(Scene scene, ScriptedInput input, float frameTime, int level, out string? problem)
    {
        var root = SceneTemplate.TryLoad(scene, SceneTemplate.MainResource, out problem);
        if (root is null)
        {
            return null;
        }
        RaceSession? session = null;
        try
        {
            session = Open(scene, input, frameTime, level, out problem);
            return session;
        }
        finally
        {
            if (session is null)
            {
                TearDown(scene);
            }
        }
    }

    private static RaceSession? Open(Scene scene, ScriptedInput input, float frameTime, int level, out string? problem)
    {
        // The game's start sequence runs in the first frame: level 1 stands loaded behind the menu.
        scene.RunFrame(frameTime);
        var game = GameManager.Instance;
        if (game is null || !game.IsAlive)
        {
            problem = "the main scene has no GameManager";
            return null;
        }
        var catalogue = game._levelManager;
        if (catalogue is null)
        {
            problem = "the main scene's GameManager has no _levelManager";
            return null;
        }
        if (UIManager.Instance is not { IsAlive: true })
        {
            problem = "the main scene has no UIManager, so no level-up or lose screen could be seen";
            return null;
        }
        if (level > 1)
        {
            var chooser = scene.CreateObject("Level chooser").Add<LevelChooser>();
            chooser.level = level;
            chooser.game = game;
            // The old level's content goes at the end of this frame.
            scene.RunFrame(frameTime);
        }
        // The new level's first frame: it makes its paths and colours.
        scene.RunFrame(frameTime);

        var resource = string.Format(CultureInfo.InvariantCulture, LevelResource, level);
        var levelRoot = Level.Instance;
        if (!scene.Content.TryLoadTemplate(resource, out var prototype, out var error))
        {
            problem = $"level {level}: {error}";
            return null;
        }
        if (levelRoot is null || !levelRoot.IsAlive || levelRoot.Owner.Name != prototype.Name)
        {
            problem = $"level {level}: the catalogue did not bring up {resource} (is _noOfLevels at least {level}?); last error: {LastError(scene.Log)}";
            return null;
        }
        var runner = levelRoot.Owner.GetInChildren<PlayerController>();
        var avatar = runner is null ? FindAvatar(levelRoot) : null;
        if (runner is null && avatar is null)
        {
            problem = $"level {level}: {resource} has neither a PlayerController nor a Player with a joystick";
            return null;
        }
        problem = null;
        return new RaceSession(scene, input, frameTime, level, levelRoot, runner, avatar);
    }

    /// <summary>The level's joystick avatar: a Player that has a stick (a runner's own Player only measures).</summary>
    private static Player? FindAvatar(Level levelRoot)
    {
        var players = new List<Player>();
        levelRoot.Owner.GetAllInChildren(players);
        return players.Find(p => p.joystick is not null);
    }

    /// <summary>Presses Play as the main menu does: the hub's gameplay-started event, then the game flow's start.</summary>
    /// <param name="careless">With the bot: play it as the careless bot does (a wandering hand, looks away).</param>
    public void Start(bool withBot, int reactionFrames = 0, Carelessness? careless = null)
    {
        if (Started)
        {
            return;
        }
        if (withBot && Runner is not null)
        {
            Bot = new RaceBot(CourseView.Survey(Level, Runner), _input, _frameTime, reactionFrames, careless);
        }
        else if (withBot && Avatar is not null)
        {
            if (AvatarView.Survey(Level, Avatar, out var problem) is { } view)
            {
                Walker = new AvatarBot(view, _input, reactionFrames, careless);
            }
            else
            {
                _scene.Log.Error($"level {LevelNumber}: the bot cannot walk this level: {problem}");
            }
        }
        _tally.Watch(Runner?.stackController, Level.Owner);
        CustomEventManager.StartGamePlayPressed();
        GameManager.Instance?.StartLevel();
        _startTime = _scene.Clock.Time;
    }

    /// <summary>One frame: the bot's finger, the scene's frame, then a look at the stack and the screens.</summary>
    /// <summary>
    /// How long the bot thought before the last frame: it stands in for a player's hand, so a measure of
    /// the game's own frame leaves it out.
    /// </summary>
    public double LastBotMilliseconds { get; private set; }

    public void Step()
    {
        var thinking = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Outcome is null)
        {
            Bot?.BeforeFrame();
            Walker?.BeforeFrame(_scene.Clock.Time);
        }
        LastBotMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(thinking).TotalMilliseconds;
        _scene.RunFrame(_frameTime);
        if (Outcome is not null || !Started)
        {
            return;
        }
        _tally.AfterFrame();
        if (_firstAcrossTheLine is null && Runner is { finishLineReached: true })
        {
            // The race is won by whoever crosses first: read the flag when the player's runner crosses,
            // since AI runners arriving later clear it too.
            _firstAcrossTheLine = Level.IsAlive && Level.playerWins;
        }
        var screen = UIManager.Instance?.activeScreen;
        if (screen == UIManager.UIs.LevelUp)
        {
            Outcome = LevelOutcome.LevelUp;
        }
        else if (screen == UIManager.UIs.Lose)
        {
            Outcome = LevelOutcome.Failed;
        }
        if (Outcome is not null)
        {
            Bot?.Lift();
            Walker?.Lift();
        }
    }

    /// <summary>Where a line about the runner goes every few frames (hidden --trace), or null.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Plays until the level ends or <paramref name="timeoutSeconds"/> of game time have passed.</summary>
    public LevelRunResult Play(int seed, bool withBot, double timeoutSeconds, bool careless = false)
    {
        if (withBot && careless)
        {
            var hand = new Carelessness(seed, _frameTime);
            Start(withBot, hand.FirstReactionFrames, hand);
        }
        else
        {
            // Up to a third of a second to react, the same for a seed every time.
            Start(withBot, new Random(seed).Next(0, 21));
        }
        var frame = 0;
        while (Outcome is null)
        {
            if (Seconds >= timeoutSeconds)
            {
                Outcome = LevelOutcome.Timeout;
                break;
            }
            Step();
            if (Trace is not null && frame++ % 10 == 0)
            {
                WriteTrace(Trace);
            }
        }
        return new LevelRunResult(LevelNumber, seed, Outcome.Value, PlayerWon, Seconds, PlanksLaid);
    }

    private void WriteTrace(TextWriter trace)
    {
        if (Avatar is not null)
        {
            WriteAvatarTrace(trace, Avatar);
            return;
        }
        var runner = Runner!;
        var p = runner.Placement.Position;
        var plan = Bot?.Planner.Describe();
        if (plan is not null && plan != _lastPlan)
        {
            trace.WriteLine("plan:" + plan);
            _lastPlan = plan;
        }
        var target = Bot is null ? "" : string.Create(CultureInfo.InvariantCulture, $" target ({Bot.Target.X:0.0}, {Bot.Target.Y:0.0}) plan {Bot.Planner.RouteLength} safe {Bot.Planner.PlanIsSafe} at-finish {Bot.Planner.PlanksAtFinish}");
        trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"L{LevelNumber} t {Seconds:0.00} pos ({p.X:0.00}, {p.Z:0.00}) yaw {runner.Placement.EulerAngles.Y:0} ground {runner.touchingGround} jump {runner.isJumping} planks {runner.stackController?.PlanksCount} laid {PlanksLaid} screen {UIManager.Instance?.activeScreen}{target}"));
    }

    private void WriteAvatarTrace(TextWriter trace, Player avatar)
    {
        var p = avatar.Placement.Position;
        var stick = avatar.joystick?.InputVector ?? Vector2.Zero;
        var push = Walker?.Push ?? Vector2.Zero;
        var toGoal = Walker?.View.Map.ToGoal(GroundPatch.Flat(p)) ?? float.NaN;
        trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"L{LevelNumber} t {Seconds:0.00} pos ({p.X:0.00}, {p.Z:0.00}) stick ({stick.X:0.00}, {stick.Y:0.00}) push ({push.X:0.00}, {push.Y:0.00}) to-goal {toGoal:0.0} screen {UIManager.Instance?.activeScreen}"));
    }

    /// <summary>Takes the whole scene down, so that the game's class-wide events and managers hold nothing of it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _input.ReleasePointer();
        TearDown(_scene);
    }

    private static void TearDown(Scene scene)
    {
        for (var i = scene.RootCount - 1; i >= 0; i--)
        {
            scene.Destroy(scene.GetRoot(i));
        }
        // Destroys run at the end of a frame; the managers and runners unsubscribe from the hub there.
        scene.RunFrame(1f / 60f);
    }

    private static string LastError(GameLog log)
    {
        for (var i = log.Count - 1; i >= 0; i--)
        {
            if (log[i].Level == LogLevel.Error)
            {
                return log[i].Text;
            }
        }
        return "(none)";
    }
}
