/*
 * Plays each runner twice, once in a scene shared with the other runners and once in a scene of
 * its own with KeepsPoses off, and expects the same bits in each bone after each frame. Both rigs
 * of a pair get the same triggers, weights and floats before they are evaluated, so a difference
 * can only come from a pose taken up where it does not belong. The runners differ in start, speed,
 * weight, blend and rest height, the things that can make a kept pose the wrong one.
 */
using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Hosting;

namespace Plankway.Platform.Tests.Animation;

/// <summary>
/// Poses the scene keeps, and hands to an animator whose layers come back to clip times already
/// played (its own, a cycle later, or another runner's), are the very poses it would work out.
/// </summary>
public class KeptPoseTests
{
    /// <summary>
    /// Pace starts at 0.3, so Move mixes 0.7 of Wobble with 0.3 of Swing from its first frame
    /// instead of playing one clip alone. Carry is masked to the arms, so two runners can agree in
    /// body and leg and differ there.
    /// </summary>
    private const string Controller = """
        { "parameters": { "Go": "trigger", "Move": "trigger", "Hop": "trigger", "Kneel": "trigger", "Rest": "trigger",
                          "Pace": { "type": "float", "default": 0.3 } },
          "layers": [
            { "name": "Base", "defaultState": "Idle",
              "states": { "Idle": { "clip": "Clips/Still" }, "Run": { "clip": "Clips/Swing" }, "Hop": { "clip": "Clips/Hop" },
                          "Kneel": { "clip": "Clips/Kneel" },
                          "Move": { "blend": { "parameter": "Pace", "clips": [ { "clip": "Clips/Wobble", "at": 0 }, { "clip": "Clips/Swing", "at": 1 } ] } } },
              "transitions": [
                { "from": "any", "to": "Run", "when": "Go", "blend": 0.2, "keepTime": true },
                { "from": "any", "to": "Move", "when": "Move", "blend": 0.15 },
                { "from": "any", "to": "Hop", "when": "Hop", "blend": 0.1, "restart": true },
                { "from": "any", "to": "Kneel", "when": "Kneel", "blend": 0.4 },
                { "from": "any", "to": "Idle", "when": "Rest", "blend": 0.4 },
                { "from": "Hop", "to": "Run", "exitTime": 1, "blend": 0.1, "backToPrevious": true } ] },
            { "name": "Carry", "weight": 0, "mask": ["Body/ArmL", "Body/ArmR"],
              "states": { "Carry": { "clip": "Clips/Carry" } } } ] }
        """;

    [Fact]
    public void Poses_taken_up_from_kept_ones_are_the_poses_worked_out_each_frame()
    {
        using var f = new AnimationFixture(Controller);
        f.Folder.Write("Clips/Wobble.clip", """
            { "length": 0.8, "bones": {
                "Body": { "position": [[0, 0, 1, 0], [0.3, 0.3, 1.2, 0], [0.6, 0.1, 0.9, 0], [0.8, 0, 1, 0]] },
                "Body/Leg": { "rotation": [[0, 10, 5, 0], [0.3, 50, -5, 2], [0.6, 30, 0, 4], [0.8, 10, 5, 0]] } } }
            """);
        // Runners in step, a few frames apart, at other speeds, carrying or not, blending two clips by a
        // value that changes, fading (once cut short by another fade), hopping, and standing higher at rest.
        Runner[] runners =
        [
            new("runs", [(0, "Go")]),
            new("runs in step", [(0, "Go")]),
            new("runs from frame 7", [(7, "Go")]),
            new("runs faster", [(0, "Go")], Speed: 1.3f),
            new("carries from frame 5", [(0, "Go")], CarryFrom: 5),
            new("carries a little", [(0, "Go")], CarryFrom: 0, Carry: 0.4f),
            new("blends", [(0, "Move")], PaceFrom: 50),
            new("kneels, rests, runs and hops", [(10, "Kneel"), (12, "Rest"), (30, "Go"), (60, "Hop"), (62, "Hop")]),
            new("stands higher", [(0, "Go")], RestHeight: 1.25f),
        ];
        var kept = new Animator[runners.Length];
        var worked = new Animator[runners.Length];
        var hosts = new HeadlessHost[runners.Length];
        for (var i = 0; i < runners.Length; i++)
        {
            hosts[i] = new HeadlessHost(frameTime: 1f / 60f);
            // Turned off before the rig is created, so that the rig used as the measure has each
            // of its poses worked out and takes up none.
            hosts[i].Scene.AnimationSamples.KeepsPoses = false;
            kept[i] = f.CreateRig($"Rig{i}");
            worked[i] = f.CreateRig($"Rig{i}", hosts[i].Scene);
            foreach (var rig in new[] { kept[i], worked[i] })
            {
                rig.Speed = runners[i].Speed;
                rig.Owner.Find("Body")!.Placement.LocalPosition = new Vector3(0, runners[i].RestHeight, 0);
            }
        }

        string[] bones = ["Body", "Body/Leg", "Body/ArmL", "Body/ArmR"];
        // 240 frames are four seconds. Wobble's 0.8 seconds are 48 frames, so at normal speed that
        // clip has time to come round five times.
        for (var frame = 0; frame < 240; frame++)
        {
            for (var i = 0; i < runners.Length; i++)
            {
                var r = runners[i];
                foreach (var rig in new[] { kept[i], worked[i] })
                {
                    foreach (var (at, trigger) in r.Triggers)
                    {
                        if (at == frame)
                        {
                            rig.SetTrigger(trigger);
                        }
                    }
                    if (frame == r.CarryFrom)
                    {
                        rig.SetLayerWeight(1, r.Carry);
                    }
                    if (frame == r.PaceFrom)
                    {
                        rig.SetFloat("Pace", 0.7f);
                    }
                    // For the runner with PaceFrom 50 this is frame 110, when Pace returns to a
                    // value it has had before. For those with -1 it is frame 59, where setting 0.3
                    // changes nothing, as they still have the default.
                    if (frame == r.PaceFrom + 60)
                    {
                        rig.SetFloat("Pace", 0.3f);
                    }
                }
            }
            // Played at 60 frames a second, as races are, so that loops come back to the times they had.
            for (var i = 0; i < runners.Length; i++)
            {
                // The rigs are moved on by Evaluate and the hosts are not stepped, so the time
                // passed is the same 1/60 second for both of a pair. The kept rigs take turns in
                // one scene, where a later runner can meet a pose from an earlier one in the same
                // frame.
                kept[i].Evaluate(1f / 60f);
                worked[i].Evaluate(1f / 60f);
                foreach (var bone in bones)
                {
                    var a = worked[i].Owner.Find(bone)!.Placement;
                    var b = kept[i].Owner.Find(bone)!.Placement;
                    var what = $"{runners[i].Name}, {bone}, frame {frame}";
                    SameBits.Assert(a.LocalRotation, b.LocalRotation, what);
                    SameBits.Assert(a.LocalPosition, b.LocalPosition, what);
                }
            }
        }
    }

    /// <summary>
    /// CarryFrom and PaceFrom are frame numbers, and -1 matches no frame; a runner without
    /// CarryFrom leaves the second layer at weight 0, whatever its Carry says.
    /// </summary>
    private sealed record Runner(string Name, (int Frame, string Trigger)[] Triggers, float Speed = 1f, int CarryFrom = -1, float Carry = 1f, int PaceFrom = -1, float RestHeight = 1f);
}
