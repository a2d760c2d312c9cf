using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.UI;
using Plankway.Game;
using Plankway.Game.Tests;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.Storage;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The game scene laid out without a window, at a window's size and with the window's font metrics:
/// where its buttons and sliders are, in the window's pixels, straight from the screen templates. A
/// test aims its synthetic clicks with it instead of hard-coding pixels. It is a game in this process, so
/// it waits for its turn with the game's class-wide state and leaves it as a fresh launch.
/// </summary>
internal sealed class HeadlessGameLayout : FreshLaunch
{
    /// <summary>Long enough for a screen's show animation, in frames of 1/60 s.</summary>
    private const int SettleFrames = 90;

    private readonly TempFolder _data = new();
    private readonly HeadlessHost _host = new(log: new GameLog(sink: null));
    private readonly SceneObject _root;
    private readonly UIManager _manager;

    public HeadlessGameLayout(string contentDir, int width, int height)
    {
        _host.Input.ScreenWidth = width;
        _host.Input.ScreenHeight = height;
        var scene = _host.Scene;
        scene.Content = GameSession.OpenContent(contentDir);
        var folder = new DataFolder(_data.Path);
        scene.DataFolder = folder;
        scene.Preferences = new PreferencesStore(folder, _ => { });
        UIEventSystem.GetOrCreate(scene).TextMeasurer = new FontTextMeasurer(new UIFontLibrary(Path.Combine(contentDir, "Fonts"), scene.Log));
        _root = StartScene.TryLoad(scene, StartScene.GameResource, out var problem)
            ?? throw new InvalidOperationException($"the game scene did not load: {problem}");
        _host.Step(1);
        _manager = GameScreens.FindManager(scene) ?? throw new InvalidOperationException("the game scene has no UIManager");
    }

    /// <summary>The pixel rectangle (y down) of the button whose click calls <paramref name="method"/> on a screen.</summary>
    public UIRectangle Button(UIManager.UIs screen, string method) => Find<UIButton>(screen, method, b => b.OnClick).Owner.Get<UIRect>()!.ScreenRect;

    /// <summary>The slider whose change calls <paramref name="method"/> on a screen, laid out.</summary>
    public UISlider Slider(UIManager.UIs screen, string method) => Find<UISlider>(screen, method, s => s.OnValueChanged);

    /// <summary>The pixel rectangle (y down) of the object at a path of names below a screen, e.g. "Card/Cabinet/Reel2".</summary>
    public UIRectangle Rect(UIManager.UIs screen, string path)
    {
        _manager.ShowScreen(screen);
        _host.Step(SettleFrames);
        var frame = _manager.Frame!;
        var found = frame.GetScreen(frame.VisibleScreenId!)!.Find(path)
            ?? throw new InvalidOperationException($"{frame.VisibleScreenId}: nothing at {path}");
        return found.Get<UIRect>()!.ScreenRect;
    }

    public override void Dispose()
    {
        // Its screen manager listens to the game's class-wide events until it is destroyed.
        _host.Scene.Destroy(_root);
        _host.Step(1);
        _data.Dispose();
        base.Dispose();
    }

    private T Find<T>(UIManager.UIs screen, string method, Func<T, UIEventBase> events) where T : Component
    {
        _manager.ShowScreen(screen);
        _host.Step(SettleFrames);
        var frame = _manager.Frame!;
        var shown = frame.GetScreen(frame.VisibleScreenId!)!;
        var all = new List<T>();
        shown.GetAllInChildren(all);
        var matches = all.Where(c => events(c).Calls.Any(call => call?.Method == method)).ToList();
        if (matches.Count != 1)
        {
            throw new InvalidOperationException($"{frame.VisibleScreenId}: expected one {typeof(T).Name} calling {method}, found {matches.Count}");
        }
        return matches[0];
    }
}
