using Plankway.Platform.Animation;
using System.Numerics;
using Plankway.Platform.Audio;
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Haptics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.Storage;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

/// <summary>
/// One launch of the shipped main scene (content/Scenes/Main.json) in a headless host: the repo's content,
/// a real preferences store in the given data folder, a recording audio device and haptics recorder.
/// The scene is created but not stepped, so a test can look at it before the first frame.
/// </summary>
internal sealed class MainScene
{
    public const string ResourceName = "Scenes/Main";

    private static readonly Lazy<string> Content = new(FindContentFolder);

    public MainScene(string dataFolder, int width = 540, int height = 960)
    {
        Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                Errors.Add(line.Text);
            }
        };
        Host = new HeadlessHost(log: Log);
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Scene.Audio.Device = Device;
        var folder = new DataFolder(dataFolder);
        Scene.DataFolder = folder;
        Scene.Preferences = new PreferencesStore(folder, Log.Warning);
        var library = new ContentLibrary(Content.Value, [typeof(UIManager).Assembly, typeof(ContentLibrary).Assembly]);
        StandardAssets.Register(library);
        AudioAssets.Register(library, GameClips.Registry);
        AnimationAssets.Register(library);
        Scene.Content = library;
        Scene.Haptics.Backend = Haptics;
        Root = Scene.Create(library.LoadTemplate(ResourceName));
    }

    public GameLog Log { get; } = new(sink: null);

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public NullAudioDevice Device { get; } = new();

    public RecordingHapticsBackend Haptics { get; } = new();

    public SceneObject Root { get; }

    public UIManager Manager => UIManager.Instance!;

    public ScreenFrame Frame => Manager.Frame!;

    public Canvas Canvas => Manager.Owner.Get<Canvas>()!;

    public float TimeScale => Scene.Clock.TimeScale;

    /// <summary>Button taps heard so far: one-shots of the tap clip started on the device.</summary>
    public int Taps
    {
        get
        {
            var tap = GameClips.Registry.Get(GameClips.ButtonTap);
            var count = 0;
            foreach (var e in Device.History)
            {
                if (e.Kind == AudioDeviceEventKind.Start && ReferenceEquals(e.Clip, tap))
                {
                    count++;
                }
            }
            return count;
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public SceneObject Screen(string id) => Frame.GetScreen(id) ?? throw new InvalidOperationException($"no screen '{id}'");

    /// <summary>The object at a path of child names below a screen, e.g. "Doors/Play".</summary>
    public SceneObject Find(string screenId, string path) =>
        Screen(screenId).Find(path) ?? throw new InvalidOperationException($"'{screenId}' has no '{path}'");

    public T Find<T>(string screenId, string path) where T : Component =>
        Find(screenId, path).Get<T>() ?? throw new InvalidOperationException($"'{screenId}/{path}' has no {typeof(T).Name}");

    /// <summary>A press and a release at a point of a widget, as fractions of its rectangle, one frame each.</summary>
    public void Tap(UIRect rect, float x = 0.5f, float y = 0.5f)
    {
        // A screen shown this frame has not been laid out yet.
        Canvas.UpdateLayout();
        var r = rect.CanvasRect;
        var point = new Vector2(r.X + r.Width * x, r.Y + r.Height * y) * Canvas.Scale;
        Host.Input.PressPointer(point);
        Step();
        Host.Input.ReleasePointer();
        Step();
    }

    /// <summary>Clicks a button of a screen through the pointer, at the centre of its rectangle.</summary>
    public void Click(string screenId, string path) => Tap(Find<UIRect>(screenId, path));

    public void PressEscape()
    {
        Host.Input.Tap(Platform.Input.Key.Escape);
        Step();
    }

    /// <summary>Error lines logged since the scene was made, all of them (the log's own ring forgets).</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The repo's content folder, found by walking up from the test's own folder.</summary>
    private static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Scenes", "Main.json")))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException($"no content folder with Scenes/Main.json above {AppContext.BaseDirectory}");
    }
}
