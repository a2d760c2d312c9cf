using System.Numerics;
using Plankway.Platform.Animation;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class PlayerAvatarTests : IDisposable
{
    private readonly AvatarRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The target is 40 ahead of the avatar's start (the origin); progress is (40 - distance) / 40, and 0
    // once the avatar is farther away than it started.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 10f, 0.25f)]
    [InlineData(0f, 30f, 0.75f)]
    [InlineData(0f, 40f, 1f)]
    [InlineData(0f, -5f, 0f)]
    [InlineData(0f, 80f, 0f)]
    [InlineData(30f, 40f, 0.25f)]
    public void Progress_is_the_share_of_the_way_to_the_target_and_never_below_0(float x, float z, float progress)
    {
        _rig.SetTarget();
        _rig.Avatar.Placement.Position = new Vector3(x, 0f, z);
        _rig.Host.Step();

        Assert.Equal(progress, _rig.Progress[^1], 5);
    }

    [Fact]
    public void Before_any_target_the_hud_is_told_0_every_frame_and_at_the_target_exactly_1()
    {
        _rig.Host.Step(3);
        Assert.Equal(new[] { 0f, 0f, 0f }, _rig.Progress);

        _rig.SetTarget();
        _rig.Avatar.Placement.Position = _rig.Target.Placement.Position;
        _rig.Host.Step();

        Assert.Equal(1f, _rig.Progress[^1]);
    }

    [Fact]
    public void A_target_right_where_the_avatar_starts_counts_as_reached()
    {
        _rig.Target.Placement.Position = _rig.Avatar.Placement.Position;
        _rig.SetTarget();
        _rig.Host.Step();

        Assert.Equal(1f, _rig.Progress[^1]);
    }

    // _speed is 10 and a frame 0.02 s: full speed moves the guide 0.2 a frame. Below half deflection the
    // guide runs at a further half.
    [Theory]
    [InlineData(0.4f, 0.4f * 0.5f * 10f)]
    [InlineData(0.8f, 0.8f * 10f)]
    [InlineData(1.0f, 10f)]
    public void The_guide_moves_at_the_deflection_times_its_speed_and_halves_that_below_half_deflection(float deflection, float speed)
    {
        _rig.Run();
        var direction = Vector2.Normalize(new Vector2(0.6f, 0.8f));
        var start = _rig.Guide.Placement.Position;

        _rig.Push(direction * deflection, frames: 10);

        var moved = _rig.Guide.Placement.Position - start;
        Assert.Equal(speed * 0.2f, moved.Length(), 4);
        Assert.Equal(direction.X / direction.Y, moved.X / moved.Z, 4);
        Assert.Equal(0f, moved.Y);
    }

    [Fact]
    public void The_avatar_faces_the_stick_and_walks_after_its_guide_at_the_deflection_times_the_speed()
    {
        _rig.Run();
        // The guide starts one ahead of the avatar; push to the right: the avatar turns right at once and
        // closes on the guide, never past it.
        Assert.Equal(new Vector3(0f, 0f, 1f), _rig.Guide.Placement.Position);

        _rig.Push(new Vector2(0.5f, 0f), frames: 1);

        Assert.Equal(90f, _rig.Avatar.Placement.EulerAngles.Y, 3);
        Assert.Equal(0.5f * 10f * 0.02f, _rig.Avatar.Placement.Position.Length(), 4);

        _rig.Push(new Vector2(-0.6f, -0.8f), frames: 1);
        Assert.Equal(180f + 36.8699f, _rig.Avatar.Placement.EulerAngles.Y, 2);

        _rig.Push(new Vector2(0f, 1f), frames: 200);
        var gap = _rig.Guide.Placement.Position - _rig.Avatar.Placement.Position;
        Assert.True(gap.Length() <= 1.0001f, $"the avatar fell {gap.Length()} behind its guide");
        Assert.True(_rig.Avatar.Placement.Position.Z > 30f);
    }

    [Fact]
    public void The_camera_follows_the_avatar_along_the_course_only()
    {
        _rig.Run();
        var before = _rig.Camera.Placement.Position;

        _rig.Push(Vector2.Normalize(new Vector2(1f, 1f)), frames: 60);

        var avatar = _rig.Avatar.Placement.Position;
        var after = _rig.Camera.Placement.Position;
        Assert.True(MathF.Abs(avatar.X) > 5f);
        Assert.Equal(before.X, after.X);
        Assert.Equal(before.Y, after.Y);
        Assert.Equal(avatar.Z, after.Z, 5);
    }

    [Fact]
    public void While_the_game_is_not_running_the_guide_holds_the_stick_at_rest_and_nothing_moves()
    {
        var guide = _rig.Guide.Placement.Position;
        var avatar = _rig.Avatar.Placement.Position;
        var camera = _rig.Camera.Placement.Position;

        _rig.Push(new Vector2(1f, 0f), frames: 30);

        Assert.Equal(Vector2.Zero, _rig.Stick.InputVector);
        Assert.Equal(guide, _rig.Guide.Placement.Position);
        Assert.Equal(avatar, _rig.Avatar.Placement.Position);
        Assert.Equal(0f, _rig.Avatar.Placement.EulerAngles.Y);
        Assert.Equal(camera, _rig.Camera.Placement.Position);
        Assert.Equal(0f, _rig.Animator.GetFloat("Forward"));
        // Progress goes on being told all the same.
        Assert.Equal(30, _rig.Progress.Count);
    }

    [Fact]
    public void Walking_feeds_forward_to_the_animation_and_a_new_level_sends_avatar_guide_and_camera_back()
    {
        _rig.Run();
        _rig.Push(new Vector2(0f, 0.5f), frames: 1);
        Assert.Equal(0.5f, _rig.Animator.GetFloat("Forward"), 4);
        _rig.Push(new Vector2(0.8f, 0.6f), frames: 40);
        _rig.Camera.Placement.EulerAngles = new Vector3(0f, 120f, 0f);
        _rig.Animator.SetBool("Win", true);

        CustomEventManager.LevelStarted();

        Assert.Equal(Vector3.Zero, _rig.Avatar.Placement.Position);
        Assert.Equal(new Vector3(0f, 0f, 1f), _rig.Guide.Placement.Position);
        Assert.Equal(Vector3.Zero, _rig.Camera.Placement.EulerAngles);
        Assert.False(_rig.Animator.GetBool("Win"));
    }

    [Fact]
    public void A_player_with_nothing_but_a_target_only_measures_and_its_reset_leaves_the_runner_be()
    {
        // As it rides on a race runner: on a bare point of the runner, with no guide, stick, animation or camera.
        var runner = _rig.Scene.CreateObject("Runner");
        runner.Placement.Position = new Vector3(0f, 0f, 20f);
        var point = _rig.Scene.CreateObject("Progress", runner);
        point.Add<Player>();
        _rig.Host.Step();
        _rig.Run();
        _rig.SetTarget();
        var told = _rig.Progress.Count;

        _rig.Host.Step(5);
        runner.Placement.Position = new Vector3(0f, 0f, 40f);
        _rig.Host.Step();
        CustomEventManager.LevelStarted();
        _rig.Host.Step();

        Assert.Empty(_rig.Errors);
        Assert.Equal(new Vector3(0f, 0f, 40f), runner.Placement.Position);
        Assert.Equal(Quaternion.Identity, runner.Placement.Rotation);
        // Two players tell the hub each frame; the runner's share climbs to 1 where the target stands.
        Assert.Equal(2 * 7, _rig.Progress.Count - told);
        Assert.Contains(1f, _rig.Progress);
    }

    /// <summary>
    /// An avatar at the origin with its guide, a stick on a canvas (tagged "Joystick"), a camera rig and a
    /// target 40 ahead, read from a template so the field names are checked. Stick, guide and avatar run
    /// their frames in that order, as in the game's avatar template. The game flow is there only
    /// for its running flag. One frame is 0.02 s; every progress report is kept.
    /// </summary>
    private sealed class AvatarRig : FreshLaunch
    {
        private const string Rig = """
            { "name": "Rig",
              "children": [
                { "name": "Game", "components": [ { "type": "GameManager", "enabled": false } ] },
                { "name": "UI", "components": [ { "type": "Canvas" } ],
                  "children": [
                    { "id": "stick", "name": "Stick", "tag": "Joystick",
                      "components": [ { "type": "UIRect", "Size": [300, 300] }, { "type": "UIImage" }, { "type": "UIJoystick", "Knob": "@knob" } ],
                      "children": [ { "id": "knob", "name": "Knob", "components": [ { "type": "UIRect", "Size": [100, 100] } ] } ] } ] },
                { "id": "guide", "name": "Guide", "position": [5, 0, -3],
                  "components": [ { "type": "PlayerDirectionObject", "_speed": 10, "_player": "@body" } ] },
                { "id": "body", "name": "Body",
                  "components": [ { "type": "Player", "_objectToFollow": "@guide", "joystick": "@stick", "anim": "@model", "_camera": "@rig" } ],
                  "children": [ { "id": "model", "name": "Model", "components": [ { "type": "Animator" } ] } ] },
                { "id": "rig", "name": "CameraRig", "position": [2, 0, 0],
                  "children": [ { "name": "Camera", "tag": "MainCamera", "position": [0, 8, -10], "rotation": [30, 0, 0],
                                  "components": [ { "type": "Camera" } ] } ] },
                { "name": "Target", "position": [0, 0, 40] } ] }
            """;

        private readonly LevelContent _content = new();
        private readonly Action<float> _record;

        public AvatarRig()
        {
            _content.Write("Rig", Rig);
            Host = _content.Host();
            Host.FrameTime = 0.02f;
            var root = Scene.Create(Scene.Content.LoadTemplate("Rig"));
            Avatar = root.Find("Body")!.Get<Player>()!;
            Guide = root.Find("Guide")!.Get<PlayerDirectionObject>()!;
            Stick = root.Find("UI/Stick")!.Get<UIJoystick>()!;
            Camera = root.Find("CameraRig")!;
            Target = root.Find("Target")!;
            Animator = Avatar.anim!;
            Animator.Controller = new AnimationStateMachine("Avatar",
                [new AnimationParameter("Forward", ParameterKind.Float), new AnimationParameter("Win", ParameterKind.Bool)],
                [new AnimationLayer("Base", [new AnimationState("Move")])]);
            _record = Progress.Add;
            // The first frame starts everything: the guide goes one ahead of the avatar and finds the stick.
            Host.Step();
            Progress.Clear();
            CustomEventManager.onUpdateDistance += _record;
            Scene.Log.LineWritten += line =>
            {
                if (line.Level == Platform.Diagnostics.LogLevel.Error)
                {
                    Errors.Add(line.Text);
                }
            };
        }

        public HeadlessHost Host { get; }

        public Scene Scene => Host.Scene;

        public Player Avatar { get; }

        public PlayerDirectionObject Guide { get; }

        public UIJoystick Stick { get; }

        public SceneObject Camera { get; }

        public SceneObject Target { get; }

        public Animator Animator { get; }

        public List<float> Progress { get; } = new();

        public List<string> Errors { get; } = new();

        /// <summary>The level's target arrives, as the catalogue announces it right after a load.</summary>
        public void SetTarget() => CustomEventManager.UpdateLevelEndTarget(Target);

        /// <summary>As a level's start leaves it: the game running and gameplay input on.</summary>
        public void Run()
        {
            GameManager.Instance!._gameRunning = true;
            InputController.Enable = true;
        }

        /// <summary>Holds the stick at <paramref name="input"/> for some frames, as a thumb would.</summary>
        public void Push(Vector2 input, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Stick.InputVector = input;
                Host.Step();
            }
        }

        public override void Dispose()
        {
            _content.Dispose();
            base.Dispose();
        }
    }
}
