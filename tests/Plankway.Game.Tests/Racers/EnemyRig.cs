using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Paths;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using GameScene = Plankway.Platform.Scene.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// A small level with one AI runner, built in code. The course runs straight along +z: an island
/// tagged "ground" from z = -5 to 5 (the runner starts on it at the origin), water up to a second
/// island from z = 40 to 50, and a finish line at z = 80. The path runs from z = 0 to z = 100, on the
/// level's plane. One frame is one physics step of 0.02 s, so counting frames counts steps.
/// </summary>
internal sealed class EnemyRig
{
    public const float Step = 0.02f;

    public static readonly string[] Triggers = ["Running", "Jumping", "CarryRun", "WaveDance", "SadIdle", "Death", "HitToBody"];

    public static readonly Color Dress = new(0.9f, 0.2f, 0.1f, 1f);

    public EnemyRig(float moveSpeed = 10f, float moveSpeedOnWater = 5f, float pathGenOffset = 0.2f, float deathDelay = 0.5f, float afterJumpDelay = 0.4f)
    {
        Host = new HeadlessHost(seed: 3, frameTime: Step, log: new GameLog(sink: null));
        Scene.RethrowComponentErrors = true;

        Level = Scene.CreateObject("Level").Add<Level>();
        var root = Level.Owner;
        Volume("IslandA", "ground", new Vector3(0f, 0f, 0f), new Vector3(10f, 2f, 10f));
        Volume("IslandB", "ground", new Vector3(0f, 0f, 45f), new Vector3(10f, 2f, 10f));
        Volume("Finish", "finishline", new Vector3(0f, 0f, 80f), new Vector3(10f, 2f, 1f));

        // The path object waits switched off until its route is set, as level data would come in one piece.
        var pathObject = Scene.CreateObject("Path", root);
        pathObject.SetActive(false);
        Path = pathObject.Add<SmoothPathComponent>();
        PathMaker = pathObject.Add<EnemyPathCreator>();
        PathMaker.pathCreator = Path;
        PathMaker.listOfWayPoints.Add(Route(pathObject, "Main", new Vector3(0f, 0f, 0f), new Vector3(0f, 3f, 50f), new Vector3(0f, 0f, 100f)));

        PlankTemplate = new SceneObject("Plank");
        PlankTemplate.Add<MeshRenderer>();
        var plankBody = PlankTemplate.Add<PhysicsBody>();
        plankBody.IsKinematic = true;
        plankBody.UseGravity = false;
        PlankTemplate.Add<Plank>();

        Runner = Scene.CreateObject("Runner", root);
        Runner.SetActive(false);
        Runner.Tag = "Enemy";
        Runner.Add<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        Body = Runner.Add<PhysicsBody>();
        Body.IsKinematic = true;
        Body.UseGravity = false;
        Ai = Runner.Add<EnemyAI>();

        var model = Scene.CreateObject("Model", Runner);
        Animator = model.Add<Animator>();
        Animator.Controller = Controller();
        var dress = Scene.CreateObject("Dress", model).Add<MeshRenderer>();
        dress.SharedMaterial = new Material("dress");
        Stack = Scene.CreateObject("Stack", Runner).Add<StackController>();
        Stack.logRef = PlankTemplate;
        var spot = Scene.CreateObject("PlankSpot", Runner);
        spot.Placement.LocalPosition = new Vector3(0f, -0.5f, 0.6f);
        var builder = Scene.CreateObject("Builder", Runner).Add<PathCreator>();
        builder.plankParent = spot.Placement;
        Splash = Scene.CreateObject("Splash", Runner).Add<ParticleEffect>();

        Ai.moveSpeed = moveSpeed;
        Ai.moveSpeedOnWater = moveSpeedOnWater;
        Ai.pathGenOffset = pathGenOffset;
        Ai.deathDelay = deathDelay;
        Ai.afterJumpDelay = afterJumpDelay;
        Ai.dressColor = Dress;
        Ai.dressRenderer = dress;
        Ai.waterSplash = Splash;
        Ai.animator = Animator;
        Ai.rb = Body;
        Ai.stackController = Stack;
        Ai.planksPathCreator = builder;
        Ai.pathCreator = Path;
        Ai.endOfPathInstruction = EndOfPathInstruction.Stop;
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public GameLog Log => Scene.Log;

    public Level Level { get; }

    public SceneObject Runner { get; }

    public EnemyAI Ai { get; }

    public PhysicsBody Body { get; }

    public Animator Animator { get; }

    public StackController Stack { get; }

    public ParticleEffect Splash { get; }

    public SmoothPathComponent Path { get; }

    public EnemyPathCreator PathMaker { get; }

    public SceneObject PlankTemplate { get; }

    public float Time => Scene.Clock.Time;

    /// <summary>Switches the path object and the runner on and runs the first frame, in which the path is laid.</summary>
    public EnemyRig Start()
    {
        Path.Owner.SetActive(true);
        Runner.SetActive(true);
        Host.Step();
        return this;
    }

    public WayPoints Route(SceneObject parent, string name, params Vector3[] positions)
    {
        var route = new WayPoints { points = new Placement?[positions.Length] };
        for (var i = 0; i < positions.Length; i++)
        {
            var point = Scene.CreateObject($"{name}{i}", parent);
            point.Placement.Position = positions[i];
            route.points[i] = point.Placement;
        }
        return route;
    }

    /// <summary>A trigger volume with a tag, under the level root.</summary>
    public SceneObject Volume(string name, string tag, Vector3 center, Vector3 size)
    {
        var volume = Scene.CreateObject(name, Level.Owner);
        volume.Tag = tag;
        volume.Placement.Position = center;
        var box = volume.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return volume;
    }

    /// <summary>Moves a runner that is not running; its contacts change at the next physics step.</summary>
    public void MoveTo(float z, float x = 0f) => Runner.Placement.Position = new Vector3(x, 0f, z);

    /// <summary>Fills the stack through the gate's own call and waits until every plank is on it.</summary>
    public void Carry(int planks)
    {
        var target = Stack.PlanksCount + planks;
        Stack.AddToStack(planks);
        Assert.True(Host.StepUntil(() => Stack.PlanksCount == target, 20), $"the stack holds {Stack.PlanksCount}, not {target}");
    }

    /// <summary>The triggers set since the last look, in <see cref="Triggers"/> order; they are cleared.</summary>
    public string Fired()
    {
        var set = new List<string>();
        foreach (var trigger in Triggers)
        {
            if (Animator.GetBool(trigger))
            {
                set.Add(trigger);
                Animator.ResetTrigger(trigger);
            }
        }
        return string.Join(",", set);
    }

    /// <summary>Planks laid or dropped: the level root's children that are plank copies.</summary>
    public List<SceneObject> PlanksInLevel()
    {
        var found = new List<SceneObject>();
        for (var i = 0; i < Level.Owner.ChildCount; i++)
        {
            var child = Level.Owner.GetChild(i);
            if (child.Get<Plank>() is not null)
            {
                found.Add(child);
            }
        }
        return found;
    }

    public int LinesContaining(string text, LogLevel level)
    {
        var count = 0;
        foreach (var line in Log.Snapshot())
        {
            if (line.Level == level && line.Text.Contains(text, StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }

    // Every trigger of the runner's contract, a base layer and the carrying layer; no transitions, so a
    // trigger stays set until the test has looked at it.
    private static AnimationStateMachine Controller()
    {
        var parameters = new List<AnimationParameter>();
        foreach (var trigger in Triggers)
        {
            parameters.Add(new AnimationParameter(trigger, ParameterKind.Trigger));
        }
        return new AnimationStateMachine("Runner", parameters,
        [
            new AnimationLayer("Base", [new AnimationState("Idle")]),
            new AnimationLayer("Carrying", [new AnimationState("Carry")], weight: 0f),
        ]);
    }
}
