using System.Text.Json;
using Plankway.Desktop.CommandLine;
using Plankway.Game;
using Plankway.Platform.Storage;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game in a real window, played with the OS pointer and keyboard: open the settings, drag
/// the sound slider, go home, leave through the exit prompt; start again and the slider shows what was
/// set. Checked in the stored preferences and in what the second run shows on its settings screen.
/// </summary>
[Collection(WindowEndToEndCollection.Name)]
public sealed class SettingsPersistEndToEndTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Target = 0.8f;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void A_sound_volume_dragged_in_one_run_is_stored_and_shown_in_the_next()
    {
        using var setup = WindowTestSetup.Open();
        var (display, input, content) = (setup.Display, setup.Input, setup.Content);
        using var folder = new TempFolder();
        var dataDir = folder.File("data");

        // Where to aim, from the templates laid out at the window's size.
        float soundValue;
        float min, max;
        UIRectangle settingsButton, homeButton, exitButton, slider;
        using (var layout = new HeadlessGameLayout(content, Width, Height))
        {
            settingsButton = layout.Button(UIManager.UIs.MainMenu, "SettingButton");
            exitButton = layout.Button(UIManager.UIs.Exit, "Exit");
            homeButton = layout.Button(UIManager.UIs.Setting, "LoadHomeScreen");
            var sound = layout.Slider(UIManager.UIs.Setting, "SetSoundVolume");
            slider = sound.Owner.Get<UIRect>()!.ScreenRect;
            min = Math.Min(sound.MinValue, sound.MaxValue);
            max = Math.Max(sound.MinValue, sound.MaxValue);
            var startValue = sound.Value;
            // The pointer lands on a whole pixel; the slider takes its value from that pixel.
            var x = MathF.Round(slider.X + Target * slider.Width);
            sound.SetValueWithoutNotify(min + (max - min) * Math.Clamp((x - slider.X) / slider.Width, 0f, 1f));
            soundValue = sound.Value;
            Assert.True(MathF.Abs(soundValue - startValue) > 0.1f, $"the drag target {soundValue} is too close to the start value {startValue} to tell them apart");
        }
        var dragY = slider.Y + slider.Height * 0.5f;

        using (var game = new GameWindow(display.Name, dataDir, folder.File("run1.json"), content))
        {
            var menu = game.WaitForScreen(Constants.MainMenu, StartTimeout);
            var window = input.FindWindow("Plankway", ScreenTimeout);
            Assert.True(window is not null, $"no window titled Plankway\n{game.Output}");
            // The headless layout and the window agree on where the button is.
            AssertSameRect(settingsButton, menu.Find("button", "SettingButton").Rect, "settings button");

            Click(input, window, settingsButton);
            var settings = game.WaitForScreen(Constants.Settings, ScreenTimeout);
            AssertSameRect(slider, settings.Find("slider", "SetSoundVolume").Rect, "sound slider");
            input.Drag(window, slider.X + 0.3f * slider.Width, dragY, slider.X + Target * slider.Width, dragY);
            Click(input, window, homeButton);
            game.WaitForScreen(Constants.MainMenu, ScreenTimeout);

            input.Key(window, "Escape");
            game.WaitForScreen(Constants.Exit, ScreenTimeout);
            Click(input, window, exitButton);
            Assert.True(game.WaitForExit(ExitTimeout), $"Exit on the exit prompt did not end the game within {ExitTimeout.TotalSeconds} s\n{game.Output}");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}");
        }

        var stored = StoredFloat(dataDir, Constants.SOUND_VOLUME_KEY);
        Assert.True(stored is not null, $"{Constants.SOUND_VOLUME_KEY} was not written to {PreferencesStore.FileName}");
        Assert.Equal(soundValue, stored!.Value, 3);

        using (var game = new GameWindow(display.Name, dataDir, folder.File("run2.json"), content))
        {
            game.WaitForScreen(Constants.MainMenu, StartTimeout);
            var window = input.FindWindow("Plankway", ScreenTimeout);
            Assert.True(window is not null, $"no window titled Plankway in the second run\n{game.Output}");
            Click(input, window, settingsButton);
            var shown = game.WaitForScreen(Constants.Settings, ScreenTimeout).Find("slider", "SetSoundVolume");
            Assert.True(shown.Value is { } v && MathF.Abs(v - stored.Value) < 1e-4f, $"the second run's sound slider shows {shown.Value}, the file holds {stored.Value}");

            Click(input, window, homeButton);
            game.WaitForScreen(Constants.MainMenu, ScreenTimeout);
            input.Key(window, "Escape");
            game.WaitForScreen(Constants.Exit, ScreenTimeout);
            Click(input, window, exitButton);
            Assert.True(game.WaitForExit(ExitTimeout), $"the second run did not end\n{game.Output}");
        }
        // Showing the stored value must not have changed it.
        Assert.Equal((float?)stored.Value, StoredFloat(dataDir, Constants.SOUND_VOLUME_KEY));
    }

    private static void Click(XDoTool input, string window, UIRectangle rect) =>
        input.Click(window, rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);

    private static void AssertSameRect(UIRectangle expected, UIRectangle actual, string what)
    {
        var close = MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
            && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f;
        Assert.True(close, $"{what}: laid out headless at {expected}, the window has it at {actual}");
    }

    private static float? StoredFloat(string dataDir, string key)
    {
        var path = Path.Combine(dataDir, PreferencesStore.FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.TryGetProperty("floats", out var floats) && floats.TryGetProperty(key, out var value)
            ? value.GetSingle()
            : null;
    }
}
