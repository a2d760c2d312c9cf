using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Simulation;

namespace Plankway.Game.Tests;

/// <summary>
/// One shipped level brought up in the shipped main scene by a <see cref="RaceSession"/>, the same
/// one the simulate command plays, stepped at 60 frames a second. With the bot, the session's route
/// planner steers the player's runner (or walks the joystick avatar) through the touch input, reacting
/// at once, as a perfect finger would; without it the runner runs straight on and the avatar stands.
/// </summary>
internal sealed class LevelRace : FreshLaunch
{
    private const int Seed = 3;

    // Read once for every race: the scenes share it, as the simulate command's do.
    private static readonly Lazy<ContentLibrary> Content = new(ShippedContent.Open);

    private readonly TempDataFolder _data = new();
    private readonly RaceSession _session;
    private bool _completed;

    public LevelRace(int level)
    {
        var simulator = new RaceSimulator(Content.Value, _data.Path);
        Host = simulator.NewHost(Seed);
        Host.Scene.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                Errors.Add(line.Text);
            }
        };
        _session = RaceSession.TryOpen(Host.Scene, Host.Input, RaceSimulator.FrameTime, level, out var problem)
            ?? throw new InvalidOperationException(problem);
        Game = GameManager.Instance!;
        var enemies = new List<EnemyAI>();
        Level.Owner.GetAllInChildren(enemies);
        Enemies = enemies;
        CustomEventManager.onLevelCompleted += () => _completed = true;
    }

    public List<string> Errors { get; } = new();

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameManager Game { get; }

    public Level Level => _session.Level;

    /// <summary>The player's runner; a joystick level has none.</summary>
    public PlayerController Player => _session.Runner ?? throw new InvalidOperationException($"level {_session.LevelNumber} is a joystick level");

    /// <summary>The joystick avatar; null on a race level.</summary>
    public Player? Avatar => _session.Avatar;

    public bool IsRace => _session.Runner is not null;

    public UIManager.UIs Screen => UIManager.Instance!.activeScreen;

    public IReadOnlyList<EnemyAI> Enemies { get; }

    public Vector3 PlayerPosition => Player.Placement.Position;

    /// <summary>The level was completed: the runner reached the finish, or the avatar the goal, and the level-up followed.</summary>
    public bool Completed => _completed;

    /// <summary>The player's runner drowned: the game flow ended the level without completing it.</summary>
    /// <summary>The level was lost: the runner drowned, or the avatar fell and the lose screen came up.</summary>
    public bool Failed => IsRace
        ? !_completed && !Game._gameRunning && Player.rb is { UseGravity: true, IsKinematic: false }
        : Screen == UIManager.UIs.Lose;

    /// <summary>Play, as the main menu presses it; with the bot, the planner steers from the first frame.</summary>
    public void Start(bool withBot = false) => _session.Start(withBot);

    /// <summary>
    /// Plays the level as the simulate command plays it with <paramref name="seed"/>: the bot's reaction
    /// time drawn from the seed, until the level-up or lose screen comes up or the time runs out.
    /// </summary>
    public LevelRunResult Play(int seed, bool withBot, double timeoutSeconds) => _session.Play(seed, withBot, timeoutSeconds);

    /// <summary>Runs frames until the level is completed or failed, or the game-time budget is spent; true on an outcome.</summary>
    public bool RunToOutcome(float seconds)
    {
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames && !Completed && !Failed; i++)
        {
            _session.Step();
        }
        if (Completed || Failed)
        {
            // What a test looks at after the finish is the game's own doing: the finger leaves the screen.
            _session.Bot?.Lift();
            return true;
        }
        return false;
    }

    public override void Dispose()
    {
        _session.Dispose();
        _data.Dispose();
        base.Dispose();
    }
}
