/*
 * Drives a text input field through simulated keys and clicks, and checks its stored text, the
 * text it shows, its caret, focus and events. MakeField builds the field with a text and a
 * placeholder below it. Type and Tap queue input and then step one frame, which is when the field
 * handles it. A test has to click the field before typing, since unfocused fields ignore
 * characters.
 */
using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.UI;
using static Plankway.Platform.Tests.UI.UIProbes;

namespace Plankway.Platform.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Centre of the 540 x 960 screen. The field is centred on the canvas, so a click here lands on
    /// it.
    /// </summary>
    private static readonly Vector2 FieldPixels = new(270, 480);

    /// <summary>
    /// Builds a 600 x 100 field whose text rectangle is 20 units narrower, which puts the left edge
    /// of the text at canvas x 250; the caret test relies on that number. The closing step lays
    /// everything out, so the rectangles exist before the first click is tested against them.
    /// </summary>
    private static (UITestHost Ui, UIInputField Field, UIText Shown, UIText Placeholder) MakeField()
    {
        var ui = new UITestHost();
        var box = ui.Box(null, "input", Vector2.Zero, new Vector2(600, 100));
        box.ClipChildren = true;
        ui.Image(box);
        var shownRect = ui.Rect(box.Owner, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-20, 0), Vector2.Zero);
        var shown = shownRect.Owner.Add<UIText>();
        shown.HorizontalAlignment = UIHorizontalAlignment.Left;
        shown.Wrap = false;
        var placeholderRect = ui.Rect(box.Owner, "Placeholder", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var placeholder = placeholderRect.Owner.Add<UIText>();
        placeholder.Text = "Enter a value";
        var field = box.Owner.Add<UIInputField>();
        field.TextComponent = shown;
        field.Placeholder = placeholder;
        ui.Step();
        return (ui, field, shown, placeholder);
    }

    /// <summary>
    /// Hands over the whole string within one frame. Call it once per character where they should
    /// arrive in separate frames.
    /// </summary>
    private static void Type(UITestHost ui, string text)
    {
        ui.Host.Input.Type(text);
        ui.Step();
    }

    private static void Tap(UITestHost ui, Key key)
    {
        ui.Host.Input.Tap(key);
        ui.Step();
    }

    /// <summary>
    /// Characters arrive one per frame and are judged against the text so far, so position matters.
    /// A minus counts only at the start of a number, and a second decimal point is dropped. A name
    /// gets its capitals corrected and loses a doubled space and a second apostrophe. Email drops
    /// the second @ and the second of two dots in a row. Password and Pin keep the real text and
    /// change just what is displayed, one bullet per character. Custom without a validator lets
    /// everything through.
    /// </summary>
    [Theory]
    [InlineData(UIContentType.Standard, "Hi 5!", "Hi 5!", "Hi 5!")]
    [InlineData(UIContentType.Autocorrected, "teh", "teh", "teh")]
    [InlineData(UIContentType.IntegerNumber, "-12a3-", "-123", "-123")]
    [InlineData(UIContentType.IntegerNumber, "4-2.5", "425", "425")]
    [InlineData(UIContentType.DecimalNumber, "3.1.4", "3.14", "3.14")]
    [InlineData(UIContentType.DecimalNumber, "-0.5x", "-0.5", "-0.5")]
    [InlineData(UIContentType.Alphanumeric, "a_b-1 2é", "ab12", "ab12")]
    [InlineData(UIContentType.Name, "jOHN  o'ne'il", "John O'neil", "John O'neil")]
    [InlineData(UIContentType.EmailAddress, "a@b@c..d", "a@bc.d", "a@bc.d")]
    [InlineData(UIContentType.Password, "s3 cret", "s3 cret", "•••••••")]
    [InlineData(UIContentType.Pin, "12ab-34", "1234", "••••")]
    [InlineData(UIContentType.Custom, "any thing", "any thing", "any thing")]
    public void Each_content_type_lets_in_only_its_characters(UIContentType type, string typed, string text, string shown)
    {
        var (ui, field, display, _) = MakeField();
        field.ContentType = type;
        ui.Click(FieldPixels);
        foreach (var c in typed)
        {
            Type(ui, c.ToString());
        }
        Assert.Equal(text, field.Text);
        Assert.Equal(shown, display.Text);
    }

    [Fact]
    public void Text_typed_in_one_frame_is_checked_character_by_character()
    {
        var (ui, field, _, _) = MakeField();
        field.ContentType = UIContentType.DecimalNumber;
        ui.Click(FieldPixels);
        // The second point has to be refused because of the first, which arrived in the same
        // frame; checking the batch against the text as it stood before the frame would let both
        // in.
        Type(ui, "1.2.3\n");
        Assert.Equal("1.23", field.Text);
        Assert.True(field.IsFocused, "a typed line break is not Enter");
    }

    [Fact]
    public void A_custom_rule_decides_for_the_custom_type()
    {
        var (ui, field, _, _) = MakeField();
        field.ContentType = UIContentType.Custom;
        // The validator's return value is what gets inserted, so it can replace a character as
        // well as judge it; '\0' rejects it. From "ab1c" the digit is dropped and the letters come
        // out in upper case.
        field.CustomValidator = (_, _, c) => char.IsAsciiLetterLower(c) ? char.ToUpperInvariant(c) : '\0';
        ui.Click(FieldPixels);
        Type(ui, "ab1c");
        Assert.Equal("ABC", field.Text);
    }

    [Fact]
    public void Keys_edit_at_the_caret()
    {
        var (ui, field, _, _) = MakeField();
        ui.Click(FieldPixels);
        Type(ui, "abcd");
        // Two steps left put the caret at 2, between b and c. Backspace then removes b and leaves
        // the caret at 1, and Delete removes c without moving it.
        Tap(ui, Key.Left);
        Tap(ui, Key.Left);
        Tap(ui, Key.Backspace);
        Assert.Equal("acd", field.Text);
        Assert.Equal(1, field.CaretPosition);
        Tap(ui, Key.Delete);
        Assert.Equal("ad", field.Text);
        Tap(ui, Key.Home);
        Type(ui, "x");
        Tap(ui, Key.End);
        Type(ui, "y");
        // Keys at the ends of the text must do nothing: Right and Delete after the last character,
        // then Backspace before the first.
        Tap(ui, Key.Right);
        Tap(ui, Key.Delete);
        Assert.Equal("xady", field.Text);
        Tap(ui, Key.Home);
        Tap(ui, Key.Backspace);
        Assert.Equal("xady", field.Text);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        var (ui, field, _, _) = MakeField();
        ui.Click(FieldPixels);
        Type(ui, "abcdefghij");
        ui.Host.Input.Hold(Key.Backspace);
        // 20 frames are a third of a second, still within the pause, so just the deletion from the
        // press itself has happened.
        ui.Step(20);
        Assert.Equal("abcdefghi", field.Text);
        ui.Step(20);
        ui.Host.Input.Release(Key.Backspace);
        ui.Step(20);
        var left = field.Text.Length;
        // A range and not one number, because the exact count of repeats is not what matters here.
        // The 20 frames after the release are included, so repeats that went on without the key
        // would push the length below it.
        Assert.InRange(left, 3, 5);
        Assert.Equal("abcdefghij"[..left], field.Text);
    }

    [Fact]
    public void The_character_limit_stops_typing_and_cuts_text_set_from_code()
    {
        var (ui, field, _, _) = MakeField();
        field.CharacterLimit = 5;
        ui.Click(FieldPixels);
        Type(ui, "abcdefg");
        Assert.Equal("abcde", field.Text);
        // Text set from code goes through the same limit and keeps its first five characters.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    [Fact]
    public void Typing_needs_the_focus_which_a_click_gives_and_Enter_or_a_press_elsewhere_takes()
    {
        var (ui, field, display, placeholder) = MakeField();
        var probe = ui.Root.Add<UIProbe>();
        // A call bound by component and method name, as opposed to a listener delegate. Dynamic
        // makes it pass on the event's value, the new text, which the probe records after "say ".
        field.OnValueChanged.Calls.Add(new UICall { Target = ui.Root, Component = "UIProbe", Method = "Say", Dynamic = true });
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        Type(ui, "lost");
        Assert.Equal("", field.Text);
        Assert.True(placeholder.IsEnabled);

        ui.Click(FieldPixels);
        Assert.True(field.IsFocused);
        Type(ui, "hi");
        Type(ui, "!");
        Assert.False(placeholder.IsEnabled);
        Assert.Equal("hi!", display.Text);
        Tap(ui, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["hi!"], ended);
        Type(ui, "more");
        Assert.Equal("hi!", field.Text);

        ui.Click(FieldPixels);
        Type(ui, "?");
        // The point (20, 20) is outside the field, which covers x 120 to 420 in pixels. Losing
        // focus this way must raise the end event just as Enter does.
        ui.Click(new Vector2(20, 20));
        Assert.False(field.IsFocused);
        Assert.Equal(["hi!", "hi!?"], ended);
        // One call per frame that changed the text, so "hi" counts once although it has two
        // letters. The text typed without focus raised none.
        Assert.Equal(["say hi", "say hi!", "say hi!?"], probe.Calls);
    }

    [Fact]
    public void The_caret_is_painted_over_the_text_where_the_pointer_put_it()
    {
        var (ui, field, display, _) = MakeField();
        field.Text = "abcdef";
        field.CaretBlinkRate = 0f;
        // Text starts at x 250 (canvas); 40 units at size 40 with 0.55 em is 22 units a character.
        var afterThird = new Vector2((250 + 3 * 22 + 2) * 0.5f, 480);
        ui.Click(afterThird);
        Assert.Equal(3, field.CaretPosition);

        var items = ui.Canvas.DrawItems;
        Assert.Equal(UIDrawKind.Caret, items[^1].Kind);
        Assert.Same(display, items[^1].Graphic);
        Assert.Equal((250 + 3 * 22) * 0.5f, items[^1].Rect.Center.X, 2);

        // Enter takes the focus away, and the caret must leave the draw list with it.
        Tap(ui, Key.Enter);
        Assert.NotEqual(UIDrawKind.Caret, ui.Canvas.DrawItems[^1].Kind);
    }
}
