/*
 * Runs each shortcut beside the plain calculation it stands in for and compares the results by
 * their bits. Two tests feed thousands of quaternions and angles to AnimationPose.SlerpWhole and
 * Rotations.FromEuler, and measure them against Quaternion.Slerp and a product of three axis
 * turns. The third poses pairs of rigs over forty frames, one of each pair in a shared scene and
 * the other alone in its own, and expects equal bones after each frame.
 */
using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Tests.Animation;

/// <summary>
/// Shortcuts the animator takes every frame must give the very bits the long way gives: a race is
/// replayed from a seed, and one bone a hair off can put a plank, and then a race, elsewhere.
/// </summary>
public class ExactShortcutTests
{
    [Fact]
    public void A_whole_weight_slerp_gives_the_bits_of_the_library_slerp_at_1()
    {
        var random = new Random(5);
        // Cases that random draws hardly give: equal inputs, one rotation under both signs, a pair
        // a hair apart, negative zeros and NaN. Ordinary equality takes 0 for -0, hence the
        // comparison by bits.
        var cases = new List<(Quaternion, Quaternion)>
        {
            (Quaternion.Identity, Quaternion.Identity),
            (Quaternion.Identity, new Quaternion(0, 0, 0, -1)),
            (new Quaternion(0, 0, 0.0001f, 1), Quaternion.Identity),
            (new Quaternion(-0f, 0, 0, 1), new Quaternion(0, -0f, 0, 1)),
            (Quaternion.Identity, new Quaternion(float.NaN, 0, 0, 1)),
        };
        for (var i = 0; i < 20000; i++)
        {
            var a = RandomRotation(random);
            // Near ones as well, so that the straight-line branch is crossed both ways.
            var b = i % 3 == 0 ? Quaternion.Normalize(a + RandomRotation(random) * (float)Math.Pow(10, -random.Next(1, 7))) : RandomRotation(random);
            // A negated quaternion is the same rotation, but the dot product changes sign, and
            // slerp flips one end when that is below 0. Near pairs fall on multiples of 3, odd and
            // even, so they too come with both signs.
            cases.Add((a, i % 2 == 0 ? b : -b));
        }

        foreach (var (a, b) in cases)
        {
            SameBits.Assert(Quaternion.Slerp(a, b, 1f), AnimationPose.SlerpWhole(a, b), $"{a} to {b}");
        }
    }

    [Fact]
    public void Euler_angles_at_zero_give_the_bits_of_the_full_turn_product()
    {
        var random = new Random(5);
        // 360 and 1e-30 turn a bone by nothing that shows, yet they are not 0, and a shortcut for
        // zero angles must not treat them as such.
        float[] special = [0f, -0f, 90f, -180f, 360f, 1e-30f, -45.5f];
        for (var i = 0; i < 20000; i++)
        {
            // Each angle is 0 or -0 about half the time, as in clips and upright runners.
            float Angle() => random.Next(3) switch
            {
                0 => special[random.Next(special.Length)],
                1 => 0f,
                _ => (float)(random.NextDouble() * 720 - 360),
            };
            var (x, y, z) = (Angle(), Angle(), Angle());
            // The order matters: this product turns about Z first, then X, then Y. An angle is
            // zero in 3 of 7 draws (1/3 + 1/3 * 2/7), so even the rarest pattern, three zeros,
            // comes up in 27 of 343 triples, about 1570 times in all.
            var longWay = Quaternion.Normalize(
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathX.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathX.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathX.Deg2Rad));
            SameBits.Assert(longWay, Rotations.FromEuler(x, y, z), $"({x}, {y}, {z})");
        }
    }

    [Fact]
    public void Animators_playing_the_same_clips_in_one_scene_pose_their_bones_as_each_would_alone()
    {
        // A smooth wobble whose one-shot and loop differ at the same time: held ends sit flat, looped ones do not.
        const string controller = """
            { "parameters": { "Go": "trigger", "Back": "trigger", "Wobble": "trigger", "WobbleLoop": "trigger" },
              "layers": [
                { "name": "Base", "defaultState": "Idle",
                  "states": { "Idle": { "clip": "Clips/Still" }, "Run": { "clip": "Clips/Swing" },
                              "Wobble": { "clip": "Clips/Wobble", "loop": false }, "WobbleLoop": { "clip": "Clips/Wobble", "loop": true } },
                  "transitions": [
                    { "from": "any", "to": "Run", "when": "Go", "blend": 0.2 },
                    { "from": "any", "to": "Idle", "when": "Back", "blend": 0.3 },
                    { "from": "any", "to": "Wobble", "when": "Wobble", "blend": 0 },
                    { "from": "any", "to": "WobbleLoop", "when": "WobbleLoop", "blend": 0 } ] },
                { "name": "Carry", "weight": 0, "mask": ["Body/ArmL", "Body/ArmR"],
                  "states": { "Carry": { "clip": "Clips/Carry" } } } ] }
            """;
        using var f = new AnimationFixture(controller);
        f.Folder.Write("Clips/Wobble.clip", """
            { "length": 1, "bones": {
                "Body": { "position": [[0, 0, 1, 0], [0.3, 0.3, 1.2, 0], [0.6, 0.1, 0.9, 0], [1, 0, 1.1, 0]] },
                "Body/Leg": { "rotation": [[0, 10, 5, 0], [0.3, 50, -5, 2], [0.6, 30, 0, 4], [1, 20, 0, 0]] } } }
            """);
        // Rigs that play in step with the first for a while and then part from it, one way or another,
        // and rigs that play the same clip at other times or looped where it was not.
        Play[] plays =
        [
            new("in step", [(0, "Go")]),
            new("in step too", [(0, "Go")]),
            new("carrying less from frame 12", [(0, "Go")], WeightFrom: 12),
            new("another rest pose", [(0, "Go")], RestHeight: 1.25f),
            new("behind and faster", [(3, "Go")], Speed: 1.3f, Carry: 0.5f),
            new("fade cut short", [(0, "Go"), (2, "Back")]),
            new("fade cut short from later", [(1, "Go"), (2, "Back")]),
            new("one-shot", [(2, "Wobble")], Carry: 0f),
            new("looped", [(2, "WobbleLoop")], Carry: 0f),
        ];
        var together = new Animator[plays.Length];
        var alone = new Animator[plays.Length];
        var hosts = new HeadlessHost[plays.Length];
        for (var i = 0; i < plays.Length; i++)
        {
            hosts[i] = new HeadlessHost(frameTime: AnimationFixture.Frame);
            together[i] = f.CreateRig($"Rig{i}");
            alone[i] = f.CreateRig($"Rig{i}", hosts[i].Scene);
            foreach (var rig in new[] { together[i], alone[i] })
            {
                rig.Speed = plays[i].Speed;
                rig.SetLayerWeight(1, plays[i].Carry);
                // Set before the first step, so that the animator finds it as the rest pose, to
                // which bones fall back when no playing clip moves them.
                rig.Owner.Find("Body")!.Placement.LocalPosition = new Vector3(0, plays[i].RestHeight, 0);
            }
        }

        string[] bones = ["Body", "Body/Leg", "Body/ArmL", "Body/ArmR"];
        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < plays.Length; i++)
            {
                foreach (var rig in new[] { together[i], alone[i] })
                {
                    // Both rigs of a pair get the trigger before the step, so both take it in the
                    // same frame. Go at frame 0 or 1 and then Back at frame 2 leave two rigs
                    // fading to Idle in step, but from different poses.
                    foreach (var (at, trigger) in plays[i].Triggers)
                    {
                        if (at == frame)
                        {
                            rig.SetTrigger(trigger);
                        }
                    }
                    if (frame == plays[i].WeightFrom)
                    {
                        rig.SetLayerWeight(1, 0.3f);
                    }
                }
            }
            f.Host.Step();
            for (var i = 0; i < plays.Length; i++)
            {
                // The shared host was stepped once above for all its rigs, while each lone rig has
                // a host of its own. Stepping f.Host in this loop would move the shared rigs on
                // once per pair.
                hosts[i].Step();
                foreach (var bone in bones)
                {
                    var shared = together[i].Owner.Find(bone)!.Placement;
                    var own = alone[i].Owner.Find(bone)!.Placement;
                    var what = $"rig {i} ({plays[i].Name}), {bone}, frame {frame}";
                    SameBits.Assert(own.LocalRotation, shared.LocalRotation, what);
                    SameBits.Assert(own.LocalPosition, shared.LocalPosition, what);
                }
            }
        }
    }

    /// <summary>
    /// Carry is the second layer's weight from the start, and WeightFrom the frame at which it
    /// becomes 0.3. Frames count from 0, so -1 means not at all.
    /// </summary>
    private sealed record Play(string Name, (int Frame, string Trigger)[] Triggers, float Speed = 1f, float Carry = 1f, int WeightFrom = -1, float RestHeight = 1f);

    /// <summary>
    /// The parts are drawn from -1 to 1, so both signs of a rotation turn up. Normalizing gives the
    /// unit length that slerp expects.
    /// </summary>
    private static Quaternion RandomRotation(Random random) => Quaternion.Normalize(new Quaternion(
        (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1),
        (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)));
}
