/*
 * Checks the list of items a canvas hands to its painter: which graphics appear, in what order,
 * and with what colours and pixel sizes. Each test builds a small tree in its own UITestHost,
 * steps it so that the layout runs, then reads the canvas's draw items. The default screen shows a
 * 1080 x 1920 canvas at scale 0.5, so lengths in the items are half of those set on the
 * components.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Turns the draw list into "owner:kind" strings, so that one comparison covers order, presence
    /// and kind together. An object with both an image and a text yields two entries.
    /// </summary>
    private static List<string> Names(Canvas canvas)
    {
        var names = new List<string>();
        foreach (var item in canvas.DrawItems)
        {
            names.Add(item.Graphic.Owner.Name + ":" + item.Kind);
        }
        return names;
    }

    /// <summary>
    /// Three things keep a graphic off the list here: an inactive object, a fully clear colour and
    /// an empty text. That is why "b" appears with its image but without a text entry.
    /// </summary>
    [Fact]
    public void Items_come_parent_first_then_children_in_order_and_hidden_or_invisible_ones_are_left_out()
    {
        var ui = new UITestHost();
        var panel = ui.Box(null, "panel", Vector2.Zero, new Vector2(800, 800));
        ui.Image(panel);
        var a = ui.Box(panel.Owner, "a", new Vector2(-100, 0), new Vector2(100, 100));
        ui.Image(a);
        a.Owner.Add<UIText>().Text = "A";
        var hidden = ui.Box(panel.Owner, "hidden", Vector2.Zero, new Vector2(100, 100));
        ui.Image(hidden);
        hidden.Owner.SetActive(false);
        var clear = ui.Box(panel.Owner, "clear", Vector2.Zero, new Vector2(100, 100));
        ui.Image(clear, Color.Clear);
        var b = ui.Box(panel.Owner, "b", new Vector2(100, 0), new Vector2(100, 100));
        ui.Image(b);
        b.Owner.Add<UIText>().Text = "";
        ui.Step();

        Assert.Equal(["panel:Image", "a:Image", "a:Text", "b:Image"], Names(ui.Canvas));
        // The invisible one still catches the pointer: a see-through blocker is a common thing to want.
        Assert.Equal(clear.Owner, ui.Events.Raycast(new Vector2(270, 480), out _)!.Owner);
    }

    /// <summary>
    /// The group's 0.5 multiplies the alpha of both gradient ends: 0.8 becomes 0.4 for the top
    /// colour, and the bottom one, opaque by default, becomes 0.5.
    /// </summary>
    [Fact]
    public void Colours_carry_the_group_alpha_and_sizes_are_in_pixels()
    {
        var ui = new UITestHost();
        var panel = ui.Box(null, "panel", Vector2.Zero, new Vector2(400, 200));
        panel.Owner.Add<UIGroup>().Alpha = 0.5f;
        var image = ui.Image(panel, new Color(1f, 0f, 0f, 0.8f));
        image.CornerRadius = 1000;
        image.OutlineWidth = 6;
        image.GradientBottomColor = new Color(0f, 0f, 1f);
        image.FillAmount = 0.25f;
        var text = ui.Box(panel.Owner, "label", Vector2.Zero, new Vector2(400, 200)).Owner.Add<UIText>();
        text.Text = "Level 3";
        text.FontSize = 64;
        text.ShadowOffset = new Vector2(4, -4);
        ui.Step();

        var items = ui.Canvas.DrawItems;
        var picture = items[0];
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), picture.Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), picture.BottomColor);
        // A quarter of the 200-pixel width, corners no rounder than half the height, outline 3 pixels.
        Assert.Equal(new UIRectangle(170, 430, 50, 100), picture.Rect);
        // 1000 units would be 500 pixels, which is capped at half of the 100-pixel height. The cap
        // ignores the fill: the filled part is 50 pixels wide, and half of that would have given
        // 25.
        Assert.Equal(50f, picture.CornerRadius);
        Assert.Equal(3f, picture.OutlineWidth);

        var label = items[1];
        Assert.Equal(UIDrawKind.Text, label.Kind);
        Assert.Equal(32f, label.FontSize);
        // The shadow offset is halved and its y changes sign, because the painter's y runs
        // downwards: (4, -4) becomes (2, 2).
        Assert.Equal(new Vector2(2, 2), label.ShadowOffset);
        Assert.Equal(0.5f, label.Color.a);
    }

    [Fact]
    public void An_alpha_tween_fades_every_graphic_below_the_object()
    {
        var ui = new UITestHost();
        var panel = ui.Box(null, "panel", Vector2.Zero, new Vector2(400, 200));
        ui.Image(panel);
        var label = ui.Box(panel.Owner, "label", Vector2.Zero, new Vector2(400, 200)).Owner.Add<UIText>();
        label.Text = "Hi";
        ui.Scene.Tweens.Alpha(panel.Owner, 0f, 0.2f);
        // Six frames are half of the 0.2 second tween. The ten that follow carry it past its end,
        // where graphics with zero alpha leave the list altogether.
        ui.Step(6);
        Assert.Equal(0.5f, ui.Canvas.DrawItems[0].Color.a, 1);
        Assert.Equal(0.5f, label.Alpha, 1);
        ui.Step(10);
        Assert.Equal(0, ui.Canvas.DrawItems.Length);
    }

    [Fact]
    public void A_graphic_without_a_rect_fills_its_parent()
    {
        // The panel has no graphic of its own, so the backdrop is the first item. It has no UIRect
        // either, and must take over the panel's pixel rectangle.
        var ui = new UITestHost();
        var panel = ui.Box(null, "panel", Vector2.Zero, new Vector2(400, 200));
        var backdrop = ui.Scene.CreateObject("backdrop", panel.Owner);
        backdrop.Add<UIImage>();
        ui.Step();
        Assert.Equal(panel.ScreenRect, ui.Canvas.DrawItems[0].Rect);
    }
}
