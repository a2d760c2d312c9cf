/*
 * Checks how pointer input becomes press, release and click events on buttons, on a simulated
 * screen of 540 by 960 pixels. A test builds its widgets in a UITestHost, calls ui.Step so that
 * they are laid out, drives the pointer, and then compares what was recorded. Recorded supplies
 * ordered text logs for that, while the tests of bound method calls read UIProbe.Calls. Pointer
 * positions are in pixels but widget sizes and offsets are in canvas units, two to a pixel.
 * FingerOnly takes the place of the scene's input source in the touch test.
 */
using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Mathematics;
using Plankway.Platform.UI;
using static Plankway.Platform.Tests.UI.UIProbes;

namespace Plankway.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The middle of the 540 x 960 pixel screen, which is where a widget built at offset zero lies.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Builds a button under the default parent and attaches one listener to each of its three
    /// events. They share one list, so a log shows the order of events as well as their number: a
    /// full click on "a" reads "a press", "a release", "a click".
    /// </summary>
    private static (UIButton Button, List<string> Log) Recorded(UITestHost ui, string name, Vector2 center, Vector2 size)
    {
        var button = ui.Button(null, name, center, size);
        var log = new List<string>();
        button.OnPress.AddListener(() => log.Add(name + " press"));
        button.OnRelease.AddListener(() => log.Add(name + " release"));
        button.OnClick.AddListener(() => log.Add(name + " click"));
        return (button, log);
    }

    [Fact]
    public void A_click_reaches_the_top_most_button_only_and_never_a_hidden_one()
    {
        var ui = new UITestHost();
        // Both buttons are centred, 400 and 200 units wide, so the front one covers pixels 220 to
        // 320 and the back one 170 to 370. The one built later lies on top.
        var (_, backLog) = Recorded(ui, "back", Vector2.Zero, new Vector2(400, 400));
        var (front, frontLog) = Recorded(ui, "front", Vector2.Zero, new Vector2(200, 200));
        ui.Step();

        ui.Click(Centre);
        Assert.Equal(["front press", "front release", "front click"], frontLog);
        Assert.Empty(backLog);

        // Hidden, the front button no longer catches anything: the one behind gets the click.
        front.Owner.SetActive(false);
        ui.Click(Centre);
        Assert.Equal(["back press", "back release", "back click"], backLog);
        // The count is still 3 from the first click, so hiding the button added no late event to
        // its log.
        Assert.Equal(3, frontLog.Count);

        // Outside both: nobody.
        ui.Click(new Vector2(10, 10));
        Assert.Equal(3, backLog.Count);
        // The last click left the pointer at (10, 10), where there is nothing to hit, so no object
        // may be remembered from the earlier clicks.
        Assert.Null(ui.Events.PointerOverObject);
    }

    [Fact]
    public void Groups_that_do_not_block_let_clicks_through_and_uninteractable_ones_swallow_them()
    {
        var ui = new UITestHost();
        var (_, backLog) = Recorded(ui, "back", Vector2.Zero, new Vector2(400, 400));
        var (front, frontLog) = Recorded(ui, "front", Vector2.Zero, new Vector2(200, 200));
        var group = front.Owner.Add<UIGroup>();
        // With BlocksRaycasts off the hit test passes over the front button, and the one behind
        // gets the whole press, release and click.
        group.BlocksRaycasts = false;
        ui.Step();
        ui.Click(Centre);
        Assert.Empty(frontLog);
        Assert.Equal(3, backLog.Count);

        group.BlocksRaycasts = true;
        // Blocking and interactable are separate: the front button is hit again and stops the
        // click there, but raises no event itself. The back log therefore stays at the 3 entries
        // of the first click.
        group.Interactable = false;
        ui.Click(Centre);
        Assert.Empty(frontLog);
        Assert.Equal(3, backLog.Count);
        Assert.False(front.IsInteractable);
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_hit_first_whatever_the_order_they_came_in()
    {
        var ui = new UITestHost();
        var (_, lowLog) = Recorded(ui, "low", Vector2.Zero, new Vector2(200, 200));
        // The order of creation and the sorting order disagree here on purpose: the host's canvas
        // is older but has 5, the second one is newer but has 2. Hitting the newest canvas first
        // would fail the test.
        ui.Canvas.SortingOrder = 5;
        var otherRoot = ui.Scene.CreateObject("Second canvas");
        var other = otherRoot.Add<Canvas>();
        other.SortingOrder = 2;
        var behind = ui.Box(otherRoot, "behind", Vector2.Zero, new Vector2(200, 200));
        ui.Image(behind);
        var behindLog = new List<string>();
        behind.Owner.Add<UIButton>().OnClick.AddListener(() => behindLog.Add("click"));
        ui.Step();

        ui.Click(Centre);
        Assert.Equal(["low press", "low release", "low click"], lowLog);
        Assert.Empty(behindLog);
        // Canvases are kept in ascending sorting order, so index 0 is the lowest one and the one
        // hit first comes last.
        Assert.Same(other, ui.Events.GetCanvas(0));
        Assert.Same(ui.Canvas, ui.Events.GetCanvas(1));
    }

    [Fact]
    public void Press_and_hold_calls_the_bound_method_with_its_constant_then_the_release_method()
    {
        var ui = new UITestHost();
        var item = ui.Scene.CreateObject("Music", ui.Root);
        var probe = item.Add<UIProbe>();
        var plus = ui.Button(item, "plus", new Vector2(-200, 0), new Vector2(150, 150));
        var minus = ui.Button(item, "minus", new Vector2(200, 0), new Vector2(150, 150));
        // A bound call finds its method by component and method name on the target. Bool is the
        // constant handed over, which the probe records as "add" for true and "subtract" for
        // false.
        plus.OnPress.Calls.Add(new UICall { Target = item, Component = "UIProbe", Method = "AddSubtract", Bool = true });
        plus.OnRelease.Calls.Add(new UICall { Target = item, Component = "UIProbe", Method = "AddSubtractPointUp" });
        minus.OnPress.Calls.Add(new UICall { Target = item, Component = "UIProbe", Method = "AddSubtract", Bool = false });
        minus.OnRelease.Calls.Add(new UICall { Target = item, Component = "UIProbe", Method = "AddSubtractPointUp" });
        ui.Step();

        ui.Press(ui.PixelsOf(plus.Owner.Get<UIRect>()!));
        // Thirty steps of holding still give a single "add": the press event is raised once, not
        // once per step.
        ui.Step(30);
        Assert.Equal(["add"], probe.Calls);
        Assert.True(plus.IsPressed);
        // Let go somewhere else: the hold still ends, there is just no click.
        ui.MoveTo(new Vector2(10, 10));
        ui.Release();
        Assert.Equal(["add", "up"], probe.Calls);

        ui.Press(ui.PixelsOf(minus.Owner.Get<UIRect>()!));
        ui.Release();
        Assert.Equal(["add", "up", "subtract", "up"], probe.Calls);
        // A component or method name that could not be resolved would show up as a logged error,
        // so the names in the four calls must match UIProbe exactly.
        Assert.Equal(0, ui.ErrorCount("UIProbe"));
    }

    [Fact]
    public void A_held_button_that_is_hidden_still_gets_its_release()
    {
        var ui = new UITestHost();
        var (button, log) = Recorded(ui, "plus", Vector2.Zero, new Vector2(200, 200));
        ui.Step();
        ui.Press(Centre);
        // The button is hidden between press and release, so a hit test at the release no longer
        // finds it. The release has to go to the button that took the press, and no click follows.
        button.Owner.SetActive(false);
        ui.Release();
        Assert.Equal(["plus press", "plus release"], log);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        var ui = new UITestHost();
        // The buttons are 150 units wide and 200 units to either side of the middle, so they cover
        // pixels 132.5 to 207.5 and 332.5 to 407.5 and do not overlap.
        var (a, aLog) = Recorded(ui, "a", new Vector2(-200, 0), new Vector2(150, 150));
        var (b, bLog) = Recorded(ui, "b", new Vector2(200, 0), new Vector2(150, 150));
        ui.Step();

        ui.Press(ui.PixelsOf(a.Owner.Get<UIRect>()!));
        ui.MoveTo(ui.PixelsOf(b.Owner.Get<UIRect>()!));
        ui.Release();
        // The release belongs to the button that was pressed, even with the pointer over b, and b
        // sees no event because it never had the press.
        Assert.Equal(["a press", "a release"], aLog);
        Assert.Empty(bLog);
    }

    [Fact]
    public void Dragging_a_list_from_one_of_its_buttons_releases_the_button_without_a_click()
    {
        var ui = new UITestHost();
        var viewport = ui.Box(null, "viewport", Vector2.Zero, new Vector2(600, 400));
        ui.Image(viewport);
        var scroll = viewport.Owner.Add<UIScrollView>();
        var content = ui.Rect(viewport.Owner, "content", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), Vector2.Zero);
        content.Owner.Add<UIVerticalList>();
        scroll.Content = content;
        var (first, log) = Recorded(ui, "row", Vector2.Zero, new Vector2(100, 200));
        // Recorded builds the button outside the list, so it is moved into the content before the
        // first step. Dropping its world placement leaves its position to the list.
        first.Owner.SetParent(content.Owner, keepWorldPlacement: false);
        // Four more rows of 200 make 1000 units of content in a viewport of 400. Without that
        // surplus the drag would have nothing to scroll.
        for (var i = 0; i < 4; i++)
        {
            ui.Box(content.Owner, "row " + i, Vector2.Zero, new Vector2(100, 200));
        }
        ui.Step();

        var start = ui.PixelsOf(first.Owner.Get<UIRect>()!);
        // The drag starts on the button and goes 100 pixels up. Once it counts as a scroll the
        // button loses the press: it gets its release, so a hold would end, but no click.
        ui.Drag(start, start + new Vector2(0, 100));
        Assert.Equal(["row press", "row release"], log);
        Assert.True(scroll.ScrollPosition > 0f, $"the list should have scrolled, at {scroll.ScrollPosition}");
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_shrink_it_while_held()
    {
        var ui = new UITestHost();
        var button = ui.Button(null, "play", Vector2.Zero, new Vector2(200, 100));
        button.HoverColor = new Color(0.9f, 0.9f, 0.5f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        var image = button.Owner.Get<UIImage>()!;
        var rect = button.Owner.Get<UIRect>()!;
        ui.Step();

        ui.MoveTo(Centre);
        // Ten steps give the tint time to arrive at its target before it is compared exactly.
        ui.Step(10);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverColor, image.Tint);

        ui.Press(Centre);
        ui.Step(10);
        Assert.Equal(button.PressedColor, image.Tint);
        // Held down, the button is drawn at 95 percent: 200 units become 190. After the release it
        // must be back at 200.
        Assert.Equal(190f, rect.CanvasRect.Width, 2);

        ui.Release();
        ui.MoveTo(new Vector2(5, 5));
        ui.Step(10);
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalColor, image.Tint);
        Assert.Equal(200f, rect.CanvasRect.Width, 2);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_calls_still_run()
    {
        var ui = new UITestHost();
        var probe = ui.Root.Add<UIProbe>();
        var button = ui.Button(null, "b", Vector2.Zero, new Vector2(200, 200));
        // The throwing call is added first, so "play" can only be recorded if the loop goes on
        // after the exception.
        button.OnClick.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "Explode" });
        button.OnClick.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "PlayButton" });
        ui.Step();
        ui.Click(Centre);
        Assert.Equal(["play"], probe.Calls);
        Assert.Equal(1, ui.ErrorCount("boom"));
    }

    [Fact]
    public void A_finger_alone_presses_and_clicks_like_the_mouse_button()
    {
        var ui = new UITestHost();
        var (_, log) = Recorded(ui, "b", Vector2.Zero, new Vector2(200, 200));
        var finger = new FingerOnly();
        // From here on the scene polls the finger instead of the host's input, so ui.Press or
        // ui.Click would have no part in this test.
        ui.Scene.InputSource = finger;
        ui.Step();
        // One step is run for each touch phase: Began gives the press, Stationary holds it, and
        // Ended gives the release and the click.
        finger.Phase = TouchPhase.Began;
        finger.Position = Centre;
        ui.Step();
        finger.Phase = TouchPhase.Stationary;
        ui.Step();
        finger.Phase = TouchPhase.Ended;
        ui.Step();
        // A step with no touch at all follows, to show that the vanished finger raises no second
        // release or click.
        finger.Phase = null;
        ui.Step();
        Assert.Equal(["b press", "b release", "b click"], log);
    }

    private sealed class FingerOnly : IInputSource
    {
        /// <summary>
        /// Null means that no finger is on the screen, and Poll then adds no touch.
        /// </summary>
        public TouchPhase? Phase;
        public Vector2 Position;

        public void Poll(InputState input)
        {
            input.ScreenWidth = 540;
            input.ScreenHeight = 960;
            // Keeps the mouse pointer off the screen, so the events in the log can only come from
            // the touch.
            input.MovePointer(new Vector2(-100, -100));
            if (Phase is { } phase)
            {
                input.AddTouch(new Touch(0, Position, Vector2.Zero, phase));
            }
        }
    }
}
