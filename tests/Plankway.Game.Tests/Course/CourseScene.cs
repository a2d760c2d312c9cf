using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using GameScene = Plankway.Platform.Scene.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// A headless scene for course objects, one physics step of 0.02 s per frame, with runners to send
/// through their trigger volumes: a kinematic body with a small box, tagged, and a stack below it.
/// </summary>
internal sealed class CourseScene
{
    public const float Step = 0.02f;

    public CourseScene()
    {
        Host = new HeadlessHost(seed: 5, frameTime: Step, log: new GameLog(sink: null));
        Scene.RethrowComponentErrors = true;
        PlankTemplate = new SceneObject("Plank");
        PlankTemplate.Add<MeshRenderer>();
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public SceneObject PlankTemplate { get; }

    public float Time => Scene.Clock.Time;

    /// <summary>A runner standing at a position; with a stack on a child object unless asked not to.</summary>
    public SceneObject Runner(string tag, Vector3 position, bool withStack = true)
    {
        var runner = Scene.CreateObject(tag + "Runner");
        runner.Tag = tag;
        runner.Placement.Position = position;
        runner.Add<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        var body = runner.Add<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        if (withStack)
        {
            var body2 = Scene.CreateObject("Body", runner);
            Scene.CreateObject("Stack", body2).Add<StackController>().logRef = PlankTemplate;
        }
        return runner;
    }

    public static int Planks(SceneObject runner) => runner.GetInChildren<StackController>()?.PlanksCount ?? 0;

    /// <summary>A trigger box on its own object.</summary>
    public SceneObject Volume(string name, string tag, Vector3 center, Vector3 size, SceneObject? parent = null)
    {
        var volume = Scene.CreateObject(name, parent);
        volume.Tag = tag;
        volume.Placement.Position = center;
        var box = volume.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return volume;
    }
}
