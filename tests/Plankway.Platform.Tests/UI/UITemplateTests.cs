/*
 * Loads UI screens from JSON templates and works them with the pointer, to check that references,
 * bound calls and slider values survive loading and copying. The constructor writes the templates
 * to a content folder, a library reads them, and a ScreenHost in the created canvas builds the
 * frame that shows one screen after another. Clicks then go through UITestHost, and the probe and
 * screen counters on the created menu tell what happened. A last case expects a load error that
 * names the exact JSON path.
 */
using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Tests.Content;
using Plankway.Platform.UI;
using static Plankway.Platform.Tests.UI.UIProbes;

namespace Plankway.Platform.Tests.UI;

public class UITemplateTests : IDisposable
{
    // A screen as the game writes one: a full-window root, a button bound to the screen's method,
    // a slider whose value is written before its range.
    private const string MainMenu = """
        { "id": "screen",
          "components": [ { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] },
                          { "type": "CountingScreen" }, { "type": "UIProbe" } ],
          "children": [
            { "name": "Play", "position": [0, -300, 0],
              "components": [ { "type": "UIRect", "Size": [400, 140] },
                              { "type": "UIImage", "Color": "#FFB020", "CornerRadius": 30 },
                              { "type": "UIButton",
                                "OnClick": { "Calls": [ { "Target": "@screen", "Component": "UIProbe", "Method": "PlayButton" } ] } } ],
              "children": [ { "name": "Label", "components": [ { "type": "UIText", "Text": "PLAY", "FontSize": 64 } ] } ] },
            { "name": "Volume", "position": [0, 300, 0],
              "components": [ { "type": "UIRect", "Size": [600, 60] },
                              { "type": "UIImage" },
                              { "type": "UISlider", "Value": 7, "MaxValue": 10, "WholeNumbers": true,
                                "FillRect": "@fill",
                                "OnValueChanged": { "Calls": [ { "Target": "@screen", "Component": "UIProbe", "Method": "SetVolume", "Dynamic": true } ] } } ],
              "children": [ { "id": "fill", "name": "Fill",
                              "components": [ { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [0, 1], "Size": [0, 0] },
                                              { "type": "UIImage", "RaycastTarget": false } ] } ] } ] }
        """;

    /// <summary>
    /// Only a full-window rectangle and a counting screen: enough for the frame to switch to, so
    /// that the menu gets hidden.
    /// </summary>
    private const string Settings = """
        { "components": [ { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] }, { "type": "CountingScreen" } ] }
        """;

    /// <summary>
    /// The key "_uiSettings" has to match the public field of that name on ScreenHost. The "$"
    /// entries name the other templates by their path in the content folder, spaces included.
    /// </summary>
    private const string Screens = """
        { "name": "Canvas",
          "components": [ { "type": "Canvas", "SortingOrder": 1 },
                          { "type": "ScreenHost", "_uiSettings": { "screens": ["$UI/UI MainMenu", "$UI/UI Setting"] } } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, filled by
    /// the constructor and removed by Dispose.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public UITemplateTests()
    {
        // These paths must stay the same as the ones listed in Screens, or its references lead
        // nowhere.
        _folder.Write("UI/UI MainMenu", MainMenu).Write("UI/UI Setting", Settings).Write("Game/Screens", Screens);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Screens_named_with_spaces_load_and_their_controls_call_their_own_copy()
    {
        var library = _folder.Library();
        // Validation covers the references between the templates too, so a broken path shows here
        // before a scene is built.
        Assert.Empty(library.ValidateAll());
        var ui = new UITestHost();
        var canvas = ui.Scene.Create(library.LoadTemplate("Game/Screens"));
        var frame = canvas.Get<ScreenHost>()!.Build();
        // A screen's id is the last part of its template path, not the "id" written inside the
        // template, which is "screen" for the menu.
        Assert.Equal(["UI MainMenu", "UI Setting"], frame.ScreenIds);

        Assert.True(frame.ShowScreen("UI MainMenu"));
        ui.Step();
        var menu = frame.GetScreen("UI MainMenu")!;
        var probe = menu.Get<UIProbe>()!;
        // The template's canvas sorts above the test's empty one, and the button sits 300 units below the middle.
        ui.Click(new Vector2(270, 480 - 150));
        Assert.Equal(["play"], probe.Calls);
        Assert.Empty(library.LoadTemplate("UI/UI MainMenu").Get<UIProbe>()!.Calls);

        var slider = menu.Find("Volume")!.Get<UISlider>()!;
        Assert.Equal(7f, slider.Value);
        // The fill follows the value by its right anchor: 7 of 10 gives 0.7 of the track's width.
        Assert.Equal(0.7f, slider.FillRect!.AnchorMax.X, 4);
        // Press at the right quarter of the track: 600 units from x 240, so 7.5 rounds to 8.
        ui.Click(new Vector2((240 + 450) * 0.5f, 480 + 150));
        Assert.Equal(8f, slider.Value);
        // The dynamic call receives the rounded 8, not the raw 7.5, and setting the value 7 at
        // load has called nothing.
        Assert.Equal(["play", "volume 8"], probe.Calls);

        frame.ShowScreen("UI Setting");
        // Showing the second screen hides the first, so the menu has been shown once and hidden
        // once.
        Assert.Equal((1, 1), (menu.Get<CountingScreen>()!.Shown, menu.Get<CountingScreen>()!.Hidden));
    }

    [Fact]
    public void A_mistyped_call_is_caught_at_load_with_its_path()
    {
        // The string "yes" stands where a boolean belongs. The expected path counts from 0, so
        // components[0] and Calls[0] are the first of each, and the error comes from loading
        // alone, without a scene.
        _folder.Write("UI/Broken", """
            { "components": [ { "type": "UIButton",
                "OnPress": { "Calls": [ { "Target": "@", "Method": "AddSubtract", "Bool": "yes" } ] } } ] }
            """);
        var library = _folder.Library();
        var error = Assert.Throws<ContentException>(() => library.LoadTemplate("UI/Broken")).Error;
        Assert.Equal("$.components[0].OnPress.Calls[0].Bool", error.JsonPath);
    }
}
