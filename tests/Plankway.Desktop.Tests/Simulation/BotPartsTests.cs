using Plankway.Desktop.Simulation;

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
        Assert.Equal(4f * brisk, lazy, 2.5f);
        Assert.Equal(YawSteering.MostPixelsPerFrame, far);
    }

    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("1-4", new[] { 1, 2, 3, 4 })]
    [InlineData(" 2 , 5-6,2", new[] { 2, 5, 6, 2 })]
    public void Level_lists_are_read_in_the_order_written(string text, int[] expected) =>
        Assert.Equal(expected, LevelSelection.TryParse(text, out _));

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
