using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// One shipped level in a headless scene with the game flow around it (a catalogue of all levels and
/// the game flow controller, no screens), stepped at 60 frames a second. The catalogue loads level 1
/// at start, as the game does, and then the level asked for. An optional autopilot steers the player's
/// runner along a route of (z, x) points by turning its pacer, as a perfect finger would.
/// </summary>
internal sealed class LevelRace : FreshLaunch
{
    private static string Managers => $$"""
        { "name": "Game",
          "components": [ { "type": "LevelManager", "_noOfLevels": {{ShippedContent.LevelCount}} },
                          { "type": "GameManager", "_levelManager": "@" } ] }
        """;

    // How far ahead of the runner the autopilot aims, along the course.
    private const float Lookahead = 3f;

    private readonly LevelContent _scratch = new();
    private readonly Vector2[]? _route;
    private bool _completed;
    private bool? _firstOverTheLine;

    public LevelRace(int level, Vector2[]? route = null)
    {
        _route = route;
        Log = new GameLog(sink: null);
        Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                Errors.Add(line.Text);
            }
        };
        Host = new HeadlessHost(seed: 3, log: Log);
        Scene.Content = ShippedContent.Open();
        // The managers come from a scratch folder of their own; the levels from the shipped content.
        _scratch.Write("Managers", Managers);
        var managers = Scene.Create(_scratch.Library().LoadTemplate("Managers"));
        Catalogue = managers.Get<LevelManager>()!;
        Game = managers.Get<GameManager>()!;
        CustomEventManager.onLevelCompleted += () => _completed = true;
        Host.Step();
        for (var n = 2; n <= level; n++)
        {
            Catalogue.IncreaseLevel();
        }
        if (level > 1)
        {
            // From inside a frame, as a button on a screen does it: the old level goes at the end of that
            // frame, before any physics step could see the new runners standing in the old ground.
            Scene.Tweens.DelayedCall(0f, Game.LoadLevel);
            Host.Step();
        }
        // The new level's parts start in this frame.
        Host.Step();
        Level = Level.Instance!;
        Player = Level.Owner.GetInChildren<PlayerController>()!;
        var enemies = new List<EnemyAI>();
        Level.Owner.GetAllInChildren(enemies);
        Enemies = enemies;
    }

    public GameLog Log { get; }

    public List<string> Errors { get; } = new();

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public LevelManager Catalogue { get; }

    public GameManager Game { get; }

    public Level Level { get; }

    public PlayerController Player { get; }

    public IReadOnlyList<EnemyAI> Enemies { get; }

    public Vector3 PlayerPosition => Player.Placement.Position;

    /// <summary>The level was completed: the player's runner reached the finish and the level-up followed.</summary>
    public bool Completed => _completed;

    /// <summary>The player's runner drowned: the game flow ended the level without completing it.</summary>
    public bool Failed => !_completed && !Game._gameRunning && Player.rb is { UseGravity: true, IsKinematic: false };

    public float Time => Scene.Clock.Time;

    /// <summary>Whether no AI runner had crossed the finish line when the player's runner did; null before that.</summary>
    public bool? FirstOverTheLine => _firstOverTheLine;

    /// <summary>Play, as the main menu does it: the runners start, then the game flow starts the level.</summary>
    public void Start()
    {
        CustomEventManager.StartGamePlayPressed();
        GameManager.Instance!.StartLevel();
    }

    /// <summary>Runs frames until the level is completed or failed, or the game-time budget is spent; true on an outcome.</summary>
    public bool RunToOutcome(float seconds)
    {
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (Completed || Failed)
            {
                return true;
            }
            Steer();
            Host.Step();
            if (_firstOverTheLine is null && Player.finishLineReached)
            {
                _firstOverTheLine = Level.playerWins;
            }
        }
        return Completed || Failed;
    }

    private void Steer()
    {
        if (_route is null || !Player.startRunning || Player.playerTargetObject is null)
        {
            return;
        }
        var pacer = Player.playerTargetObject;
        var at = pacer.Position;
        var targetX = RouteX(at.Z + Lookahead);
        var yaw = MathF.Atan2(targetX - at.X, Lookahead) * MathX.Rad2Deg;
        pacer.LocalEulerAngles = new Vector3(0f, yaw < 0f ? yaw + 360f : yaw, 0f);
    }

    /// <summary>The route's x at a distance along the course, straight on past its ends.</summary>
    private float RouteX(float z)
    {
        var route = _route!;
        if (z <= route[0].X)
        {
            return route[0].Y;
        }
        for (var i = 1; i < route.Length; i++)
        {
            if (z <= route[i].X)
            {
                var a = route[i - 1];
                var b = route[i];
                return a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X);
            }
        }
        return route[^1].Y;
    }

    public override void Dispose()
    {
        _scratch.Dispose();
        base.Dispose();
    }
}
