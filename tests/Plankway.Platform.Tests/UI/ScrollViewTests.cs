/*
 * Checks scrolling of a UIScrollView by wheel, drag and fling, its limits, and the clipping of
 * rows outside the viewport. MakeList builds the viewport, a content rectangle with a vertical
 * list and the rows, and lays them out. The tests then drive the pointer or wheel in pixels and
 * read ScrollPosition in canvas units, where one pixel is two units. Position 0 is the top of the
 * list and MaxScroll is its end.
 */
using System.Numerics;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

public class ScrollViewTests
{
    // A 600 x 400 viewport in the middle (canvas y 760 to 1160, pixels 380 to 580) over five rows of 200.
    private static (UITestHost Ui, UIScrollView Scroll, UIRect Content, List<UIButton> Rows) MakeList(int rows = 5)
    {
        var ui = new UITestHost();
        var viewport = ui.Box(null, "viewport", Vector2.Zero, new Vector2(600, 400));
        ui.Image(viewport);
        var scroll = viewport.Owner.Add<UIScrollView>();
        var content = ui.Rect(viewport.Owner, "content", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        content.Owner.Add<UIVerticalList>();
        scroll.Content = content;
        var buttons = new List<UIButton>();
        for (var i = 0; i < rows; i++)
        {
            buttons.Add(ui.Button(content.Owner, "row " + i, Vector2.Zero, new Vector2(0, 200)));
        }
        // The step lays out the rows; the content height and the row rectangles are read by the
        // tests after it.
        ui.Step();
        return (ui, scroll, content, buttons);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_both_ends()
    {
        var (ui, scroll, _, _) = MakeList();
        Assert.Equal(1000f, scroll.ContentHeight);
        // Content of 1000 less a viewport of 400 leaves 600 to scroll.
        Assert.Equal(600f, scroll.MaxScroll);

        // The wheel acts on the list under the pointer, so the pointer has to be moved there
        // first.
        ui.MoveTo(new Vector2(270, 480));
        ui.Host.Input.Scroll(-3);
        ui.Step();
        // Negative wheel steps go down the list at 80 units each, so 3 give 240. The 100 steps
        // below would be 8000 units and are cut off at 600, then at 0.
        Assert.Equal(240f, scroll.ScrollPosition);
        ui.Host.Input.Scroll(-100);
        ui.Step();
        Assert.Equal(600f, scroll.ScrollPosition);
        ui.Host.Input.Scroll(100);
        ui.Step();
        Assert.Equal(0f, scroll.ScrollPosition);

        // Not over the list: the wheel goes nowhere.
        ui.MoveTo(new Vector2(20, 20));
        ui.Host.Input.Scroll(-3);
        ui.Step();
        Assert.Equal(0f, scroll.ScrollPosition);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_never_past_the_ends()
    {
        var (ui, scroll, content, _) = MakeList();
        // Inertia would add movement after the release, and the position would no longer equal the
        // distance dragged.
        scroll.Inertia = false;
        // In steps of 4 pixels: the first steps stay under the drag threshold and still count.
        ui.Drag(new Vector2(270, 400), new Vector2(270, 500), steps: 25);
        // 100 pixels are 200 canvas units.
        Assert.Equal(200f, scroll.ScrollPosition, 2);
        Assert.Equal(200f, content.Owner.Placement.LocalPosition.Y, 2);

        // One drag inside the 200 pixel high viewport cannot reach the end, so there are two of
        // 180 pixels. They ask for 200 + 360 + 360 = 920 units and stop at 600; the two back ask
        // for 720 and stop at 0.
        ui.Drag(new Vector2(270, 390), new Vector2(270, 570), steps: 10);
        ui.Drag(new Vector2(270, 390), new Vector2(270, 570), steps: 10);
        Assert.Equal(600f, scroll.ScrollPosition);
        ui.Drag(new Vector2(270, 570), new Vector2(270, 390), steps: 5);
        ui.Drag(new Vector2(270, 570), new Vector2(270, 390), steps: 5);
        Assert.Equal(0f, scroll.ScrollPosition);
    }

    [Fact]
    public void A_fling_runs_on_after_the_release_slows_down_and_stops_at_the_end()
    {
        // Twenty rows make 4000 units, so MaxScroll is 3600 and the fling has room to run after a
        // drag of 240.
        var (ui, scroll, _, _) = MakeList(rows: 20);
        ui.Drag(new Vector2(270, 400), new Vector2(270, 520), steps: 4);
        var atRelease = scroll.ScrollPosition;
        Assert.True(scroll.Velocity > 0f);
        ui.Step(3);
        var soon = scroll.ScrollPosition;
        Assert.True(soon > atRelease, $"still moving after the release: {atRelease} then {soon}");
        // Far more steps than the fling needs, so the velocity must have come down to exactly 0.
        ui.Step(600);
        Assert.Equal(0f, scroll.Velocity);
        Assert.InRange(scroll.ScrollPosition, soon, scroll.MaxScroll);

        // A fling towards the top stops at the top rather than going past it.
        ui.Drag(new Vector2(270, 580), new Vector2(270, 380), steps: 2);
        ui.Drag(new Vector2(270, 580), new Vector2(270, 380), steps: 2);
        ui.Step(600);
        Assert.True(scroll.ScrollPosition >= 0f);
        Assert.Equal(0f, scroll.Velocity);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_for_the_painter_and_the_pointer()
    {
        var (ui, _, _, rows) = MakeList();
        var clicked = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            // A for loop has one variable shared by its closures, so without this copy each
            // listener would add the final value of i.
            var index = i;
            rows[i].OnClick.AddListener(() => clicked.Add(index));
        }
        ui.Step();

        // Row 2 lies below the viewport (canvas y 560 to 760): not hit, though its rectangle is there.
        var row2 = rows[2].Owner.Get<UIRect>()!;
        Assert.Equal(560f, row2.CanvasRect.Y, 2);
        // Pixel 330 is canvas y 660, inside row 2 but below the viewport. Pixel 500 is canvas y
        // 1000, inside row 0, which spans 960 to 1160.
        ui.Click(new Vector2(270, 330));
        Assert.Empty(clicked);
        ui.Click(new Vector2(270, 500));
        Assert.Equal([0], clicked);

        foreach (var item in ui.Canvas.DrawItems)
        {
            if (item.Graphic.Owner == rows[2].Owner)
            {
                Assert.True(item.HasClip);
                // The clip is the viewport in pixels: 600 x 400 units become 300 x 200, starting
                // at 270 - 150 = 120 and 480 - 100 = 380.
                Assert.Equal(new UIRectangle(120, 380, 300, 200), item.Clip);
            }
        }
    }

    [Fact]
    public void Content_shorter_than_the_viewport_does_not_scroll()
    {
        var (ui, scroll, _, _) = MakeList(rows: 1);
        ui.MoveTo(new Vector2(270, 480));
        ui.Host.Input.Scroll(-5);
        ui.Step();
        ui.Drag(new Vector2(270, 400), new Vector2(270, 550));
        // A content height of 200 less 400 would be negative; the limit is held at 0, so neither
        // wheel nor drag moves the list.
        Assert.Equal(0f, scroll.MaxScroll);
        Assert.Equal(0f, scroll.ScrollPosition);
    }
}
