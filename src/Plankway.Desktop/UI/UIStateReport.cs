using System.Text.Json;
using Plankway.Game;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Desktop.UI;

/// <summary>
/// The hidden --report-ui FILE: what the window shows, as JSON, for tests that drive the real game with
/// OS input. The file is rewritten (whole, by rename) each time the visible screen changes, every
/// <see cref="RefreshFrames"/> frames besides (rows built after a screen came up, a value dragged), and once
/// more at exit: the screens in front, and the widgets on them with their values and pixel rectangles (y
/// down from the window's top-left), so a test can wait for a screen and read what it shows.
/// </summary>
internal sealed class UIStateReport
{
    private const int PeriodicFrames = 10;

    private readonly string _path;
    private readonly GameLog _log;
    private Scene? _scene;
    private readonly List<SceneObject> _visible = new(4);
    private SceneObject? _lastFront;
    private int _lastCount = -1;
    private bool _failed;
    private UIManager? _manager;
    private bool _lookedForManager;

    public UIStateReport(string path, GameLog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
    }

    /// <summary>Half a second at 60 frames a second: quick enough for a test waiting on it, rare enough to cost nothing.</summary>
    public const int RefreshFrames = 30;

    private int _framesSinceWrite;

    /// <summary>Writes the report when the screens in front are not the ones of the last report, or it is due.</summary>
    public void AfterFrame(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            // Another scene in the window (the game and the controls lab take turns): look afresh.
            _scene = scene;
            _manager = null;
            _lookedForManager = false;
            _lastCount = -1;
            _lastFront = null;
        }
        var count = Visible(scene, null, out var front);
        // A scene without the game's screens has no screen changes to wait for; what a test reads there
        // (the lab's figure readouts) changes in place, so it is written a few times a second.
        var periodic = Manager(scene) is null && scene.Clock.FrameCount % PeriodicFrames == 0;
        if (count == _lastCount && ReferenceEquals(front, _lastFront) && !periodic && ++_framesSinceWrite < RefreshFrames)
        {
            return;
        }
        _framesSinceWrite = 0;
        _lastCount = count;
        _lastFront = front;
        Write(scene);
    }

    public void Write(Scene scene)
    {
        _visible.Clear();
        Visible(scene, _visible, out _);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            using (var stream = File.Create(temp))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                WriteJson(json, scene);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
            {
                _failed = true;
                _log.Warning($"UI report: could not write {_path} ({e.Message}).");
            }
        }
    }

    private void WriteJson(Utf8JsonWriter json, Scene scene)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", scene.Clock.FrameCount);
        if (scene.Name is { } name)
        {
            json.WriteString("scene", name);
        }
        json.WriteNumber("screenWidth", scene.Input.ScreenWidth);
        json.WriteNumber("screenHeight", scene.Input.ScreenHeight);
        json.WriteNumber("gameTime", scene.Clock.Time);
        if (Manager(scene) is { } manager)
        {
            json.WriteString("activeScreen", manager.activeScreen.ToString());
        }
        if (Level.Instance is { IsAlive: true } level && level.Owner.Scene == scene)
        {
            // Which level stands loaded (its copy, so that a reload of the same level reads as another)
            // and how far the player has come in it.
            json.WriteStartObject("level");
            json.WriteString("name", level.Owner.Name);
            json.WriteNumber("instance", System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(level));
            json.WriteNumber("progress", level.Owner.GetInChildren<Player>(includeInactive: true)?.Progress ?? 0f);
            json.WriteEndObject();
        }
        json.WriteStartArray("visibleScreens");
        foreach (var screen in _visible)
        {
            json.WriteStringValue(screen.Name);
        }
        json.WriteEndArray();
        json.WriteStartArray("widgets");
        foreach (var screen in _visible)
        {
            WriteWidgets(json, screen, screen.Name);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteWidgets(Utf8JsonWriter json, SceneObject o, string path)
    {
        for (var i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            switch (c)
            {
                case UISlider slider:
                    Start(json, "slider", path, slider.Owner.Get<UIRect>());
                    json.WriteNumber("value", slider.Value);
                    json.WriteNumber("min", slider.MinValue);
                    json.WriteNumber("max", slider.MaxValue);
                    if (slider.HandleRect is { IsAlive: true } handle)
                    {
                        WriteRect(json, "handle", handle.ScreenRect);
                    }
                    WriteMethods(json, slider.OnValueChanged);
                    json.WriteEndObject();
                    break;
                case UIToggle toggle:
                    Start(json, "toggle", path, toggle.Owner.Get<UIRect>());
                    json.WriteBoolean("isOn", toggle.IsOn);
                    WriteMethods(json, toggle.OnValueChanged);
                    json.WriteEndObject();
                    break;
                case UIText label when label.Text.Length > 0 && !IsInsideInput(label):
                    // What the player reads: a level number, a counter, a caption.
                    Start(json, "text", path, label.Owner.Get<UIRect>());
                    json.WriteString("text", label.Text);
                    json.WriteEndObject();
                    break;
                case UIInputField field:
                    Start(json, "input", path, field.Owner.Get<UIRect>());
                    json.WriteString("text", field.Text);
                    json.WriteEndObject();
                    break;
                case UIButton button:
                    Start(json, "button", path, button.Owner.Get<UIRect>());
                    json.WriteBoolean("interactable", button.IsInteractable);
                    WriteMethods(json, button.OnClick);
                    json.WriteEndObject();
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveInHierarchy)
            {
                WriteWidgets(json, child, path + "/" + child.Name);
            }
        }
    }

    private static bool IsInsideInput(UIText label) => label.Owner.Parent?.Get<UIInputField>() is not null;

    private static void Start(Utf8JsonWriter json, string kind, string path, UIRect? rect)
    {
        json.WriteStartObject();
        json.WriteString("kind", kind);
        json.WriteString("path", path);
        if (rect is not null)
        {
            WriteRect(json, "rect", rect.ScreenRect);
        }
    }

    private static void WriteRect(Utf8JsonWriter json, string name, UIRectangle r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(r.X);
        json.WriteNumberValue(r.Y);
        json.WriteNumberValue(r.Width);
        json.WriteNumberValue(r.Height);
        json.WriteEndArray();
    }

    private static void WriteMethods(Utf8JsonWriter json, UIEventBase e)
    {
        json.WriteStartArray("calls");
        foreach (var call in e.Calls)
        {
            if (call is not null)
            {
                json.WriteStringValue(call.Method);
            }
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// The screens in front: the one the game's screen frame shows, or, in a scene without the game's
    /// screen manager, every shown window screen under a canvas, or, without any, the shown canvases.
    /// Counted without allocating (every frame).
    /// </summary>
    private int Visible(Scene scene, List<SceneObject>? into, out SceneObject? front)
    {
        front = null;
        if (Manager(scene)?.Frame is { } frame)
        {
            if (frame.VisibleScreenId is { } id && frame.GetScreen(id) is { } shown)
            {
                front = shown;
                into?.Add(shown);
                return 1;
            }
            return 0;
        }
        var count = 0;
        var ui = UIEventSystem.For(scene);
        if (ui is null)
        {
            return 0;
        }
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var root = ui.GetCanvas(c).Owner;
            for (var i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                if (child.ActiveInHierarchy && child.Get<WindowScreen>() is not null)
                {
                    front ??= child;
                    into?.Add(child);
                    count++;
                }
            }
        }
        if (count > 0)
        {
            return count;
        }
        // No screens at all (the controls lab): each shown canvas is what the window shows.
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var root = ui.GetCanvas(c).Owner;
            if (root.ActiveInHierarchy)
            {
                front ??= root;
                into?.Add(root);
                count++;
            }
        }
        return count;
    }

    private UIManager? Manager(Scene scene)
    {
        if (_manager is { IsAlive: false } || (!_lookedForManager && _manager is null))
        {
            _lookedForManager = true;
            _manager = GameScreens.FindManager(scene);
        }
        return _manager;
    }
}
