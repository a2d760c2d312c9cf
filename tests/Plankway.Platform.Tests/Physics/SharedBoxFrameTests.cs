using System.Numerics;
using System.Runtime.InteropServices;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Physics;

public sealed class SharedBoxFrameTests
{
    /// <summary>
    /// Boxes hanging under one parent with the same local turn, scale and size share the turn worked out
    /// for the first of them. Whatever moves, each box must be, to the bit, the box built from its own
    /// matrix and rotation: stacks on turning bones, more stacks than frames kept, planks added to the
    /// stacks in turn, siblings that differ in scale, in size, in the sign of a zero or in nothing but
    /// their centre, a plank popping up and down in scale, and planks handed from one stack to another.
    /// </summary>
    [Fact]
    public void Every_box_is_the_one_built_from_its_own_placement()
    {
        var random = new Random(21);
        var host = PhysicsTestScene.Host();
        var scene = host.Scene;
        var bones = new List<SceneObject>();
        var stacks = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var bone = scene.CreateObject($"bone{i}");
            bone.Placement.Position = new Vector3(i * 3f, 1f, 0f);
            bones.Add(bone);
            for (var j = 0; j < 4; j++)
            {
                var stack = scene.CreateObject($"stack{i}.{j}");
                stack.SetParent(bone);
                stack.Placement.LocalPosition = new Vector3(0f, 0.1f * j, -0.5f);
                stack.Placement.LocalRotation = j == 2 ? Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, -0.2f) : Quaternion.Identity;
                stacks.Add(stack);
            }
        }
        var planks = new List<BoxCollider>();
        for (var k = 0; k < 8; k++)
        {
            foreach (var stack in stacks)
            {
                var plank = scene.CreateObject($"plank{planks.Count}");
                plank.SetParent(stack, keepWorldPlacement: false);
                plank.Placement.LocalPosition = new Vector3(0f, 0.09f * k, 0f);
                plank.Placement.LocalScale = k == 5 ? new Vector3(1.45f, 0.1f, 0.72f) : new Vector3(1.2f, 0.08f, 0.6f);
                // A turn that is the identity but for the sign of a zero is another turn to the bit.
                plank.Placement.LocalRotation = k == 6 ? new Quaternion(-0f, 0f, 0f, 1f) : Quaternion.Identity;
                var box = plank.Add<BoxCollider>();
                box.Size = k == 7 ? new Vector3(1f, 2f, 1f) : Vector3.One;
                box.Center = k == 4 ? new Vector3(0.1f, -0.2f, 0.3f) : Vector3.Zero;
                planks.Add(box);
            }
        }
        var compared = 0;
        for (var step = 0; step < 200; step++)
        {
            foreach (var bone in bones)
            {
                if (random.Next(4) != 0)
                {
                    bone.Placement.Position += new Vector3(Next(random), Next(random), Next(random)) * 0.2f;
                    bone.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(Next(random) * 3f, Next(random) * 0.5f, Next(random) * 0.5f);
                }
            }
            if (random.Next(3) == 0)
            {
                // A stack moved on its bone: its version changes while the bone's does not.
                stacks[random.Next(stacks.Count)].Placement.LocalPosition += new Vector3(0f, 0f, Next(random) * 0.1f);
            }
            var popping = planks[random.Next(planks.Count)].Owner.Placement;
            popping.LocalScale = random.Next(2) == 0 ? new Vector3(1.45f, 0.1f, 0.72f) : new Vector3(1.2f, 0.08f, 0.6f);
            if (random.Next(5) == 0)
            {
                planks[random.Next(planks.Count)].Owner.SetParent(stacks[random.Next(stacks.Count)]);
            }
            host.Step();

            foreach (var box in planks)
            {
                AssertSameBits(PlainBox(box), box.Shape, box.Name);
                compared++;
            }
        }
        Assert.Equal(200 * planks.Count, compared);
    }

    /// <summary>The box as its collider builds it on its own: row lengths for the scale, the world rotation for the axes.</summary>
    private static WorldShape PlainBox(BoxCollider box)
    {
        var placement = box.Owner.Placement;
        var m = placement.LocalToWorld;
        var scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        var half = new Vector3(
            MathF.Abs(box.Size.X * scale.X) * 0.5f,
            MathF.Abs(box.Size.Y * scale.Y) * 0.5f,
            MathF.Abs(box.Size.Z * scale.Z) * 0.5f);
        return WorldShape.Box(Vector3.Transform(box.Center, m), placement.Rotation, half);
    }

    private static void AssertSameBits(WorldShape expected, WorldShape actual, string name)
    {
        var e = MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(ref expected)).ToArray();
        var a = MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(ref actual)).ToArray();
        Assert.True(e.AsSpan().SequenceEqual(a), $"{name}: built {actual.Center} {actual.AxisX} {actual.HalfExtents}, plainly {expected.Center} {expected.AxisX} {expected.HalfExtents}");
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}
