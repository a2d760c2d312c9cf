/*
 * Checks how the camera rig answers a win and a level start: the glide to the win viewpoint, the
 * spin after it, keeping clear of a banner, and the return to the start. The constructor wires a
 * rig with its spin switched off, a camera below it, and start and win objects. Tests raise the
 * events on CustomEventManager, step the course clock and read the placements. Those events are
 * class-wide, so the tests run one at a time, and in the banner test both rigs hear the same win.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class CameraSettingsTests : FreshLaunch
{
    private static readonly Vector3 StartAt = new(0f, 6f, -8f);
    private static readonly Vector3 StartEuler = new(25f, 10f, 0f);
    private static readonly Vector3 WinAt = new(3f, 4f, 90f);

    private readonly CourseScene _course = new();
    private readonly CameraSettings _settings;
    private readonly Rotate _spin;
    private readonly Camera _camera;

    public CameraSettingsTests()
    {
        var scene = _course.Scene;
        var rig = scene.CreateObject("CameraRig");
        // Kept inactive while the parts are wired, so that CameraSettings is switched on with its
        // fields already filled.
        rig.SetActive(false);
        _spin = rig.Add<Rotate>();
        _spin.speed = 1f;
        _spin.eulerAngles = new Vector3(0f, 30f, 0f);
        // Starts off, so finding it enabled later shows that the win switched it on.
        _spin.IsEnabled = false;
        _settings = rig.Add<CameraSettings>();
        _camera = scene.CreateObject("Camera", rig).Add<Camera>();
        var start = scene.CreateObject("Start");
        start.Placement.Position = StartAt;
        start.Placement.EulerAngles = StartEuler;
        var win = scene.CreateObject("WinPoint");
        win.Placement.Position = WinAt;
        _settings._camera = _camera;
        _settings.originalPositionObject = start;
        _settings.winReferencePositionObject = win;
        rig.SetActive(true);
        _course.Host.Step();
    }

    private void StepSeconds(float seconds)
    {
        // Steps to a point on the clock, not by a frame count. The small margin absorbs rounding
        // from adding 0.02 repeatedly; 0.15 s takes 8 frames and ends near 0.16.
        var until = _course.Time + seconds;
        _course.Host.StepUntil(() => _course.Time >= until - 1e-4f, 200);
    }

    [Fact]
    public void A_win_glides_the_camera_to_the_viewpoint_in_0_3_seconds_keeping_its_facing_then_spins_the_rig()
    {
        _camera.Placement.Position = new Vector3(0f, 5f, 60f);
        _camera.Placement.EulerAngles = new Vector3(20f, 0f, 0f);

        var facing = _camera.Placement.Rotation;
        var wonAt = _course.Time;

        CustomEventManager.LevelCompleted();
        StepSeconds(0.15f);
        Assert.False(_spin.IsEnabled);
        Assert.NotEqual(WinAt, _camera.Placement.Position);
        // Stops on the first frame with the spin on. The glide takes 0.3 / 0.02 = 15 frames, and
        // the range below allows one more.
        _course.Host.StepUntil(() => _spin.IsEnabled, 30);

        // Looked at in the frame the glide ends, before the spin has turned the rig.
        Assert.InRange(_course.Time - wonAt, 0.3f - 1e-4f, 0.3f + CourseScene.Step + 1e-4f);
        // Compared exactly: the glide has to land on the viewpoint, not merely near it.
        Assert.Equal(WinAt, _camera.Placement.Position);
        Assert.Equal(facing, _camera.Placement.Rotation);
        Assert.True(_settings.rotating);
        var before = _spin.Placement.EulerAngles.Y;
        StepSeconds(1f);
        // DeltaAngle handles the wrap at a full turn: going from 350 to 20 counts as 30 degrees,
        // where a plain subtraction would give -330.
        Assert.True(MathX.DeltaAngle(before, _spin.Placement.EulerAngles.Y) > 20f);
    }

    [Fact]
    public void A_banner_between_the_win_viewpoint_and_the_runner_is_kept_off_the_camera_which_still_looks_at_the_runner()
    {
        var scene = _course.Scene;
        var rig = scene.CreateObject("RunnerRig");
        rig.SetActive(false);
        rig.Placement.Position = new Vector3(20f, 0f, 0f);
        var settings = rig.Add<CameraSettings>();
        var camera = scene.CreateObject("RunnerCamera", rig).Add<Camera>();
        camera.Placement.LocalPosition = new Vector3(0f, 8.8f, -12.4f);
        camera.Placement.LocalEulerAngles = new Vector3(28f, 0f, 0f);
        var win = scene.CreateObject("WinSpot", rig);
        win.Placement.LocalPosition = new Vector3(0f, 4.4f, -6.4f);
        // This rig has neither a spin nor a start object, and the win has to be handled without
        // them.
        settings._camera = camera;
        settings.winReferencePositionObject = win;
        // A finish banner 3 m behind the runner, at the height the line from the viewpoint passes.
        var banner = scene.CreateObject("Banner");
        banner.Add<MeshRenderer>();
        // The line runs from the viewpoint at height 4.4, z -6.4, to the runner's point at height
        // 1, z 0. At z -3 it has covered 3.4 / 6.4 = 0.53 of the way and is at 4.4 - 3.4 × 0.53 =
        // 2.6, the middle of the banner.
        banner.Placement.Position = new Vector3(20f, 2.6f, -3f);
        banner.Placement.LocalScale = new Vector3(14f, 0.9f, 0.12f);
        rig.SetActive(true);

        CustomEventManager.LevelCompleted();
        StepSeconds(0.5f);

        var eye = camera.Placement.Position;
        var runner = new Vector3(20f, 1f, 0f);
        // Not against the banner, not behind it, and the runner still in the middle of the picture.
        var toBanner = Vector3.Transform(eye, Inverse(banner.Placement.LocalToWorld));
        // In its own space the banner is a cube from -0.5 to 0.5, so clamping the three
        // coordinates gives its nearest point, which is then taken back to world space for a
        // distance in metres. This holds under the uneven scale because the axes stay at right
        // angles.
        var nearest = Vector3.Transform(Vector3.Clamp(toBanner, new Vector3(-0.5f), new Vector3(0.5f)), banner.Placement.LocalToWorld);
        Assert.True(Vector3.Distance(eye, nearest) >= CameraSettings.Clearance - 1e-3f, $"the camera at {eye} is {Vector3.Distance(eye, nearest):0.00} m from the banner");
        // A result of 1 stands for the whole way from the runner to the camera being free of the
        // banner.
        Assert.Equal(1f, CameraClearance.Entry(banner.Placement.LocalToWorld, new Vector3(-0.5f), new Vector3(0.5f), runner, eye, 0f));
        Assert.True(MathX.Angle(camera.Placement.Rotation, Rotations.LookRotation(runner - eye)) < 1f);
        Assert.True(Vector3.Distance(eye, runner) > CameraSettings.MinArm - 1e-3f);
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    [Fact]
    public void Already_at_the_viewpoint_the_spin_still_waits_the_whole_glide()
    {
        // There is no distance left to cover, so a glide timed by distance would end at once and
        // start the spin too early.
        _camera.Placement.Position = WinAt;

        var wonAt = _course.Time;

        CustomEventManager.LevelCompleted();
        _course.Host.StepUntil(() => _spin.IsEnabled, 30);

        Assert.InRange(_course.Time - wonAt, 0.3f - 1e-4f, 0.3f + CourseScene.Step + 1e-4f);
    }

    [Fact]
    public void A_level_started_after_a_win_puts_the_camera_back_and_stops_the_spin_where_it_is()
    {
        CustomEventManager.LevelCompleted();
        StepSeconds(1f);
        var turned = _spin.Placement.LocalRotation;

        CustomEventManager.LevelStarted();

        Assert.False(_spin.IsEnabled);
        // The flag stays set after the level start, although the spin itself is off; it does not
        // tell whether the rig is turning now.
        Assert.True(_settings.rotating);
        Assert.Equal(turned, _spin.Placement.LocalRotation);
        // The camera hangs below a rig that has turned, so its world placement is compared, with a
        // margin for rounding in the conversion.
        Assert.True(Vector3.Distance(StartAt, _camera.Placement.Position) < 1e-4f);
        Assert.True(MathX.Angle(Rotations.FromEuler(StartEuler), _camera.Placement.Rotation) < 0.01f);
        // More time passes to show that the rig really stands still and was not just caught
        // between two turns.
        StepSeconds(0.5f);
        Assert.Equal(turned, _spin.Placement.LocalRotation);
    }

    [Fact]
    public void Switched_off_it_no_longer_listens()
    {
        _settings.IsEnabled = false;
        var at = _camera.Placement.Position;

        CustomEventManager.LevelCompleted();
        CustomEventManager.LevelStarted();
        StepSeconds(0.5f);

        Assert.Equal(at, _camera.Placement.Position);
        Assert.False(_spin.IsEnabled);
    }
}
