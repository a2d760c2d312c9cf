/*
 * Compares the layout a canvas has kept with one forced by UpdateLayout, after changing one thing
 * at a time in a prepared tree. Fixture builds that tree, Changes names the edits, and Snapshot
 * turns what the canvas exposes into text so that two states can be compared. LayoutCount tells
 * whether a layout ran at all, which covers the opposite demand: an idle canvas must not do the
 * work again. Further tests cover separate pointer and painter passes, a copied canvas and an
 * input field.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

/// <summary>
/// A canvas keeps its last layout while nothing it reads has changed; every kind of change it reads must
/// bring a new one, or the screen shows a stale rectangle, colour or text.
/// </summary>
public class LayoutReuseTests
{
    /// <summary>
    /// One tree with something for each entry in Changes to act on. The Ui initializer runs before
    /// the constructor body, which is why the body can use it straight away.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            Panel = Ui.Box(null, "panel", Vector2.Zero, new Vector2(800, 800));
            Ui.Image(Panel, new Color(0.2f, 0.3f, 0.4f));
            Group = Panel.Owner.Add<UIGroup>();
            // Below 1 on purpose: switching the group off has to alter the colours, or the "group
            // off" case would have nothing to show.
            Group.Alpha = 0.8f;
            Button = Ui.Box(Panel.Owner, "button", new Vector2(-200, 200), new Vector2(200, 100));
            ButtonImage = Ui.Image(Button);
            Label = Ui.Box(Button.Owner, "label", Vector2.Zero, new Vector2(200, 100)).Owner.Add<UIText>();
            Label.Text = "Play";
            // Given no height, because the list component fits it to its children. Resizing,
            // hiding or adding a child therefore changes the list's own rectangle too.
            var list = Ui.Box(Panel.Owner, "list", new Vector2(200, 0), new Vector2(300, 0));
            List = list.Owner.Add<UIVerticalList>();
            First = Ui.Box(list.Owner, "first", Vector2.Zero, new Vector2(100, 80));
            Ui.Image(First);
            Second = Ui.Box(list.Owner, "second", Vector2.Zero, new Vector2(100, 60));
            Ui.Image(Second);
            // Built complete but inactive, so the "object shown" case has to do no more than
            // activate it.
            Hidden = Ui.Box(Panel.Owner, "hidden", new Vector2(0, -300), new Vector2(100, 100));
            Ui.Image(Hidden);
            Hidden.Owner.SetActive(false);
            // Made without a parent, so it lies outside the canvas and out of its draw list until
            // the "object moved in" case attaches it to the panel.
            Outside = Ui.Scene.CreateObject("outside");
            Outside.Add<UIRect>().Size = new Vector2(50, 50);
            Outside.Add<UIImage>();
        }

        public UITestHost Ui { get; } = new();
        public UIRect Panel { get; }
        public UIGroup Group { get; }
        public UIRect Button { get; }
        public UIImage ButtonImage { get; }
        public UIText Label { get; }
        public UIVerticalList List { get; }
        public UIRect First { get; }
        public UIRect Second { get; }
        public UIRect Hidden { get; }
        public SceneObject Outside { get; }
    }

    /// <summary>
    /// Edits by name, each applied to a fresh fixture. An edit must alter something that Snapshot
    /// records, and one that destroys something needs "destroyed" in its name, because the test
    /// gives those an extra frame. Some show up in a single place: "raycast target" and "group
    /// blocks" change what the pointer hits, not what is drawn. "reference size" takes the scale
    /// from 0.5 to 960 / 2400 = 0.4.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["size"] = f => f.Button.Size = new Vector2(220, 100),
        ["anchors"] = f => f.Button.AnchorMax = new Vector2(0.6f, 0.5f),
        ["pivot"] = f => f.Button.Pivot = new Vector2(0f, 0f),
        ["clip"] = f => f.Panel.ClipChildren = true,
        ["press scale"] = f => f.Button.PressScale = 0.95f,
        ["position"] = f => f.Button.Owner.Placement.LocalPosition = new Vector3(-190, 200, 0),
        ["parent's position"] = f => f.Panel.Owner.Placement.LocalPosition = new Vector3(10, 0, 0),
        ["scale"] = f => f.Button.Owner.Placement.LocalScale = new Vector3(1.1f, 1.1f, 1f),
        ["turn"] = f => f.Button.Owner.Placement.LocalEulerAngles = new Vector3(0, 0, 15),
        ["text"] = f => f.Label.Text = "Play again",
        ["font size"] = f => f.Label.FontSize = 50,
        ["text shadow"] = f => f.Label.ShadowOffset = new Vector2(3, -3),
        ["colour"] = f => f.ButtonImage.Color = new Color(1f, 0f, 0f),
        ["alpha"] = f => f.ButtonImage.Alpha = 0.5f,
        ["tint"] = f => f.ButtonImage.Tint = new Color(0.5f, 0.5f, 0.5f),
        ["fill"] = f => f.ButtonImage.FillAmount = 0.5f,
        ["corner"] = f => f.ButtonImage.CornerRadius = 20,
        ["raycast target"] = f => f.ButtonImage.RaycastTarget = false,
        ["group alpha"] = f => f.Group.Alpha = 0.5f,
        ["group blocks"] = f => f.Group.BlocksRaycasts = false,
        ["list spacing"] = f => f.List.Spacing = 12,
        ["list child's height"] = f => f.First.Size = new Vector2(100, 120),
        ["list padding"] = f => f.List.Padding = new UIPadding(0, 0, 10, 0),
        ["object hidden"] = f => f.Button.Owner.SetActive(false),
        ["object shown"] = f => f.Hidden.Owner.SetActive(true),
        ["list child hidden"] = f => f.First.Owner.SetActive(false),
        ["graphic off"] = f => f.ButtonImage.IsEnabled = false,
        ["group off"] = f => f.Group.IsEnabled = false,
        ["rect off"] = f => f.First.IsEnabled = false,
        ["component added"] = f => f.Hidden.Owner.Parent!.Add<UIGroup>().Alpha = 0.25f,
        ["object added"] = f => f.Ui.Image(f.Ui.Box(f.Panel.Owner, "new", new Vector2(0, 300), new Vector2(40, 40))),
        ["object moved in"] = f => f.Outside.SetParent(f.Panel.Owner, keepWorldPlacement: false),
        ["object moved out"] = f => f.Button.Owner.SetParent(null, keepWorldPlacement: false),
        ["object destroyed"] = f => f.Ui.Scene.Destroy(f.Button.Owner),
        ["graphic destroyed"] = f => f.Ui.Scene.Destroy(f.ButtonImage),
        ["order"] = f =>
        {
            // Last to first: the button moves out and back in, behind the others.
            f.Button.Owner.SetParent(null, keepWorldPlacement: false);
            // Returning to the same parent appends the button after its former siblings, so the
            // set of objects is unchanged and the order alone differs.
            f.Button.Owner.SetParent(f.Panel.Owner, keepWorldPlacement: false);
        },
        ["screen size"] = f => f.Ui.Host.Input.ScreenWidth = 600,
        ["reference size"] = f => f.Ui.Canvas.ReferenceHeight = 2400,
    };

    /// <summary>
    /// Hands xUnit the names instead of the delegates; the test looks the edit up again by its key,
    /// and a failing case is reported under a readable name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>
    /// Writes down the draw items with their text lines, the rectangles, and what the pointer would
    /// hit. All three are needed, since a change may reach just one of them. A value that a layout
    /// computes but that is missing here would go unnoticed by these tests when stale.
    /// </summary>
    private static string Snapshot(Canvas canvas)
    {
        var lines = new List<string>();
        foreach (var item in canvas.DrawItems)
        {
            lines.Add($"{item.Graphic.Owner.Name} {item.Kind} {item.Rect} {item.Clip} {item.Color} {item.BottomColor} {item.CornerRadius} {item.Rotation} {item.FontSize} {item.ShadowOffset}");
            if (item.Text is { } text)
            {
                for (var i = 0; i < text.LineCount; i++)
                {
                    lines.Add("  " + text.GetLineText(i));
                }
            }
        }
        var rects = new List<UIRect>();
        // Inactive objects are included so that IsLaidOut is compared for them as well; showing or
        // hiding an object flips it.
        canvas.Owner.GetAllInChildren(rects, includeInactive: true);
        foreach (var rect in rects)
        {
            lines.Add($"{rect.Owner.Name} {rect.CanvasRect} {rect.ScreenRect} {rect.GroupAlpha} {rect.IsLaidOut}");
        }
        // Probes the screen every 60 pixels, edges included: 17 rows of 10 points, with "-" where
        // nothing is hit.
        for (var y = 0; y <= 960; y += 60)
        {
            for (var x = 0; x <= 540; x += 60)
            {
                lines.Add(canvas.Raycast(canvas.ScreenToCanvas(new Vector2(x, y)))?.Owner.Name ?? "-");
            }
        }
        return string.Join("\n", lines);
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_to_anything_the_layout_reads_brings_a_new_one(string change)
    {
        var f = new Fixture();
        f.Ui.Step(3);
        var before = Snapshot(f.Ui.Canvas);
        var layouts = f.Ui.Canvas.LayoutCount;
        // A frame without any change must leave the count alone. This shows that the canvas really
        // is reusing its layout before the edit is made.
        f.Ui.Step();
        Assert.Equal(layouts, f.Ui.Canvas.LayoutCount);

        Changes[change](f);
        // A destroy waits for the end of the frame's work, so the frame after it is the first to show it.
        f.Ui.Step(change.Contains("destroyed") ? 2 : 1);
        // Taken before the forced layout, which would otherwise repair a stale state and hide the
        // failure.
        var kept = Snapshot(f.Ui.Canvas);
        f.Ui.Canvas.UpdateLayout();
        var fresh = Snapshot(f.Ui.Canvas);

        // Guards the test itself: if the edit left no trace in the snapshot, the comparison of
        // kept and fresh would pass without proving anything.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, kept);
    }

    /// <summary>
    /// The count must stand still through ten frames of rewriting equal values, so the setters have
    /// to compare values instead of marking the canvas changed on each write.
    /// </summary>
    [Fact]
    public void A_canvas_at_rest_keeps_its_layout_and_a_value_set_again_unchanged_does_not_count()
    {
        var f = new Fixture();
        f.Ui.Step(3);
        var layouts = f.Ui.Canvas.LayoutCount;
        for (var i = 0; i < 10; i++)
        {
            // What widgets do every frame: the same rectangle, tint and text written again.
            f.Button.Size = f.Button.Size;
            f.ButtonImage.Tint = f.ButtonImage.Tint;
            f.Label.Text = "Play";
            f.Ui.Step();
        }
        Assert.Equal(layouts, f.Ui.Canvas.LayoutCount);
    }

    [Fact]
    public void A_change_between_the_pointer_layout_and_the_painter_one_still_reaches_the_draw_list()
    {
        // As a race HUD's progress bar moves: after the pointer events, before the painter. And a change
        // that makes the pointer's layout a whole one, which lists no draws, before that.
        var f = new Fixture();
        f.Ui.Step(3);
        // Brings the layout up to date as pointer handling does. The two edits after it, one to a
        // list child's size and one to a colour, must then be noticed by the painter's pass on its
        // own.
        f.Ui.Canvas.UpdateLayoutForPointer();
        f.First.Size = new Vector2(100, 90);
        f.ButtonImage.Color = new Color(0f, 1f, 0f);
        f.Ui.Canvas.UpdateLayoutForPainter();
        var kept = Snapshot(f.Ui.Canvas);
        f.Ui.Canvas.UpdateLayout();
        Assert.Equal(Snapshot(f.Ui.Canvas), kept);

        // Showing an object makes the next pointer pass a whole layout. The painter's pass must
        // still produce the draw list afterwards, with the colour set in between.
        f.Hidden.Owner.SetActive(true);
        f.Ui.Canvas.UpdateLayoutForPointer();
        f.ButtonImage.Color = new Color(0f, 0f, 1f);
        f.Ui.Canvas.UpdateLayoutForPainter();
        kept = Snapshot(f.Ui.Canvas);
        f.Ui.Canvas.UpdateLayout();
        Assert.Equal(Snapshot(f.Ui.Canvas), kept);
    }

    [Fact]
    public void A_copy_of_a_laid_out_canvas_lays_out_its_own_objects()
    {
        var f = new Fixture();
        f.Ui.Step(3);
        var copy = f.Ui.Scene.Create(f.Ui.Root).Get<Canvas>()!;
        // Moves just the copy's button, from x -200 to -100. If the copy still used objects of the
        // first canvas, both buttons would report the same rectangle or the canvas check below
        // would fail.
        copy.Owner.Find("panel/button")!.Placement.LocalPosition = new Vector3(-100, 200, 0);
        f.Ui.Step();

        var button = copy.Owner.Find("panel/button")!.Get<UIRect>()!;
        Assert.Same(copy, button.Canvas);
        Assert.Contains(copy.DrawItems.ToArray(), item => item.Graphic.Owner == button.Owner);
        Assert.NotEqual(f.Button.CanvasRect, button.CanvasRect);
    }

    /// <summary>
    /// The opposite of the reuse cases: with an input field on the canvas the count must keep
    /// growing although nothing is edited. The check is a lower bound of five in five frames, as a
    /// frame may run more than one layout.
    /// </summary>
    [Fact]
    public void A_focused_input_lays_out_every_frame_so_its_caret_blinks()
    {
        var ui = new UITestHost();
        var box = ui.Box(null, "field", Vector2.Zero, new Vector2(400, 100));
        ui.Image(box);
        var field = box.Owner.Add<UIInputField>();
        field.TextComponent = ui.Box(box.Owner, "text", Vector2.Zero, new Vector2(400, 100)).Owner.Add<UIText>();
        ui.Step(3);
        var layouts = ui.Canvas.LayoutCount;
        ui.Step(5);
        Assert.True(ui.Canvas.LayoutCount >= layouts + 5, $"{ui.Canvas.LayoutCount - layouts} layouts in 5 frames");
    }
}
