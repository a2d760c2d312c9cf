/*
 * Checks the parts the walking bot relies on, each without a full race: steering drags, the
 * forecast of moving hazards and the reading of level lists. Steering and lists are plain calls
 * with known answers. The hazard tests build a small scene on a HeadlessHost, watch a collider for
 * a few steps, forecast its points and then let the simulation run on to compare.
 */
using System.Numerics;
using Plankway.Simulation;
using Plankway.Game;
using Plankway.Platform.Hosting;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Tests.Simulation;

public sealed class BotPartsTests
{
    [Theory]
    [InlineData(0f, 10f, 1f, 1)]
    [InlineData(10f, 0f, 1f, -1)]
    // Across north: the short way round, not 340 degrees the long way.
    [InlineData(350f, 10f, 1f, 1)]
    [InlineData(10f, 350f, 1f, -1)]
    [InlineData(90f, 90f, 1f, 0)]
    public void The_drag_turns_the_short_way_towards_the_wanted_heading(float yaw, float wanted, float laziness, int sign)
    {
        // From 350 to 10 the plain difference is -340, but the short way is +20, so the drag must
        // be positive.
        var drag = new YawSteering().Drag(yaw, wanted, laziness);

        Assert.Equal(sign, Math.Sign(drag));
    }

    [Fact]
    public void A_lazier_runner_gets_a_longer_drag_for_the_same_turn_and_no_drag_is_longer_than_a_finger_moves()
    {
        var brisk = new YawSteering().Drag(0f, 4f, 1f);
        var lazy = new YawSteering().Drag(0f, 4f, 4f);
        var far = new YawSteering().Drag(0f, 170f, 10f);

        // 0.2 degrees a pixel, divided by the laziness.
        Assert.Equal(4f * YawSteering.Proportional / 0.2f, brisk, 0.6f);
        // Half a pixel of rounding in brisk becomes two once multiplied by four, and lazy can add
        // its own half, which 2.5 leaves room for.
        Assert.Equal(4f * brisk, lazy, 2.5f);
        Assert.Equal(YawSteering.MostPixelsPerFrame, far);
    }

    // The walking bot times its way past hazards by where they will be: a turning bar (a Rotate) and a
    // swinging ball (a WreckBall, whose swing it reads off the ball's own law) a second ahead.
    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(false, 4.1f)]
    [InlineData(true, 0.3f)]
    [InlineData(true, 2.2f)]
    [InlineData(true, 7.5f)]
    public void A_moving_hazard_is_foreseen_a_second_ahead(bool swing, float watchFrom)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var level = scene.CreateObject("Level");
        // The hazard hangs three deep, under a driver whose pivot is shifted and turned by 180
        // degrees, so a forecast that ignored the parents' placement would miss.
        var pivot = scene.CreateObject("Pivot", level);
        pivot.Placement.Position = new Vector3(2f, 6f, 10f);
        pivot.Placement.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var driver = scene.CreateObject("Driver", pivot);
        var volume = scene.CreateObject("Bar", driver);
        volume.Tag = "LoseObject";
        if (swing)
        {
            driver.Add<WreckBall>();
            volume.Placement.LocalPosition = new Vector3(0f, -5f, 0f);
            volume.Add<SphereCollider>().IsTrigger = true;
        }
        else
        {
            var spin = driver.Add<Rotate>();
            spin.speed = 1.2f;
            spin.eulerAngles = new Vector3(0f, 100f, 0f);
            volume.Placement.LocalScale = new Vector3(5.6f, 0.3f, 0.3f);
            volume.Add<BoxCollider>().IsTrigger = true;
        }
        // Running ahead first makes each case start watching at another phase of the movement.
        host.StepSeconds(watchFrom);
        var hazard = MovingHazard.From(volume.Get<Collider>()!, level);
        Assert.NotNull(hazard);
        // Each pass observes before it steps, so one more observation after the loop brings the
        // hazard up to the present, from which the forecast counts.
        for (var i = 0; i < 8; i++)
        {
            hazard.Observe(scene.Clock.Time);
            host.Step();
        }
        hazard.Observe(scene.Clock.Time);
        // Predict fills an array the caller provides, with one place for each of the hazard's
        // points.
        var foreseen = new Vector2[hazard.PointCount];
        hazard.Predict(1f, foreseen);

        host.StepSeconds(1f);
        // Observed again so that Now and the forecast speak of the same moment, one second on.
        hazard.Observe(scene.Clock.Time);

        for (var i = 0; i < foreseen.Length; i++)
        {
            Assert.True(Vector2.Distance(foreseen[i], hazard.Now[i]) < 0.12f, $"point {i}: foreseen at {foreseen[i]}, it is at {hazard.Now[i]}");
        }
        // Two sets of points could agree and still both be in the wrong place, so the first must
        // also lie near the volume on the ground. The bar is 5.6 long, so even its end, 2.8 from
        // the middle, passes.
        Assert.True(Vector2.Distance(foreseen[0], GroundPatch.Flat(volume.Placement.Position)) < 3f);
    }

    [Fact]
    public void A_volume_nothing_turns_is_no_moving_hazard()
    {
        var scene = new HeadlessHost().Scene;
        var level = scene.CreateObject("Level");
        var sea = scene.CreateObject("Sea", level);
        var box = sea.Add<BoxCollider>();
        // The Rotate sits on the level itself, which is the root handed to From, so it does not
        // make the sea a moving hazard.
        level.Add<Rotate>().speed = 1f;

        Assert.Null(MovingHazard.From(box, level));
    }

    /// <summary>
    /// Ranges include both ends, spaces are ignored and repeats stay: the last case plays level 2
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("1-4", new[] { 1, 2, 3, 4 })]
    [InlineData(" 2 , 5-6,2", new[] { 2, 5, 6, 2 })]
    public void Level_lists_are_read_in_the_order_written(string text, int[] expected) =>
        Assert.Equal(expected, LevelSelection.TryParse(text, out _));

    /// <summary>
    /// Refused are empty text or entries, levels below one, ranges that run backwards or lack an
    /// end, and a range as huge as 1-100000.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("4-2")]
    [InlineData("1-")]
    [InlineData("1,,2")]
    [InlineData("1-100000")]
    public void Bad_level_lists_say_what_is_wrong(string text)
    {
        Assert.Null(LevelSelection.TryParse(text, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }
}
