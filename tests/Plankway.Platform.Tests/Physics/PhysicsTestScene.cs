/*
 * Sets up the scenes that physics tests run in, and records what their triggers report. A test
 * calls Host first, fills the host's scene through Shape or Box, then passes the returned objects
 * to Kinematic or Record to add a body or a recorder. Recorders append to the list the test hands
 * over, so the test reads the reports from there.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using GameScene = Plankway.Platform.Scene.Scene;

namespace Plankway.Platform.Tests.Physics;

public enum TestShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>Builds small physics scenes: one physics step per frame, component errors surfacing.</summary>
internal static class PhysicsTestScene
{
    /// <summary>
    /// Seconds per frame handed to the host, so a test can turn a number of steps into elapsed
    /// time.
    /// </summary>
    public const float Step = 0.02f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: Step);
        host.Scene.RethrowComponentErrors = true;
        return host;
    }

    /// <summary>A unit-sized shape: box of 1, sphere of radius 0.5, upright capsule of radius 0.5 and height 2.</summary>
    public static SceneObject Shape(GameScene scene, TestShape shape, string name, Vector3 position, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.Placement.Position = position;
        // The sizes come from the colliders' own defaults, since none is set here; any value
        // besides Box and Sphere gets a capsule.
        Collider collider = shape switch
        {
            TestShape.Box => o.Add<BoxCollider>(),
            TestShape.Sphere => o.Add<SphereCollider>(),
            _ => o.Add<CapsuleCollider>(),
        };
        collider.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Box(GameScene scene, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.Placement.Position = position;
        var box = o.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static PhysicsBody Kinematic(SceneObject o)
    {
        var body = o.Add<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// Objects given the same list write into it together, which keeps the order of reports across
    /// them.
    /// </summary>
    public static ContactRecorder Record(SceneObject o, List<string> lines)
    {
        var recorder = o.Add<ContactRecorder>();
        recorder.Lines = lines;
        return recorder;
    }
}

/// <summary>Writes "who entered/left whom" for every trigger report it hears.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Stays null until Record assigns it, and reports heard before that are dropped.
    /// </summary>
    public List<string>? Lines;

    protected internal override void OnTriggerEntered(Collider other) => Lines?.Add($"{Name} entered {other.Name}");

    protected internal override void OnTriggerLeft(Collider other) => Lines?.Add($"{Name} left {other.Name}");
}
