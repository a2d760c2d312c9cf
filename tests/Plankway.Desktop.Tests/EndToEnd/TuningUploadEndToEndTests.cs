using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Plankway.Game;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The tuning panel in a real window with the OS pointer, over the store the game starts for itself:
/// Play, the HUD's tuning button, the panel lists the default document's rows, a slider dragged,
/// Upload, and the store's latest document carries the dragged value.
/// </summary>
[Collection(WindowEndToEndCollection.Name)]
public sealed partial class TuningUploadEndToEndTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(15);

    [SkippableFact]
    public async Task A_slider_dragged_on_the_tuning_panel_is_in_the_store_after_Upload()
    {
        using var setup = WindowTestSetup.Open();
        var (display, input, content) = (setup.Display, setup.Input, setup.Content);
        using var folder = new TempFolder();
        var sheet = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Tuning", "race-feel.data.json"))).RootElement;
        var start = sheet.GetProperty("runningSpeed").GetProperty("default_value").GetSingle();

        using var game = new GameWindow(display.Name, folder.File("data"), folder.File("report.json"), content);
        var menu = game.WaitForScreen(Constants.MainMenu, StartTimeout);
        var window = input.FindWindow("Plankway", ScreenTimeout);
        Assert.True(window is not null, $"no window titled Plankway\n{game.Output}");
        var store = StoreAddress().Match(game.Output);
        Assert.True(store.Success, $"the game did not say where its tuning store listens\n{game.Output}");

        Click(input, window, menu.Find("button", "PlayButton").Rect);
        var hud = game.WaitForScreen(Constants.HUD, ScreenTimeout);
        Click(input, window, hud.Find("button", "ConfigButton").Rect);
        game.WaitForText(Constants.Config, "Running speed", ScreenTimeout);
        var panel = game.WaitForText(Constants.Config, "Steering", ScreenTimeout);
        Assert.True(panel.ShowsText(Constants.Config, "Runner"), "the first heading is missing");

        var slider = panel.Widgets.Single(w => w.Kind == "slider" && w.Path.Contains("/runningSpeed/", StringComparison.Ordinal));
        Assert.Equal(start, slider.Value);
        var y = slider.Rect.Y + slider.Rect.Height / 2;
        input.Drag(window, slider.Rect.X + slider.Rect.Width * 0.45f, y, slider.Rect.X + slider.Rect.Width * 0.9f, y);
        var moved = WaitForSliderValue(game, slider.Path, v => v > start + 1f);

        Click(input, window, panel.Find("button", "UploadChangeValuestoJSON").Rect);

        using var http = new HttpClient { BaseAddress = new Uri(store.Groups[1].Value) };
        var deadline = DateTime.UtcNow + ScreenTimeout;
        float? latest = null;
        while (DateTime.UtcNow < deadline)
        {
            using var document = JsonDocument.Parse(await http.GetStringAsync("race-feel/latest"));
            latest = document.RootElement.GetProperty("runningSpeed").GetProperty("default_value").GetSingle();
            if (latest == moved)
            {
                break;
            }
            await Task.Delay(100);
        }
        Assert.True(latest == moved, $"the store's latest runningSpeed is {latest}, the panel shows {moved}\n{game.Output}");
        var versions = JsonDocument.Parse(await http.GetStringAsync("race-feel/versions")).RootElement;
        Assert.Equal(2, versions.GetArrayLength());
        // The rows' value text shows the value in tenths, as it went to the store.
        Assert.True(game.TryRead()!.ShowsText(Constants.Config, moved.ToString(CultureInfo.InvariantCulture)));
    }

    private static float WaitForSliderValue(GameWindow game, string path, Func<float, bool> condition)
    {
        // The report is rewritten twice a second, so a drag still going on shows a value on its way:
        // the value counts once it has come to rest, the same over a whole second of reports.
        var deadline = DateTime.UtcNow + ScreenTimeout;
        float? value = null;
        float? resting = null;
        var since = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            value = game.TryRead()?.Widgets.FirstOrDefault(w => w.Path == path)?.Value ?? value;
            if (value != resting)
            {
                resting = value;
                since = DateTime.UtcNow;
            }
            else if (value is { } v && condition(v) && DateTime.UtcNow - since > TimeSpan.FromSeconds(1))
            {
                return v;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the slider {path} stayed at {value}\n{game.Output}");
        return 0;
    }

    private static void Click(XDoTool input, string window, UIRectangle rect) =>
        input.Click(window, rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);

    [GeneratedRegex(@"tuning store: (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex StoreAddress();
}
