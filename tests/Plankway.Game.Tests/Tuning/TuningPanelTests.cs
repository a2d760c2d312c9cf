/*
 * Drives the tuning panel through TuningPanel and checks its rows, the values they show and the
 * values they store. Most tests go through Holding(), which puts a document into the static
 * ConfigurationParser.json before the panel opens, so that no request is needed; the others serve
 * the document from a store or a loopback server. Building a slider row writes its default to the
 * preferences, and moving the slider later overwrites that entry. Since the held document is
 * static, it outlives the rows and is what each later opening builds from.
 */
using System.Text.Json.Nodes;
using Plankway.Platform.Tests.Net;
using Plankway.Platform.UI;
using Plankway.TuningStore;
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

/// <summary>The tuning panel in the shipped scene: built from a document, paused, its rows, steps and rounding.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class TuningPanelTests : FreshLaunch
{
    /// <summary>
    /// Gives six rows: "note" has no type and "legacy" has a type that is passed over, both without
    /// a problem being logged, while type 4 builds a heading just as "UI_Heading" does. The
    /// transfer tests use this text too: they insert items before "byNumber" and compare line
    /// breaks and indentation, so its layout matters as well as its content.
    /// </summary>
    internal const string Sheet = """
        {
          "title": { "type": "UI_Heading", "lable": "Runner" },
          "speed": { "type": "UI_Slider", "lable": "Speed", "min_value": -5, "max_value": 10, "default_value": 2.5, "whole_numbers": false },
          "gates": { "type": "UI_Slider", "lable": "Gates", "min_value": 1, "max_value": 20, "default_value": 6, "whole_numbers": true },
          "note": { "lable": "no type, so no row" },
          "legacy": { "type": "UI_CheckBox", "lable": "Old box", "default_value": true },
          "ghosts": { "type": "UI_Toggle", "lable": "Ghosts", "default_value": true },
          "tag": { "type": "UI_InputField", "lable": "Tag", "default_value": "abc", "content_type": "Alphanumeric" },
          "byNumber": { "type": 4, "lable": "By number", "default_value": 3 }
        }
        """;

    private readonly TempDataFolder _data = new();

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>A panel whose document is already held, as on every opening after the first: no store needed.</summary>
    private TuningPanel Holding(string document)
    {
        // Has to be set before Open(), because the opening is when the parser turns to a store if
        // it holds no document.
        ConfigurationParser.json = document;
        var panel = new TuningPanel(_data.Path, store: null);
        panel.Open();
        return panel;
    }

    [Fact]
    public async Task The_panel_lists_the_store_document_in_order_pauses_the_game_and_save_clears_it()
    {
        // The store keeps its files inside the test's data folder and is stopped when this method
        // ends, which is before Dispose deals with that folder.
        await using var store = await TuningStoreServer.StartAsync(new TuningStoreOptions { DataDir = Path.Combine(_data.Path, "store") });
        await store.SeedAsync("race-feel", Sheet);
        var panel = new TuningPanel(_data.Path, store.BaseAddress);

        panel.Open();

        Assert.Equal(UIs.Config, panel.Game.Manager.activeScreen);
        Assert.Equal(0f, panel.Game.TimeScale);
        // Rows carry the member names of the document, in document order, without "note" and
        // "legacy".
        Assert.Equal("title,speed,gates,ghosts,tag,byNumber", panel.Items);
        // Items comes from the generator's list and Shown from the live, active children of the
        // panel. Equal strings mean that no row is hidden, missing or left over.
        Assert.Equal(panel.Items, panel.Shown);
        Assert.Equal("Runner", panel.Row("title").Get<HeadingUIConfig>()!.headingTxt!.Text);
        Assert.Equal("By number", panel.Row("byNumber").Get<HeadingUIConfig>()!.headingTxt!.Text);
        var speed = panel.Slider("speed");
        Assert.Equal(("Speed", "2.5", 2.5f, false), (speed.lableTxt!.Text, speed.valueTxt!.Text, speed.slider!.Value, speed.slider.WholeNumbers));
        Assert.Equal((-5f, 10f), (speed.slider.MinValue, speed.slider.MaxValue));
        Assert.True(panel.Slider("gates").slider!.WholeNumbers);
        var ghosts = panel.Row("ghosts").Get<ToggleUIConfig>()!;
        Assert.Equal(("Ghosts", true), (ghosts.lableTxt!.Text, ghosts.myToggle!.IsOn));
        var tag = panel.Row("tag").Get<InputFieldUIConfig>()!;
        Assert.Equal(("Tag", "abc", UIContentType.Alphanumeric), (tag.lableTxt!.Text, tag.inputField!.Text, tag.inputField.ContentType));
        // No slider has been moved yet: building the rows is enough to store their defaults.
        Assert.Equal((2.5f, 6f), (panel.Stored("speed"), panel.Stored("gates")));
        // The cache holds the downloaded text character for character, not a version written out
        // again.
        Assert.Equal(Sheet, panel.Cache);
        // Every text contains the empty string, so this demands that no warning or error was
        // logged at all.
        Assert.Empty(panel.Problems(""));

        panel.Save();

        Assert.Equal(UIs.HUD, panel.Game.Manager.activeScreen);
        Assert.Equal(1f, panel.Game.TimeScale);
        Assert.Empty(panel.Generator.uiItems);
        // Leaving the panel must clear the rows from the screen as well as from the generator's
        // list, or the next opening would show them twice.
        Assert.Equal("", panel.Shown);
    }

    /// <summary>
    /// Each entry is a document, the rows it should leave and a part of the expected message, or
    /// null where nothing may be logged. Items without a type, with "UI_CheckBox" or with type 2
    /// are passed over and building goes on. Any other bad item ends the build: in a, b, c with a
    /// bad b only a remains. Type names are case-sensitive, and an input field needs a content_type
    /// that is known.
    /// </summary>
    public static TheoryData<string, string, string?> Documents => new()
    {
        { "{}", "", null },
        { """{"a":{"type":"UI_Heading","lable":"A"},"b":{"lable":"B"},"c":{"type":"UI_Heading","lable":"C"}}""", "a,c", null },
        { """{"a":{"type":0,"max_value":1},"b":{"type":1},"c":{"type":3,"content_type":"Pin"},"d":{"type":4}}""", "a,b,c,d", null },
        { """{"a":{"type":"UI_CheckBox"},"b":{"type":2},"c":{"type":"UI_Heading"}}""", "c", null },
        { """[{"type":"UI_Heading"}]""", "", "Tuning document is an array, not an object of items" },
        { "nope", "", "Tuning document is not JSON" },
        { """{"a":{"type":"UI_Heading"},"b":[1],"c":{"type":"UI_Heading"}}""", "a", "Tuning item 'b' is an array" },
        { """{"a":{"type":"UI_Heading"},"b":{"type":"ui_slider"},"c":{"type":"UI_Heading"}}""", "a", "Tuning item 'b' has the type \"ui_slider\"" },
        { """{"a":{"type":7}}""", "", "Tuning item 'a' has the type 7" },
        { """{"a":{"type":"UI_Heading"},"b":{"type":"UI_Slider","max_value":"ten"},"c":{"type":"UI_Heading"}}""", "a", "Tuning item 'b' could not be built" },
        { """{"a":{"type":"UI_InputField","lable":"A","content_type":"Phone"},"b":{"type":"UI_Heading"}}""", "", "the content_type 'Phone' is none of" },
        { """{"a":{"type":"UI_InputField","lable":"A"},"b":{"type":"UI_Heading"}}""", "", "no content_type is none of" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Items_are_built_in_order_until_one_cannot_be_and_the_reason_is_logged(string document, string built, string? error)
    {
        var panel = Holding(document);

        Assert.Equal(built, panel.Items);
        // A row that failed half way is taken away, not left on the panel.
        Assert.Equal(built, panel.Shown);
        // The filter only picks the tuning messages at warning level or above; the expected reason
        // may stand anywhere within one of them.
        var errors = panel.Problems("Tuning ");
        if (error is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
        }
        // A build that stops early leaves the held document unchanged, so it can be built from
        // again.
        Assert.Equal(document, ConfigurationParser.json);
    }

    /// <summary>
    /// Worked in tenths: 0.25 is 2.5, which goes to the even 2 and gives 0.2; 0.75 is 7.5, which
    /// goes to 8 and gives 0.8; 0.05 is 0.5, which goes to 0. Away from a half it is plain
    /// rounding, as 9.96 is 99.6 and becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f, "0.2")]
    [InlineData(0.75f, 0.8f, "0.8")]
    [InlineData(-0.25f, -0.2f, "-0.2")]
    [InlineData(0.05f, 0f, "0")]
    [InlineData(1.26f, 1.3f, "1.3")]
    [InlineData(9.96f, 10f, "10")]
    public void A_slider_value_is_rounded_to_tenths_halves_to_even_shown_and_stored(float moved, float stored, string shown)
    {
        var panel = Holding(Sheet);
        var speed = panel.Slider("speed");

        speed.slider!.Value = moved;

        // The rounded number is put back into the slider itself, so slider, label and stored value
        // agree after a move.
        Assert.Equal(stored, speed.slider.Value);
        Assert.Equal(stored, panel.Stored("speed"));
        Assert.Equal(shown, speed.valueTxt!.Text);
    }

    /// <summary>
    /// The slider limits or rounds what it is given, but the store gets the document's number: 12
    /// in a range of 0 to 10 shows 10 and stores 12, and 2.6 on whole numbers shows 3 and stores
    /// 2.6. Otherwise merely opening the panel and uploading would change the document.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f, "10")]
    [InlineData(0f, 10f, false, -3f, 0f, "0")]
    [InlineData(0f, 10f, true, 2.6f, 3f, "3")]
    [InlineData(0f, 1f, false, 0.25f, 0.2f, "0.2")]
    public void A_default_outside_the_range_or_between_steps_is_shown_as_the_slider_takes_it_but_stored_as_written(float min, float max, bool whole, float value, float shownValue, string text)
    {
        // With three dollar signs only triple braces are filled in, so the single and double
        // braces of the JSON stay as they are.
        var panel = Holding($$$"""{"s":{"type":"UI_Slider","min_value":{{{min}}},"max_value":{{{max}}},"default_value":{{{value}}},"whole_numbers":{{{(whole ? "true" : "false")}}}}}""");
        var slider = panel.Slider("s");

        Assert.Equal(shownValue, slider.slider!.Value);
        Assert.Equal(text, slider.valueTxt!.Text);
        Assert.Equal(value, panel.Stored("s"));

        // The first real move replaces the number stored as written. It is 1 in all four cases,
        // which differs from every value shown before, so the slider does change.
        slider.slider.Value = min + 1;
        Assert.Equal(min + 1, panel.Stored("s"));
    }

    /// <summary>
    /// Steps are one at the press plus one for each full 0.1 s: 0.35 s gives 1 + 3 = 4, so 2.5
    /// becomes 2.9, and 0.25 s gives 3, so 6 becomes 3. The times lie midway between two steps, so
    /// a frame more or less does not alter the count. "top" goes 9.8, 9.9, 10 and then stays for
    /// the remaining steps.
    /// </summary>
    [Theory]
    [InlineData("speed", "Plus", 0.05f, 2.6f)]   // the first step comes with the press
    [InlineData("speed", "Plus", 0.35f, 2.9f)]   // then one every 0.1 s while held
    [InlineData("speed", "Minus", 0.15f, 2.3f)]
    [InlineData("gates", "Minus", 0.25f, 3f)]    // whole numbers step by 1
    [InlineData("gates", "Plus", 0.05f, 7f)]
    [InlineData("top", "Plus", 0.55f, 10f)]      // held at the maximum, it stays there
    [InlineData("bottom", "Minus", 0.55f, 1f)]
    public void Holding_a_step_button_steps_at_once_and_every_tenth_of_a_second_while_the_game_stands_still(string row, string button, float held, float expected)
    {
        var panel = Holding("""
            {
              "speed": { "type": "UI_Slider", "min_value": -5, "max_value": 10, "default_value": 2.5 },
              "gates": { "type": "UI_Slider", "min_value": 1, "max_value": 20, "default_value": 6, "whole_numbers": true },
              "top": { "type": "UI_Slider", "min_value": 0, "max_value": 10, "default_value": 9.8 },
              "bottom": { "type": "UI_Slider", "min_value": 1, "max_value": 20, "default_value": 3, "whole_numbers": true }
            }
            """);
        // The game's clock stands still here, so the repeat while holding cannot depend on scaled
        // time.
        Assert.Equal(0f, panel.Game.TimeScale);

        panel.Hold(row, button, held);
        var slider = panel.Slider(row);
        Assert.Equal(expected, slider.slider!.Value);
        Assert.Equal(expected, panel.Stored(row));
        Assert.False(slider.startAdding);

        // Released: nothing more happens.
        panel.Game.Host.StepSeconds(0.3f);
        Assert.Equal(expected, slider.slider.Value);
    }

    [Fact]
    public void Escape_leaves_the_panel_unless_a_text_input_has_the_keyboard()
    {
        var panel = Holding(Sheet);
        var tag = panel.Row("tag").Get<InputFieldUIConfig>()!.inputField!;
        tag.Focus();
        panel.Game.Step();

        panel.Game.PressEscape();
        Assert.Equal(UIs.Config, panel.Game.Manager.activeScreen);
        // The first Escape is used up by taking the keyboard away from the input, which is why a
        // second one is needed to leave.
        Assert.False(tag.IsFocused);

        panel.Game.PressEscape();
        Assert.Equal(UIs.HUD, panel.Game.Manager.activeScreen);
        Assert.Equal(1f, panel.Game.TimeScale);
    }

    [Fact]
    public void A_second_opening_sends_no_request_and_rebuilds_every_row_from_the_held_document()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, Sheet));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);
        panel.Open();
        // Both changes are made only to be lost: neither reaches the held document, from which the
        // second opening builds.
        panel.Slider("speed").slider!.Value = 7.3f;
        panel.Row("ghosts").Get<ToggleUIConfig>()!.myToggle!.IsOn = false;
        Assert.Equal(7.3f, panel.Stored("speed"));
        panel.Save();

        panel.Open();

        // One request for two openings, since the second finds the document already held.
        Assert.Single(server.Requests);
        Assert.Equal("title,speed,gates,ghosts,tag,byNumber", panel.Items);
        Assert.Equal(2.5f, panel.Slider("speed").slider!.Value);
        // Rebuilding stores the defaults again, so the 7.3 is gone from the preferences too and
        // not just from the slider.
        Assert.Equal(2.5f, panel.Stored("speed"));
        Assert.True(panel.Row("ghosts").Get<ToggleUIConfig>()!.myToggle!.IsOn);
    }

    [Fact]
    public void A_parser_of_another_scene_does_not_build_rows_in_this_panel()
    {
        var panel = Holding(Sheet);
        // A parser in a separate host with a scene of its own. The held document is static and so
        // available to it as well; rows built here on its account would show up as extra names in
        // Items.
        var elsewhere = new Platform.Hosting.HeadlessHost().Scene.CreateObject("Parser").Add<ConfigurationParser>();

        elsewhere.ParseJson();

        Assert.Equal("title,speed,gates,ghosts,tag,byNumber", panel.Items);
        Assert.Equal(panel.Items, panel.Shown);
    }

    internal static JsonObject Parse(string text) => JsonNode.Parse(text)!.AsObject();
}
