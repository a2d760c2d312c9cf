using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Plankway.Game;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The tuning panel in a real window with the OS pointer, over the store the game starts for itself:
/// Play, the HUD's tuning button, the panel lists the default document's rows, a slider dragged,
/// Upload, and the store's latest document carries the dragged value.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class TuningUploadEndToEndTests
{
    private static readonly TimeSpan ScreenTimeout = WindowTest.ScreenTimeout;

    [SkippableFact]
    public async Task A_slider_dragged_on_the_tuning_panel_is_in_the_store_after_Upload()
    {
        using var run = WindowTest.Open();
        var sheet = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Content, "Tuning", "race-feel.data.json"))).RootElement;
        var start = sheet.GetProperty("runningSpeed").GetProperty("default_value").GetSingle();

        var game = run.Start();
        var menu = game.WaitForScreen(Constants.MainMenu, WindowTest.StartTimeout);
        var store = StoreAddress().Match(game.Output);
        Assert.True(store.Success, $"the game did not say where its tuning store listens\n{game.Output}");

        run.Click(menu.Find("button", "PlayButton").Rect);
        var hud = game.WaitForScreen(Constants.HUD, ScreenTimeout);
        run.Click(hud.Find("button", "ConfigButton").Rect);
        game.WaitForText(Constants.Config, "Running speed", ScreenTimeout);
        var panel = game.WaitForText(Constants.Config, "Steering", ScreenTimeout);
        Assert.True(panel.ShowsText(Constants.Config, "Runner"), "the first heading is missing");

        var slider = panel.Widgets.Single(w => w.Kind == "slider" && w.Path.Contains("/runningSpeed/", StringComparison.Ordinal));
        Assert.Equal(start, slider.Value);
        var y = slider.Rect.Y + slider.Rect.Height / 2;
        run.Drag(slider.Rect.X + slider.Rect.Width * 0.45f, y, slider.Rect.X + slider.Rect.Width * 0.9f, y);
        var moved = WaitForSliderValue(game, slider.Path, v => v > start + 1f);

        run.Click(panel.Find("button", "UploadChangeValuestoJSON").Rect);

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

    [GeneratedRegex(@"tuning store: (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex StoreAddress();
}
