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
[Collection(WindowCollection.Name)]
public sealed class SettingsPersistEndToEndTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Target = 0.8f;

    private static readonly TimeSpan StartTimeout = WindowTest.StartTimeout;
    private static readonly TimeSpan ScreenTimeout = WindowTest.ScreenTimeout;
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void A_sound_volume_dragged_in_one_run_is_stored_and_shown_in_the_next()
    {
        using var run = WindowTest.Open();
        var dataDir = run.DataDir;

        // Where to aim, from the templates laid out at the window's size.
        float soundValue;
        float min, max;
        UIRectangle settingsButton, homeButton, exitButton, slider;
        using (var layout = new HeadlessGameLayout(run.Content, Width, Height))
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

        var first = run.Start();
        var menu = first.WaitForScreen(Constants.MainMenu, StartTimeout);
        // The headless layout and the window agree on where the button is.
        AssertSameRect(settingsButton, menu.Find("button", "SettingButton").Rect, "settings button");

        run.Click(settingsButton);
        var settings = first.WaitForScreen(Constants.Settings, ScreenTimeout);
        AssertSameRect(slider, settings.Find("slider", "SetSoundVolume").Rect, "sound slider");
        run.Drag(slider.X + 0.3f * slider.Width, dragY, slider.X + Target * slider.Width, dragY);
        LeaveThroughTheExitPrompt(first);
        Assert.True(first.WaitForExit(ExitTimeout), $"Exit on the exit prompt did not end the game within {ExitTimeout.TotalSeconds} s\n{first.Output}");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}");

        var stored = StoredFloat(dataDir, Constants.SOUND_VOLUME_KEY);
        Assert.True(stored is not null, $"{Constants.SOUND_VOLUME_KEY} was not written to {PreferencesStore.FileName}");
        Assert.Equal(soundValue, stored!.Value, 3);

        var second = run.Start();
        second.WaitForScreen(Constants.MainMenu, StartTimeout);
        run.Click(settingsButton);
        var shown = second.WaitForScreen(Constants.Settings, ScreenTimeout).Find("slider", "SetSoundVolume");
        Assert.True(shown.Value is { } v && MathF.Abs(v - stored.Value) < 1e-4f, $"the second run's sound slider shows {shown.Value}, the file holds {stored.Value}");
        LeaveThroughTheExitPrompt(second);
        Assert.True(second.WaitForExit(ExitTimeout), $"the second run did not end\n{second.Output}");
        // Showing the stored value must not have changed it.
        Assert.Equal((float?)stored.Value, StoredFloat(dataDir, Constants.SOUND_VOLUME_KEY));

        // Home from the settings, Escape on the main menu, Exit on the prompt.
        void LeaveThroughTheExitPrompt(GameWindow game)
        {
            run.Click(homeButton);
            game.WaitForScreen(Constants.MainMenu, ScreenTimeout);
            run.Key("Escape");
            game.WaitForScreen(Constants.Exit, ScreenTimeout);
            run.Click(exitButton);
        }
    }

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
