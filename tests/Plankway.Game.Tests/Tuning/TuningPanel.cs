using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

/// <summary>
/// The shipped game scene with its tuning panel pointed at a store (or at nothing), every log line
/// kept, and the steps a designer takes: open the panel, touch a row, Upload, Save. HTTP answers come
/// in real time, so waiting for them steps frames with a short pause until they are in.
/// </summary>
internal sealed class TuningPanel
{
    public TuningPanel(string dataFolder, Uri? store)
    {
        Game = new MainScene(dataFolder);
        Game.Log.LineWritten += line => Lines.Add(line);
        Game.Scene.Net.BaseAddress = store;
        Game.Step();
    }

    public MainScene Game { get; }

    public List<LogLine> Lines { get; } = new();

    public SceneObject Screen => Game.Screen(Constants.Config);

    public ConfigurationParser Parser => Screen.Get<ConfigurationParser>()!;

    public ConfigurationUIGenerator Generator => Screen.Get<ConfigurationUIGenerator>()!;

    public SceneObject Content => Generator.contentParent!;

    public string CachePath => Game.Scene.DataFolder.FullPath(ConfigurationParser.CacheFileName);

    public string? Cache => File.Exists(CachePath) ? File.ReadAllText(CachePath) : null;

    /// <summary>The names of the built rows, in order.</summary>
    public string Items => string.Join(",", Generator.uiItems.Select(i => i.Name));

    /// <summary>The names of the rows actually showing in the list, in order.</summary>
    public string Shown => string.Join(",", Enumerable.Range(0, Content.ChildCount).Select(Content.GetChild).Where(c => c.ActiveSelf && c.IsAlive).Select(c => c.Name));

    public void Open()
    {
        Game.Manager.ShowScreen(UIManager.UIs.HUD);
        Game.Step();
        Game.Click(Constants.HUD, "Config");
        Settle();
    }

    public void Save()
    {
        Game.Click(Constants.Config, "Card/Save");
        Game.Step();
    }

    public void Upload()
    {
        Game.Click(Constants.Config, "Card/Upload");
        Settle();
    }

    public SliderUIConfig Slider(string name) => Row(name).Get<SliderUIConfig>()!;

    public SceneObject Row(string name) =>
        Generator.uiItems.Find(i => i.Name == name) ?? throw new InvalidOperationException($"no row '{name}' among {Items}");

    public float Stored(string name) => Game.Scene.Preferences.GetFloat(name, float.NaN);

    /// <summary>Lines of a level at or above warning that contain a text.</summary>
    public List<string> Problems(string text) =>
        Lines.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text).ToList();

    /// <summary>Steps frames until no request of the parser is out, then two more so the routines have resumed.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        do
        {
            Assert.True(DateTime.UtcNow < deadline, "the tuning requests did not end within 20 s");
            Game.Step();
            Thread.Sleep(1);
        }
        while (Parser.IsDownloading || Parser.IsUploading);
        Game.Step(2);
    }

    /// <summary>A press on a row's child button held for some seconds (in frames), then the release.</summary>
    public void Hold(string row, string button, float seconds)
    {
        Game.Canvas.UpdateLayout();
        var rect = Row(row).Find(button)!.Get<UIRect>()!.CanvasRect;
        var point = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2) * Game.Canvas.Scale;
        Game.Host.Input.PressPointer(point);
        Game.Step();
        Game.Host.StepSeconds(seconds);
        Game.Host.Input.ReleasePointer();
        Game.Step();
    }
}
