using Plankway.Platform.Audio;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.Storage;

namespace Plankway.Game.Tests;

/// <summary>
/// The shipped main scene (content/Scenes/Main.json) in a headless host at 60 frames a second, with
/// the shipped content, a throwaway data folder, a silent audio device and a haptics recorder. The
/// scene is created but not stepped. Every error line is kept.
/// </summary>
internal sealed class ShippedGame : FreshLaunch
{
    private readonly TempDataFolder _data = new();

    public ShippedGame()
    {
        Log = new GameLog(sink: null);
        Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                Errors.Add(line.Text);
            }
        };
        Host = new HeadlessHost(seed: 7, log: Log);
        Scene.Audio.Device = new NullAudioDevice();
        var folder = new DataFolder(_data.Path);
        Scene.DataFolder = folder;
        Scene.Preferences = new PreferencesStore(folder, Log.Warning);
        Scene.Content = ShippedContent.Open();
        Root = Scene.Create(Scene.Content.LoadTemplate("Scenes/Main"));
    }

    public GameLog Log { get; }

    public List<string> Errors { get; } = new();

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public SceneObject Root { get; }

    public UIManager.UIs Screen => UIManager.Instance!.activeScreen;

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }
}
