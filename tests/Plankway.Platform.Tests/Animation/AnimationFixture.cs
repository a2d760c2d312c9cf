using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Content;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using Plankway.Platform.Tests.Content;

namespace Plankway.Platform.Tests.Animation;

/// <summary>
/// A small rig (Rig → Body → ArmL, ArmR, Leg) with linear clips whose poses are easy numbers, and a
/// controller over them, in a throwaway content folder. Frames are 0.05 s.
/// </summary>
internal sealed class AnimationFixture : IDisposable
{
    public const float Frame = 0.05f;

    private readonly ContentFolder _folder = new();

    public AnimationFixture(string? controller = null)
    {
        _folder
            .Write("Clips/Still.clip", """
                { "length": 1, "loop": true, "interpolation": "linear", "bones": {
                    "Body": { "position": [[0, 0, 1, 0]] },
                    "Body/Leg": { "rotation": [[0, 0, 0, 0]] },
                    "Body/ArmL": { "rotation": [[0, 0, 0, 0]] },
                    "Body/ArmR": { "rotation": [[0, 0, 0, 0]] } } }
                """)
            .Write("Clips/Swing.clip", """
                { "length": 1, "loop": true, "interpolation": "linear", "bones": {
                    "Body/Leg": { "rotation": [[0, 0, 0, 0], [0.5, 40, 0, 0], [1, 0, 0, 0]] },
                    "Body/ArmL": { "rotation": [[0, 10, 0, 0]] },
                    "Body/ArmR": { "rotation": [[0, 10, 0, 0]] } } }
                """)
            .Write("Clips/Kneel.clip", """
                { "length": 1, "loop": true, "bones": { "Body/Leg": { "rotation": [[0, 80, 0, 0]] } } }
                """)
            .Write("Clips/Hop.clip", """
                { "length": 0.5, "loop": false, "interpolation": "linear", "bones": {
                    "Body": { "position": [[0, 0, 1, 0], [0.5, 0, 2, 0]] },
                    "Body/Leg": { "rotation": [[0, 90, 0, 0]] } } }
                """)
            .Write("Clips/Carry.clip", """
                { "length": 1, "loop": true, "bones": {
                    "Body/ArmL": { "rotation": [[0, 60, 0, 0]] },
                    "Body/ArmR": { "rotation": [[0, 60, 0, 0]] },
                    "Body/Leg": { "rotation": [[0, -30, 0, 0]] } } }
                """)
            .Write("Test.controller", controller ?? DefaultController);
        Library = _folder.Library();
        AnimationAssets.Register(Library);
        Host = new HeadlessHost(frameTime: Frame);
        Host.Scene.RethrowComponentErrors = true;
    }

    /// <summary>
    /// Base layer: Idle (Still) by default; Go → Run (Swing) from anywhere (Again restarts it); Hop →
    /// Hop, back to the loop it interrupted at its end (Run otherwise); Kneel and Rest (→ Idle) fade over
    /// 0.4 s; Flag / Amount tests from Idle. Leg pitch: Still 0, Swing 0 → 40 → 0 over 1 s, Kneel 80, Hop 90.
    /// Layer 1 "Carry" moves the arms only and starts at weight 0.
    /// </summary>
    public const string DefaultController = """
        { "parameters": { "Go": "trigger", "Hop": "trigger", "Kneel": "trigger", "Again": "trigger", "Rest": "trigger", "Unused": "trigger",
                          "Flag": "bool", "Amount": { "type": "float", "default": 0 } },
          "layers": [
            { "name": "Base", "defaultState": "Idle",
              "states": { "Idle": { "clip": "Clips/Still" }, "Run": { "clip": "Clips/Swing" }, "Hop": { "clip": "Clips/Hop" },
                          "Kneel": { "clip": "Clips/Kneel" }, "Flagged": { "clip": "Clips/Kneel" },
                          "High": { "clip": "Clips/Kneel" }, "Low": { "clip": "Clips/Hop" } },
              "transitions": [
                { "from": "any", "to": "Run", "when": "Go", "blend": 0 },
                { "from": "any", "to": "Run", "when": "Again", "blend": 0, "restart": true },
                { "from": "any", "to": "Hop", "when": "Hop", "blend": 0 },
                { "from": "any", "to": "Kneel", "when": "Kneel", "blend": 0.4 },
                { "from": "any", "to": "Idle", "when": "Rest", "blend": 0.4 },
                { "from": "Hop", "to": "Run", "exitTime": 1, "blend": 0, "backToPrevious": true },
                { "from": "Idle", "to": "Flagged", "when": { "Flag": true }, "blend": 0 },
                { "from": "Flagged", "to": "Idle", "when": { "Flag": false }, "blend": 0 },
                { "from": "Idle", "to": "High", "when": { "Amount": { "above": 0.5 } }, "blend": 0 },
                { "from": "Idle", "to": "Low", "when": { "Amount": { "below": -0.5 } }, "blend": 0 } ] },
            { "name": "Carry", "weight": 0, "mask": ["Body/ArmL", "Body/ArmR"],
              "states": { "Carry": { "clip": "Clips/Carry" } } } ] }
        """;

    public ContentLibrary Library { get; }

    public HeadlessHost Host { get; }

    public Platform.Scene.Scene Scene => Host.Scene;

    public AnimationStateMachine Controller => AnimationAssets.LoadController(Library, "Test");

    public ContentFolder Folder => _folder;

    /// <summary>A rig in the scene (the fixture's own unless told) with an animator playing the test controller.</summary>
    public Animator CreateRig(string name = "Rig", Platform.Scene.Scene? scene = null)
    {
        var into = scene ?? Scene;
        var root = into.CreateObject(name);
        var body = into.CreateObject("Body", root);
        body.Placement.LocalPosition = new Vector3(0, 1, 0);
        into.CreateObject("ArmL", body).Placement.LocalPosition = new Vector3(-0.5f, 0.5f, 0);
        into.CreateObject("ArmR", body).Placement.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        into.CreateObject("Leg", body).Placement.LocalPosition = new Vector3(0, -0.5f, 0);
        var animator = root.Add<Animator>();
        animator.Controller = Controller;
        return animator;
    }

    /// <summary>A bone's turn about x in degrees, -180 to 180 (every fixture clip turns about x only).</summary>
    public static float Pitch(Animator animator, string bone)
    {
        var q = animator.Owner.Find(bone)!.Placement.LocalRotation;
        var degrees = 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    public static float Height(Animator animator, string bone) => animator.Owner.Find(bone)!.Placement.LocalPosition.Y;

    public void Dispose() => _folder.Dispose();
}
