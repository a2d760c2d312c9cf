using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using GameScene = Plankway.Platform.Scene.Scene;
using static Plankway.Platform.Tests.Physics.PhysicsTestScene;

namespace Plankway.Platform.Tests.Physics;

public sealed class BodyTests
{
    const float Gravity = 9.81f;

    public enum Ground
    {
        Island,
        TurnedIsland,
        KinematicPlatform,
        Boulder,
    }

    static SceneObject MakeGround(GameScene scene, Ground ground)
    {
        // Every ground's top is at y = 0.5 above the origin.
        switch (ground)
        {
            case Ground.Island:
            {
                var island = Box(scene, "island", Vector3.Zero, Vector3.One);
                island.Placement.LocalScale = new Vector3(10f, 1f, 10f);
                return island;
            }
            case Ground.TurnedIsland:
            {
                var island = Box(scene, "island", Vector3.Zero, new Vector3(2f, 1f, 6f));
                island.Placement.EulerAngles = new Vector3(0f, 30f, 0f);
                return island;
            }
            case Ground.KinematicPlatform:
            {
                var platform = Box(scene, "platform", Vector3.Zero, new Vector3(4f, 1f, 4f));
                Kinematic(platform);
                return platform;
            }
            default:
            {
                var boulder = scene.CreateObject("boulder");
                boulder.Placement.Position = new Vector3(0f, -1.5f, 0f);
                boulder.Add<SphereCollider>().Radius = 2f;
                return boulder;
            }
        }
    }

    [Theory]
    [InlineData(TestShape.Box, Ground.Island, 1f)]
    [InlineData(TestShape.Box, Ground.TurnedIsland, 1f)]
    [InlineData(TestShape.Box, Ground.KinematicPlatform, 1f)]
    [InlineData(TestShape.Box, Ground.Boulder, 1f)]
    [InlineData(TestShape.Sphere, Ground.Island, 1f)]
    [InlineData(TestShape.Sphere, Ground.TurnedIsland, 1f)]
    [InlineData(TestShape.Sphere, Ground.Boulder, 1f)]
    [InlineData(TestShape.Capsule, Ground.Island, 1.5f)]
    [InlineData(TestShape.Capsule, Ground.Boulder, 1.5f)]
    public void A_dropped_body_lands_and_rests_on_solid_ground(TestShape shape, Ground ground, float restHeight)
    {
        var host = Host();
        MakeGround(host.Scene, ground);
        var plank = Shape(host.Scene, shape, "plank", new Vector3(0f, 4f, 0f));
        var body = plank.Add<PhysicsBody>();

        host.Step(150);
        Assert.Equal(restHeight, plank.Placement.Position.Y, 3);
        Assert.True(body.Velocity.Length() < 1e-3f, $"still moving at {body.Velocity}");

        host.Step(50);
        Assert.Equal(restHeight, plank.Placement.Position.Y, 3);
        Assert.Equal(0f, plank.Placement.Position.X, 3);
    }

    [Fact]
    public void A_plank_thrown_along_the_ground_slows_to_a_stop()
    {
        var host = Host();
        MakeGround(host.Scene, Ground.Island);
        var plank = Shape(host.Scene, TestShape.Box, "plank", new Vector3(0f, 1f, 0f));
        var body = plank.Add<PhysicsBody>();
        body.Velocity = new Vector3(5f, 0f, 0f);

        host.Step(150);

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(1f, plank.Placement.Position.Y, 3);
        // Friction takes 0.4 of the weight: 5² / (2 × 0.4 × 9.81) ≈ 3.2 units of slide.
        Assert.InRange(plank.Placement.Position.X, 2.9f, 3.5f);
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(30f, true)]
    public void A_plank_stays_on_a_gentle_slope_and_slides_down_a_steep_one(float slope, bool slides)
    {
        var host = Host();
        var ramp = Box(host.Scene, "ramp", Vector3.Zero, new Vector3(10f, 1f, 40f));
        ramp.Placement.EulerAngles = new Vector3(slope, 0f, 0f);
        var plank = Box(host.Scene, "plank", new Vector3(0f, 2f, 0f), new Vector3(1f, 0.2f, 2f));
        plank.Add<PhysicsBody>();
        host.Step(100);
        var landed = plank.Placement.Position;

        host.Step(100);

        // Friction holds up to tan(slope) = 0.4, about 22°.
        var moved = Vector3.Distance(landed, plank.Placement.Position);
        if (slides)
        {
            Assert.True(moved > 1f, $"moved only {moved}");
        }
        else
        {
            Assert.True(moved < 1e-3f, $"crept {moved}");
        }
    }

    /// <summary>A body 4 m over an island whose only collider is a board hung 1 m under it on a child.</summary>
    private static (HeadlessHost Host, SceneObject Root, SceneObject Board) BoardHungUnderABody()
    {
        var host = Host();
        MakeGround(host.Scene, Ground.Island);
        var root = host.Scene.CreateObject("plank");
        root.Placement.Position = new Vector3(0f, 4f, 0f);
        var board = Shape(host.Scene, TestShape.Box, "board", Vector3.Zero);
        board.SetParent(root, keepWorldPlacement: false);
        board.Placement.LocalPosition = new Vector3(0f, -1f, 0f);
        root.Add<PhysicsBody>();
        return (host, root, board);
    }

    [Fact]
    public void A_body_on_the_root_carries_the_collider_of_its_child()
    {
        var (host, root, board) = BoardHungUnderABody();

        host.Step(150);

        Assert.Equal(1f, board.Placement.Position.Y, 3);
        Assert.Equal(2f, root.Placement.Position.Y, 3);
    }

    [Fact]
    public void A_body_pushed_out_of_the_ground_into_a_ledge_is_pushed_off_the_ledge_in_the_same_step()
    {
        var host = Host();
        Box(host.Scene, "floor", new Vector3(0f, -5f, 0f), new Vector3(20f, 10f, 20f));
        // The ball sinks 0.2 into the floor; the ledge's corner is 0.57 from its centre, clear of it, and
        // 0.43 once the ball is lifted out of the floor.
        var ball = Shape(host.Scene, TestShape.Sphere, "ball", new Vector3(0f, 0.3f, 0f));
        ball.Add<PhysicsBody>().UseGravity = false;
        Box(host.Scene, "ledge", new Vector3(0.85f, 1.25f, 0f), new Vector3(1f, 1f, 1f));

        host.Step();

        // Lifted out of the floor, then pushed off the ledge's corner (down and to the left) and lifted
        // out of the floor once more: all within the step, the ledge tested before the floor both times.
        var at = ball.Placement.Position;
        Assert.True(at.X < -0.05f, $"ball at {at}: the ledge did not push it away");
        Assert.Equal(0.5f, at.Y, 3);
    }

    [Theory]
    [InlineData("body let go")]
    [InlineData("trigger made solid")]
    public void A_switch_made_after_the_world_settled_counts_from_the_next_step(string change)
    {
        var host = Host();
        var island = MakeGround(host.Scene, Ground.Island);
        var islandCollider = island.Get<BoxCollider>()!;
        // A plank held in the air over the island, and kept from the island by nothing but its switches.
        var plank = Shape(host.Scene, TestShape.Box, "plank", new Vector3(0f, 1.2f, 0f));
        var body = plank.Add<PhysicsBody>();
        if (change == "body let go")
        {
            body.IsKinematic = true;
            // A trigger elsewhere keeps the world sweeping from the first step on.
            Box(host.Scene, "far volume", new Vector3(50f, 0f, 0f), Vector3.One, trigger: true);
        }
        else
        {
            islandCollider.IsTrigger = true;
            body.UseGravity = false;
        }
        // Long enough for the world to settle on a sweep axis, which it checks again every 25 steps.
        host.Step(60);
        Assert.Equal(1.2f, plank.Placement.Position.Y, 3);

        if (change == "body let go")
        {
            body.IsKinematic = false;
        }
        else
        {
            // Pushed into the island, which is solid now.
            plank.Placement.Position = new Vector3(0f, 0.8f, 0f);
            islandCollider.IsTrigger = false;
        }
        host.Step(15);

        // It comes to rest on the island's top (y = 0.5) either way, neither hanging nor sinking in.
        Assert.InRange(plank.Placement.Position.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void A_collider_taken_off_its_body_no_longer_holds_the_body_up()
    {
        var (host, root, board) = BoardHungUnderABody();
        host.Step(150);
        Assert.Equal(2f, root.Placement.Position.Y, 3);

        // The board becomes scenery half sunk in the ground; the body, left with no collider, falls through.
        board.SetParent(null);
        board.Placement.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(10);

        Assert.Equal(0.5f, board.Placement.Position.Y, 3);
        Assert.True(root.Placement.Position.Y < 1.9f, $"the body stayed at {root.Placement.Position.Y}");
    }

    [Fact]
    public void Dynamic_bodies_fall_by_gravity_and_kinematic_ones_stay_where_game_code_puts_them()
    {
        var host = Host();
        var falling = host.Scene.CreateObject("falling");
        var fallingBody = falling.Add<PhysicsBody>();
        var held = host.Scene.CreateObject("held");
        var heldBody = held.Add<PhysicsBody>();
        heldBody.IsKinematic = true;
        heldBody.AddForce(new Vector3(0f, 100f, 0f));

        host.Step();

        // The velocity changes first, then the position moves by it.
        Assert.Equal(-Gravity * Step, fallingBody.Velocity.Y, 5);
        Assert.Equal(-Gravity * Step * Step, falling.Placement.Position.Y, 5);
        Assert.Equal(Vector3.Zero, held.Placement.Position);

        heldBody.IsKinematic = false;
        heldBody.UseGravity = false;
        host.Step();
        // The push given while kinematic is gone.
        Assert.Equal(Vector3.Zero, heldBody.Velocity);
    }

    /// <summary>
    /// The world keeps its dynamic bodies and its pushed bodies apart from the rest between steps: each
    /// switch, departure and return must reach those lists, or a body would keep falling when held, stay
    /// put when let go, or lose or keep a push it should not.
    /// </summary>
    [Fact]
    public void Bodies_that_switch_kind_leave_and_come_back_move_from_the_next_step_as_they_now_are()
    {
        var host = Host();
        var body = host.Scene.CreateObject("plank").Add<PhysicsBody>();
        body.UseGravity = false;
        var other = host.Scene.CreateObject("other").Add<PhysicsBody>();
        other.UseGravity = false;
        host.Step();

        // Held: neither a push nor its old speed moves it, and the push is gone when it is let go.
        body.Velocity = new Vector3(1f, 0f, 0f);
        body.IsKinematic = true;
        body.AddForce(new Vector3(0f, 50f, 0f));
        host.Step();
        Assert.Equal(Vector3.Zero, body.Owner.Placement.Position);
        body.IsKinematic = false;
        host.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);
        Assert.Equal(1f * Step, body.Owner.Placement.Position.X, 5);

        // Switched off and pushed while off, the push waits for its return; the other moves on meanwhile.
        body.IsEnabled = false;
        other.AddForce(new Vector3(10f, 0f, 0f));
        body.AddForce(new Vector3(0f, 10f, 0f));
        host.Step();
        Assert.Equal(10f * Step, other.Velocity.X, 5);
        Assert.Equal(1f * Step, body.Owner.Placement.Position.X, 5);
        body.IsEnabled = true;
        host.Step();
        Assert.Equal(10f * Step, body.Velocity.Y, 5);

        // Held again after its return: it stops.
        body.IsKinematic = true;
        var heldAt = body.Owner.Placement.Position;
        host.Step(3);
        Assert.Equal(heldAt, body.Owner.Placement.Position);
    }

    [Fact]
    public void An_impulse_acts_at_once_and_a_continuous_force_for_one_step()
    {
        var host = Host();
        var kicked = host.Scene.CreateObject("kicked").Add<PhysicsBody>();
        var pushed = host.Scene.CreateObject("pushed").Add<PhysicsBody>();
        foreach (var body in new[] { kicked, pushed })
        {
            body.UseGravity = false;
            body.Mass = 2f;
        }

        kicked.AddForce(new Vector3(10f, 0f, 0f), PushMode.Impulse);
        pushed.AddForce(new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), kicked.Velocity);
        Assert.Equal(Vector3.Zero, pushed.Velocity);

        host.Step();
        Assert.Equal(5f, kicked.Velocity.X, 5);
        Assert.Equal(10f / 2f * Step, pushed.Velocity.X, 5);

        host.Step(10);
        Assert.Equal(0.1f, pushed.Velocity.X, 5);
        Assert.Equal(0.1f * Step * 11, pushed.Placement.Position.X, 4);
    }

    [Fact]
    public void A_plank_released_from_the_stack_flies_up_with_one_push()
    {
        var host = Host();
        var plank = Shape(host.Scene, TestShape.Box, "plank", Vector3.Zero);
        var body = Kinematic(plank);

        // The drop routine: loose, with gravity, one continuous push of 200 up.
        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddForce(new Vector3(0f, 200f, 0f));
        host.Step();

        Assert.Equal((200f - Gravity) * Step, body.Velocity.Y, 4);
        host.Step();
        Assert.Equal((200f - 2f * Gravity) * Step, body.Velocity.Y, 4);
    }

    [Fact]
    public void With_time_scale_zero_nothing_moves_and_nothing_reports()
    {
        var host = Host();
        var lines = new List<string>();
        Record(Shape(host.Scene, TestShape.Box, "trigger", Vector3.Zero, trigger: true), lines);
        var runner = Shape(host.Scene, TestShape.Sphere, "runner", new Vector3(5f, 0f, 0f));
        Kinematic(runner);
        var plank = host.Scene.CreateObject("plank");
        plank.Placement.Position = new Vector3(0f, 10f, 0f);
        var body = plank.Add<PhysicsBody>();
        body.Velocity = new Vector3(1f, 0f, 0f);

        host.Scene.Clock.TimeScale = 0f;
        runner.Placement.Position = Vector3.Zero;
        host.Step(30);

        Assert.Equal(new Vector3(0f, 10f, 0f), plank.Placement.Position);
        Assert.Empty(lines);

        host.Scene.Clock.TimeScale = 1f;
        host.Step();
        Assert.True(plank.Placement.Position.Y < 10f);
        Assert.Equal(["trigger entered runner"], lines);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused(float mass)
    {
        var body = new SceneObject().Add<PhysicsBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Equal(1f, body.Mass);
    }
}
