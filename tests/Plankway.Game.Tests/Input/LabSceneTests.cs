/*
 * Loads the lab scene into a headless host and operates it as a player would, by clicking its
 * buttons and dragging over the floor. Objects are found by path below _root: the figures that
 * move sit under Mechanics, their settings under UI/Panels and the buttons under UI/Top. Click
 * turns a button's laid-out rectangle into screen pixels, while Drag works from the fixed middle
 * of the screen. Tests then read placements, texts and active flags straight from the scene
 * objects, so renaming an object in the scene breaks the paths used here.
 */
using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

/// <summary>The shipped controls lab (content/Scenes/Lab.json), played through its own buttons with a pointer.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class LabSceneTests : FreshLaunch
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _root;
    private readonly Canvas _canvas;
    private readonly List<string> _errors = new();

    public LabSceneTests()
    {
        // The listener is attached before the host exists, so warnings and errors logged while the
        // scene loads are collected too.
        var log = new GameLog(sink: null);
        log.LineWritten += line =>
        {
            if (line.Level >= LogLevel.Warning)
            {
                _errors.Add(line.Text);
            }
        };
        _host = new HeadlessHost(log: log);
        // The tests press the floor at (540, 960), the middle of a 1080 by 1920 screen; change the
        // size and those points must change with it.
        _host.Input.ScreenWidth = 1080;
        _host.Input.ScreenHeight = 1920;
        _host.Scene.Content = ShippedContent.Open();
        _root = _host.Scene.Create(_host.Scene.Content.LoadTemplate(ControlsLabLink.LabScene));
        _canvas = _root.Find("UI")!.Get<Canvas>()!;
        _host.Step();
    }

    private SceneObject Figure(string name) => _root.Find("Mechanics/" + name)!;

    private SceneObject Panel(string name) => _root.Find("UI/Panels/" + name)!;

    /// <summary>
    /// Presses the centre of a control. The layout is refreshed first because a rectangle may be
    /// out of date after panels have switched, and the canvas scale converts it to pixels: at scale
    /// 2, a rectangle at X 100 and 200 wide is pressed at pixel 400. Press and release get a frame
    /// each so that both are noticed.
    /// </summary>
    private void Click(string path)
    {
        _canvas.UpdateLayout();
        var rect = _root.Find("UI/" + path)?.Get<UIRect>() ?? throw new InvalidOperationException($"the lab has no UI/{path}");
        var r = rect.CanvasRect;
        _host.Input.PressPointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) * _canvas.Scale);
        _host.Step();
        _host.Input.ReleasePointer();
        _host.Step();
    }

    /// <summary>A drag over the open floor in the middle of the screen, a few pixels a frame.</summary>
    private void Drag(float dx, float dy = 0f, int frames = 8)
    {
        var start = new Vector2(540, 960);
        _host.Input.PressPointer(start);
        _host.Step();
        // Each position is a fraction of the whole offset from the start, so the last one lands on
        // the full offset; 120 px over 8 frames is 15 px a frame. The cast matters: integer
        // division would hold the pointer still until the last frame.
        for (var i = 1; i <= frames; i++)
        {
            _host.Input.MovePointer(start + new Vector2(dx, dy) * (i / (float)frames));
            _host.Step();
        }
        _host.Input.ReleasePointer();
        _host.Step();
    }

    [Fact]
    public void The_lab_opens_on_the_swerve_with_its_panel_and_every_other_scheme_off()
    {
        Assert.Equal(["Swerve"], ActiveFigures());
        Assert.Equal(["SwervePanel"], ActivePanels());
        Assert.Equal("3", _root.Find("UI/Panels/SwervePanel/Limits/Value")!.Get<UIText>()!.Text);
        Assert.Empty(_errors);

        // The panel's start values are in force: a band of ±3 and a yaw of at most 30.
        Drag(400f);
        var runner = Figure("Swerve").Placement;
        Assert.Equal(3f, runner.Position.X, 3);
        // The signed difference from 0 lets a yaw read as 330 count as 30. The lower bound demands
        // that the runner has really turned.
        Assert.InRange(MathF.Abs(Platform.Mathematics.MathX.DeltaAngle(0f, runner.EulerAngles.Y)), 0.5f, 30.01f);
        Assert.StartsWith("SWERVE  x 3.00", _root.Find("UI/Top/SwerveReadout")!.Get<UIText>()!.Text);
    }

    [Theory]
    [InlineData("Top/Swipe", "Swipe", "SwipePanel")]
    [InlineData("Top/Hold", "Hold", "HoldPanel")]
    [InlineData("Top/Tap", "Tap", "TapPanel")]
    [InlineData("Top/Swerve", "Swerve", "SwervePanel")]
    public void A_scheme_button_turns_on_its_scheme_and_panel_alone(string button, string figure, string panel)
    {
        // The lab opens on the swerve, so going to the swipe first makes the Swerve case a real
        // change. The Swipe case clicks the same button twice, which must leave its scheme on.
        Click("Top/Swipe");
        Click(button);
        Assert.Equal([figure], ActiveFigures());
        Assert.Equal([panel], ActivePanels());
    }

    [Fact]
    public void Swipe_steps_one_square_per_swipe_and_all_off_stops_everything()
    {
        Click("Top/Swipe");
        var block = Figure("Swipe").Placement;
        // One swipe right and one forward: a step of 1 along X and then 1 along Z leave the block
        // at (1, 0, 1).
        Drag(120f);
        Drag(0f, 120f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 1f), block.Position) < 1e-3f, $"the block is at {block.Position}");

        Click("Top/AllOff");
        Assert.Empty(ActiveFigures());
        // Taken after everything is switched off, and compared exactly after a long drag and 30
        // idle frames, so neither a new gesture nor a leftover motion may shift a figure.
        var before = Positions();
        Drag(-300f);
        _host.Step(30);
        Assert.Equal(before, Positions());
        Assert.Contains("SWIPE (off)", _root.Find("UI/Top/SwipeReadout")!.Get<UIText>()!.Text);
    }

    [Fact]
    public void The_tap_ball_hops_and_comes_back_to_rest_on_the_floor()
    {
        Click("Top/Tap");
        var ball = Figure("Tap").Placement;
        // The ball needs time to settle first, since its resting height is the base from which the
        // hop is measured.
        _host.Step(60);
        var rest = ball.Position.Y;
        Assert.InRange(rest, 0.45f, 0.55f);

        _host.Input.PressPointer(new Vector2(540, 960));
        _host.Step();
        _host.Input.ReleasePointer();
        var highest = rest;
        // The peak falls on no known frame, so the highest point of 180 frames is kept; the same
        // run gives the ball time to land again.
        for (var i = 0; i < 180; i++)
        {
            _host.Step();
            highest = MathF.Max(highest, ball.Position.Y);
        }
        Assert.InRange(highest - rest, 1f, 2.5f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void The_balloon_rises_while_held_and_reset_brings_every_figure_back()
    {
        Click("Top/Hold");
        _host.Input.PressPointer(new Vector2(540, 960));
        _host.StepSeconds(1f);
        _host.Input.ReleasePointer();
        _host.Step();
        Assert.InRange(Figure("Hold").Placement.Position.Y, 1.9f, 2.2f);

        // The balloon was about 2 units up, so an exact zero shows that the reset moved it.
        Click("Top/Reset");
        Assert.Equal(Vector3.Zero, Figure("Hold").Placement.Position);
    }

    [Fact]
    public void Presses_on_the_lab_s_controls_are_not_gestures_but_presses_on_the_floor_are()
    {
        // Dragging the band slider's knob to the far right sets the band, and the runner stays put.
        _canvas.UpdateLayout();
        var slider = _root.Find("UI/Panels/SwervePanel/Limits/Slider")!;
        var r = slider.Get<UIRect>()!.CanvasRect;
        // The band starts at 3 on a slider that ends at 6, so the knob is taken at half the width.
        // The drag then covers 8 * 70 = 560 px, which on the floor would steer the runner.
        var knob = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height / 2) * _canvas.Scale;
        _host.Input.PressPointer(knob);
        _host.Step();
        for (var i = 1; i <= 8; i++)
        {
            _host.Input.MovePointer(knob + new Vector2(70f * i, 0f));
            _host.Step();
        }
        _host.Input.ReleasePointer();
        _host.Step(2);
        Assert.Equal(6f, slider.Get<UISlider>()!.Value);
        Assert.Equal(Vector3.Zero, Figure("Swerve").Placement.Position);

        // The TAP button's own click does not hop the ball it switches on; a tap on the floor, on the very
        // next frame after a release, does.
        Click("Top/Tap");
        // Thirty frames let the ball come to rest, so a velocity near zero means that the click
        // itself gave it no push.
        _host.Step(30);
        var ball = Figure("Tap").Get<Platform.Physics.PhysicsBody>()!;
        Assert.InRange(ball.Velocity.Y, -0.2f, 0.2f);
        _host.Input.PressPointer(new Vector2(540, 960));
        // The push waits for the next physics step.
        _host.Step(2);
        Assert.True(ball.Velocity.Y > 3f, $"the ball did not hop: {ball.Velocity}");
        // Keeping the controls' presses from becoming gestures must not leave input switched off.
        Assert.True(InputController.Enable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_and_the_back_key_ask_for_the_game(bool byKey)
    {
        Assert.Null(_host.Scene.RequestedScene);
        if (byKey)
        {
            _host.Input.Tap(Platform.Input.Key.Escape);
            _host.Step();
        }
        else
        {
            Click("Top/Mode/Home");
        }
        // Taking the request also clears it, which the next line checks; both ways out must ask
        // for the same scene.
        Assert.Equal(ControlsLabLink.GameScene, _host.Scene.TakeSceneRequest());
        Assert.Null(_host.Scene.RequestedScene);
    }

    private List<string> ActiveFigures() => ActiveChildren(_root.Find("Mechanics")!);

    private List<string> ActivePanels() => ActiveChildren(_root.Find("UI/Panels")!);

    /// <summary>
    /// Reads each child's own flag and keeps child order, so callers can compare the result with a
    /// literal list.
    /// </summary>
    private static List<string> ActiveChildren(SceneObject parent)
    {
        var names = new List<string>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).ActiveSelf)
            {
                names.Add(parent.GetChild(i).Name);
            }
        }
        return names;
    }

    /// <summary>
    /// Includes inactive figures. Vector3 is a value type, so a list taken earlier keeps the old
    /// positions when the figures move on.
    /// </summary>
    private List<Vector3> Positions()
    {
        var mechanics = _root.Find("Mechanics")!;
        var list = new List<Vector3>();
        for (var i = 0; i < mechanics.ChildCount; i++)
        {
            list.Add(mechanics.GetChild(i).Placement.Position);
        }
        return list;
    }
}
