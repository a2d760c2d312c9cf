using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Hosting;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// A small race for the player's runner: a level root with the runner (body, collider, model with an
/// animator, stack, bridge builder, camera, splash, crown) and its pacer, read from a template so the
/// field names are checked, plus the scene's screen manager and game flow controller. The runner stands
/// in a large "ground" volume and does not move (both speeds 0) unless a test says so; the course is
/// made of trigger volumes the test moves onto or off the runner. One frame is one physics step.
/// <para>
/// The runner's animation controller has the seven triggers, a base layer and the carrying layer, but
/// no transitions: a trigger stays set until <see cref="Fired"/> reads and clears it.
/// </para>
/// </summary>
internal sealed class PlayerRace : FreshLaunch
{
    public const float PathGenOffset = 0.09f;
    public const float DeathDelay = 0.3f;
    public const float AfterJumpDelay = 0.4f;
    public const float HorizontalLaziness = 4f;

    private static readonly string[] Triggers = { "Running", "Jumping", "CarryRun", "WaveDance", "SadIdle", "Death", "HitToBody" };

    private const string Race = """
        { "name": "Race",
          "components": [ { "type": "Level" } ],
          "children": [
            { "id": "runner", "name": "Runner", "tag": "Player",
              "components": [
                { "type": "PhysicsBody", "IsKinematic": true, "UseGravity": false },
                { "type": "BoxCollider", "Size": [0.6, 1.8, 0.6] },
                { "type": "PlayerController", "runningSpeed": 0, "runningSpeedOnWater": 0,
                  "pathGenOffset": 0.09, "deathDelay": 0.3, "afterJumpDelay": 0.4, "startRunning": false,
                  "dressColor": "#3366FF", "playerTargetObject": "@pacer", "waterSplash": "@runner/Splash",
                  "animator": "@runner/Model", "rb": "@runner", "stackController": "@runner/Stack",
                  "pathCreator": "@runner/Builder", "mainCamera": "@runner/Camera", "crown": "@runner/Crown",
                  "horizontalLaziness": 4 } ],
              "children": [
                { "name": "Model", "components": [ { "type": "Animator" } ] },
                { "name": "Stack", "position": [0, 1, -0.4],
                  "components": [ { "type": "StackController", "logRef": "$Racers/Plank" } ],
                  "children": [ { "name": "Strap" } ] },
                { "name": "Builder", "components": [ { "type": "PathCreator", "plankParent": "@runner/Builder/Spot" } ],
                  "children": [ { "name": "Spot", "position": [0, -0.05, 1] } ] },
                { "name": "Camera", "position": [0, 6, -8], "rotation": [30, 0, 0] },
                { "name": "Splash", "components": [ { "type": "ParticleEffect" } ] },
                { "name": "Crown", "position": [0, 2, 0], "components": [ { "type": "CrownController" } ] } ] },
            { "id": "pacer", "name": "Pacer" } ] }
        """;

    private readonly LevelContent _content = new();

    public PlayerRace()
    {
        _content.Write(PlankTemplates.Name, PlankTemplates.Plank()).Write("Levels/Race", Race);
        Host = _content.Host();
        Host.FrameTime = Scene.Clock.PhysicsStep;

        Scene.CreateObject("Canvas").Add<UIManager>();
        Game = Scene.CreateObject("Game").Add<GameManager>();
        Level = Scene.Create(Scene.Content.LoadTemplate("Levels/Race")).Get<Level>()!;
        Runner = Level.Owner.Find("Runner")!.Get<PlayerController>()!;
        Animator = Runner.animator!;
        Animator.Controller = Controller();
        Ground = Volume("ground", Vector3.Zero, new Vector3(40, 4, 40));
        // A moment into the game, so that game time is already past pathGenOffset when a test begins.
        Host.Step(10);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameManager Game { get; }

    public Level Level { get; }

    public PlayerController Runner { get; }

    public StackController Stack => Runner.stackController!;

    public Animator Animator { get; }

    public SceneObject Ground { get; }

    public Placement Pacer => Runner.playerTargetObject!;

    /// <summary>A trigger volume with a tag, as the course is made of.</summary>
    public SceneObject Volume(string tag, Vector3 position, Vector3 size)
    {
        var volume = Scene.CreateObject(tag + " volume");
        volume.Tag = tag;
        volume.Placement.Position = position;
        var box = volume.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return volume;
    }

    /// <summary>A small volume right where the runner stands; the next physics step reports it entered.</summary>
    public SceneObject Touch(string tag) => Volume(tag, Runner.Placement.Position, new Vector3(1, 1, 1));

    /// <summary>Moves the ground out from under the runner and runs the frame in which the runner hears it.</summary>
    public void LeaveGround()
    {
        Ground.Placement.Position = new Vector3(0, -500, 0);
        Host.Step();
    }

    /// <summary>Puts the ground back under the runner (it enters it on the next physics step).</summary>
    public void BackOnGround() => Ground.Placement.Position = Runner.Placement.Position;

    /// <summary>Gives the runner planks and waits until they are all on its back.</summary>
    public void GivePlanks(int count)
    {
        Stack.AddToStack(count);
        Host.Step(count);
    }

    /// <summary>Play as the menu does it: the hub's gameplay-started event, then the game flow's start of the level.</summary>
    public void Start()
    {
        CustomEventManager.StartGamePlayPressed();
        Game.StartLevel();
    }

    /// <summary>Whether the trigger was set since the last look; looking clears it.</summary>
    public bool Fired(string trigger)
    {
        var set = Animator.GetBool(trigger);
        Animator.ResetTrigger(trigger);
        return set;
    }

    /// <summary>Clears every trigger, so that a test sees only what comes next.</summary>
    public void ForgetTriggers()
    {
        foreach (var trigger in Triggers)
        {
            Animator.ResetTrigger(trigger);
        }
    }

    public float CarryingWeight => Animator.GetLayerWeight(1);

    public UIManager.UIs Screen => UIManager.Instance!.activeScreen;

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    private static AnimationStateMachine Controller()
    {
        var parameters = new List<AnimationParameter>();
        foreach (var trigger in Triggers)
        {
            parameters.Add(new AnimationParameter(trigger, ParameterKind.Trigger));
        }
        var layers = new[]
        {
            new AnimationLayer("Base", new[] { new AnimationState("Idle") }),
            new AnimationLayer("Carry", new[] { new AnimationState("Hold") }, weight: 0f),
        };
        return new AnimationStateMachine("Runner", parameters, layers);
    }
}
