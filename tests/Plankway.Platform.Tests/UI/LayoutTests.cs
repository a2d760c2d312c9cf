/*
 * Checks the rectangles that layout computes from anchors, pivot, size, position and scale, and
 * those set by vertical lists and text wrapping. Each test builds its tree in a new UITestHost,
 * steps it, then compares against numbers worked out by hand. Two coordinate systems are involved:
 * CanvasRect is in canvas units with y up from the bottom, ScreenRect and text lines are in pixels
 * with y down from the top. Canvas.Scale converts between them.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

public class LayoutTests
{
    // Portrait 540 x 960 gives scale 0.5 and a 1080 x 1920 canvas; landscape 1920 x 1080 gives
    // scale 0.5625 and a 3413.33 x 1920 canvas (the reference height fits, the width has room to spare).
    public static TheoryData<string, int, int, float[], float[]> Cases => new()
    {
        { "centred box", 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0], [440, 910, 200, 100] },
        { "centred box", 1920, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0], [1606.667f, 910, 200, 100] },
        { "top-right corner, inset", 540, 960, [1, 1, 1, 1, 1, 1, 300, 120, -20, -40], [760, 1760, 300, 120] },
        { "top-right corner, inset", 1920, 1080, [1, 1, 1, 1, 1, 1, 300, 120, -20, -40], [3093.333f, 1760, 300, 120] },
        { "stretched with margins", 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, -100, -200, 0, 0], [50, 100, 980, 1720] },
        { "stretched with margins", 1920, 1080, [0, 0, 1, 1, 0.5f, 0.5f, -100, -200, 0, 0], [50, 100, 3313.333f, 1720] },
        { "bottom bar, raised", 540, 960, [0, 0, 1, 0, 0.5f, 0, 0, 150, 0, 30], [0, 30, 1080, 150] },
        { "bottom bar, raised", 1920, 1080, [0, 0, 1, 0, 0.5f, 0, 0, 150, 0, 30], [0, 30, 3413.333f, 150] },
        { "left half of the middle band", 540, 960, [0, 0.25f, 0.5f, 0.75f, 0, 0.5f, 0, 0, 10, 0], [10, 480, 540, 960] },
        { "left half of the middle band", 1920, 1080, [0, 0.25f, 0.5f, 0.75f, 0, 0.5f, 0, 0, 10, 0], [10, 480, 1706.667f, 960] },
        { "size smaller than the span clamps to empty", 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, -2000, 0, 0, 0], [540, 0, 0, 1920] },
    };

    /// <summary>
    /// The setup array holds anchor minimum, anchor maximum, pivot, size and position, as x, y
    /// pairs; expected is x, y, width, height. Size is added to the span between the anchors:
    /// margins of -100 on a 1080 span leave 980, and -2000 would go negative, so the width stops at
    /// 0. The pivot then decides which point of the rectangle sits at the anchors plus the
    /// position: in the corner case the left edge is 1080 - 20 - 300 = 760.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_size_and_position_place_the_rectangle_in_canvas_units(string what, int width, int height, float[] setup, float[] expected)
    {
        var ui = new UITestHost(width, height);
        var rect = ui.Rect(null, what, new Vector2(setup[0], setup[1]), new Vector2(setup[2], setup[3]),
            new Vector2(setup[4], setup[5]), new Vector2(setup[6], setup[7]), new Vector2(setup[8], setup[9]));
        ui.Step();

        AssertRect(expected[0], expected[1], expected[2], expected[3], rect.CanvasRect, what);
        // The painter's pixels: scaled, and measured from the top with y down.
        var scale = ui.Canvas.Scale;
        // The top edge in pixels is the screen height less the scaled upper edge. For the centred
        // box in portrait that is 960 - (910 + 100) * 0.5 = 455.
        AssertRect(expected[0] * scale, height - (expected[1] + expected[3]) * scale, expected[2] * scale, expected[3] * scale, rect.ScreenRect, what + " (pixels)");
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference rectangle
    /// stays visible. On a 1080 x 1080 screen that is min(1, 0.5625), and the canvas becomes 1080 /
    /// 0.5625 = 1920 units wide, with the surplus going to the side that has room.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]
    [InlineData(2160, 3840, 2f, 1080, 1920)]
    public void The_reference_rectangle_fits_the_screen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UITestHost(width, height);
        ui.Step();
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Width, 2);
        Assert.Equal(canvasHeight, ui.Canvas.Height, 2);
    }

    [Fact]
    public void A_resized_window_moves_anchored_rectangles_on_the_next_frame()
    {
        var ui = new UITestHost(540, 960);
        // Anchors and pivot are all at the top right, so the rectangle's XMax equals the canvas
        // width and shows directly which screen size was used.
        var corner = ui.Rect(null, "corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(100, 100), Vector2.Zero);
        ui.Step();
        Assert.Equal(1080f, corner.CanvasRect.XMax, 2);

        // Nothing but the reported screen size changes; the canvas has to notice it by itself
        // during the next step.
        ui.Host.Input.ScreenWidth = 1920;
        ui.Host.Input.ScreenHeight = 1080;
        ui.Step();
        Assert.Equal(3413.333f, corner.CanvasRect.XMax, 2);
        Assert.Equal(1920f, corner.ScreenRect.XMax, 2);
        Assert.Equal(0f, corner.ScreenRect.Y, 2);
    }

    [Fact]
    public void Scale_works_about_the_pivot_and_carries_the_children_with_it()
    {
        var ui = new UITestHost();
        // The pivot is at the bottom middle, not the centre, so scaling about the wrong point
        // would shift the result. Unscaled, the panel spans x 340 to 740 and y 960 to 1160.
        var panel = ui.Rect(null, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), new Vector2(400, 200), Vector2.Zero);
        // A child filling the panel's top half.
        var child = ui.Rect(panel.Owner, "top half", new Vector2(0f, 0.5f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        panel.Owner.Placement.LocalScale = new Vector3(2f, 2f, 1f);
        ui.Step();

        // The pivot (bottom middle, 540, 960) stays put; everything doubles away from it.
        AssertRect(140, 960, 800, 400, panel.CanvasRect, "panel");
        // The child's lower edge is 100 units above the pivot before scaling, so it ends up 200
        // above it, at 1160.
        AssertRect(140, 1160, 800, 200, child.CanvasRect, "child");
        // Layout before scale is unchanged: children are placed in it, then scaled.
        AssertRect(340, 1060, 400, 100, child.LayoutRect, "child before scale");
    }

    [Fact]
    public void The_engine_s_height_and_scale_tweens_animate_UI()
    {
        var ui = new UITestHost();
        var counter = ui.Box(null, "+3", Vector2.Zero, new Vector2(100, 50));
        var tweens = ui.Scene.Tweens;
        tweens.Scale(counter.Owner, new Vector3(1.2f), 0.1f);
        tweens.LocalHeight(counter.Owner, 200f, 0.1f);
        // Both tweens need six frames; the other four check that the end state holds.
        ui.Step(10);

        // After the tweens the painter's rectangle already shows their end, in the same frame.
        AssertRect(540 - 60, 960 + 200 - 30, 120, 60, counter.CanvasRect, "after tweens");
    }

    [Fact]
    public void Objects_without_a_rect_fill_their_parent_and_inactive_ones_are_skipped()
    {
        var ui = new UITestHost();
        var panel = ui.Box(null, "panel", Vector2.Zero, new Vector2(400, 400));
        var plain = ui.Scene.CreateObject("plain", panel.Owner);
        // Anchored to its parent's lower left corner with a zero position. It lands on the panel's
        // corner, (540 - 200, 960 - 200), just if "plain" was given the panel's full rectangle.
        var inner = ui.Rect(plain, "inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        var hidden = ui.Box(panel.Owner, "hidden", Vector2.Zero, new Vector2(50, 50));
        hidden.Owner.SetActive(false);
        ui.Step();

        AssertRect(340, 760, 10, 10, inner.CanvasRect, "inside a rect-less parent");
        Assert.False(hidden.IsLaidOut);
    }

    [Fact]
    public void A_vertical_list_stacks_children_from_the_top_and_fits_its_height()
    {
        var ui = new UITestHost();
        // Stretched along the top edge with its pivot there and no height, so the list grows
        // downwards from the top of the canvas as it fits its children.
        var list = ui.Rect(null, "list", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0, 0), Vector2.Zero);
        var layout = list.Owner.Add<UIVerticalList>();
        layout.Padding = new UIPadding(20, 30, 10, 40);
        layout.Spacing = 5;
        var a = ui.Box(list.Owner, "a", Vector2.Zero, new Vector2(100, 100));
        // Its height of 999 makes a mistake obvious: neither it nor a second gap of 5 may be
        // counted once the object is inactive.
        var gone = ui.Box(list.Owner, "gone", Vector2.Zero, new Vector2(100, 999));
        // Anchors and pivot differ from those of "a" to show that the list overrides them when it
        // places a child.
        var b = ui.Rect(list.Owner, "b", Vector2.Zero, Vector2.Zero, new Vector2(0f, 0f), new Vector2(100, 60), Vector2.Zero);
        gone.Owner.SetActive(false);
        ui.Step();

        // Top padding, two heights, one gap and bottom padding make 215, written back into the
        // rect's own size. The side paddings of 20 and 30 leave the children 1080 - 50 = 1030
        // units, replacing their own width of 100.
        Assert.Equal(10 + 100 + 5 + 60 + 40, list.Size.Y);
        AssertRect(0, 1920 - 215, 1080, 215, list.CanvasRect, "list");
        AssertRect(20, 1920 - 10 - 100, 1030, 100, a.CanvasRect, "a");
        AssertRect(20, 1920 - 10 - 100 - 5 - 60, 1030, 60, b.CanvasRect, "b, whatever its pivot");
    }

    [Fact]
    public void Text_wraps_at_words_keeps_line_breaks_and_aligns_each_line()
    {
        var ui = new UITestHost();
        // 10 canvas units a character at size 20 with the approximate measurer (0.55 em would be 11).
        ui.Events.TextMeasurer = new ApproximateTextMeasurer { CharacterWidth = 0.5f, LineSpacing = 1f };
        // At 10 units a character the box holds 10 of them. "one two three" breaks at the second
        // space, and the 20-letter word, which has no space to break at, is cut into two full
        // lines of 10.
        var box = ui.Box(null, "label", Vector2.Zero, new Vector2(100, 200));
        var text = box.Owner.Add<UIText>();
        text.FontSize = 20;
        text.HorizontalAlignment = UIHorizontalAlignment.Right;
        text.VerticalAlignment = UIVerticalAlignment.Top;
        text.Text = "one two three\nsupercalifragilistic";
        ui.Step();

        string[] lines = ["one two", "three", "supercalif", "ragilistic"];
        Assert.Equal(lines.Length, text.LineCount);
        for (var i = 0; i < lines.Length; i++)
        {
            // A wrapped line may keep the space it was broken at, which does not matter here, so
            // it is trimmed before comparing.
            Assert.Equal(lines[i], text.GetLineText(i).TrimEnd());
            var line = text.GetLine(i);
            // Right edge of the box (590 canvas units) in pixels, lines 20 units (10 px) apart from the top.
            Assert.Equal(590 * 0.5f, line.X + line.Width, 3);
            Assert.Equal(960 - (960 + 100) * 0.5f + i * 10, line.Y, 3);
        }
    }

    /// <summary>
    /// Allows 0.01 on each side, because expected values such as 3413.333 are rounded. The message
    /// prints both rectangles whole, which tells more than the first differing number would.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, UIRectangle actual, string what)
    {
        var ok = MathF.Abs(actual.X - x) < 0.01f && MathF.Abs(actual.Y - y) < 0.01f
                 && MathF.Abs(actual.Width - w) < 0.01f && MathF.Abs(actual.Height - h) < 0.01f;
        Assert.True(ok, $"{what}: expected {new UIRectangle(x, y, w, h)}, got {actual}");
    }

}
