using Plankway.Desktop.Audio;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Input;
using Plankway.Desktop.Rendering;
using Plankway.Desktop.UI;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Raylib_cs;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// The game window: opens it (portrait, resizable, 4x MSAA), owns the renderer, input device and debug
/// overlay, and the sound card when there is one, and runs frames. F11 toggles borderless full screen, F3 the overlay.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>
    /// The largest window (in pixels) that opens with four samples a pixel: up to 720x1280. Past it a
    /// software rasteriser spends more on the samples than on the course (the game's default window is
    /// well under, so it keeps multisampling).
    /// </summary>
    public const long MostMultisampledPixels = 720 * 1280;

    private readonly RaylibInput _input = new();
    private readonly RaylibAudioDevice? _audio;
    private Scene? _scene;
    private bool _open;

    private WindowHost(RaylibRenderer renderer, DebugOverlay overlay, FrameTimer timer, RaylibAudioDevice? audio, UIPainter ui)
    {
        UI = ui;
        _audio = audio;
        Renderer = renderer;
        Overlay = overlay;
        Timer = timer;
        _open = true;
        // The UI over the 3D picture, the overlay over both.
        renderer.AddLayer(ui);
        renderer.AddLayer(overlay);
    }

    public RaylibRenderer Renderer { get; }

    public DebugOverlay Overlay { get; }

    public FrameTimer Timer { get; }

    public UIPainter UI { get; }

    /// <summary>Opens the window, or says why it could not (no display, no OpenGL 3.3).</summary>
    /// <param name="startup">Told when each part of opening ends, for <c>bench --startup</c>.</param>
    public static WindowHost? TryOpen(HostOptions options, GameLog log, out string? problem, StartupTimings? startup = null)
    {
        problem = null;
        if (options.Width <= 0 || options.Height <= 0)
        {
            problem = $"the window size {options.Width}x{options.Height} is not usable";
            return null;
        }
        if (!DisplayProbe.TryReach(out problem))
        {
            return null;
        }
        // On another core while the window opens, which takes far longer.
        RuntimeWarmup.Begin();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window opens and cannot change after: a large window smooths
        // its edges in one pass over the picture instead (see EdgeSmoothing).
        var multisampled = (long)options.Width * options.Height <= MostMultisampledPixels;
        Raylib.SetConfigFlags(multisampled ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, WindowSettings.Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "could not open a window (OpenGL 3.3 is needed)";
            return null;
        }
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        // Escape belongs to the game (back, pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        startup?.Mark(StartupTimings.Window);
        var renderer = new RaylibRenderer(log, options.ContentDir, smoothEdges: !multisampled);
        startup?.Mark(StartupTimings.Renderer);
        var fontPath = options.ContentDir is null ? null : Path.Combine(options.ContentDir, "Fonts", RaylibRenderer.FontFileName);
        var timer = new FrameTimer();
        // Without a sound card raylib's own warning would repeat the one line the device logs.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = RaylibAudioDevice.TryOpen(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        startup?.Mark(StartupTimings.Audio);
        var host = new WindowHost(renderer, new DebugOverlay(timer, renderer.Stats, fontPath), timer, audio, new UIPainter(log, options.ContentDir));
        startup?.Mark(StartupTimings.Painters);
        RuntimeWarmup.Wait();
        return host;
    }

    public void Attach(Scene scene)
    {
        scene.InputSource = _input;
        scene.Renderer = Renderer;
        UI.Attach(scene);
        // Without a sound card the scene keeps its silent device. One scene at a time owns the sound
        // card: each scene numbers its voices from one.
        if (_audio is not null)
        {
            if (_scene is not null && !ReferenceEquals(_scene, scene))
            {
                _scene.Audio.Device = null;
            }
            scene.Audio.Device = _audio;
            _scene = scene;
        }
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>One frame: the window's own keys, then the scene's whole frame (drawing included).</summary>
    public void RunFrame(Scene scene)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            Overlay.Visible = !Overlay.Visible;
        }
        scene.RunFrame(Raylib.GetFrameTime());
        Timer.Tick();
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        if (_scene is not null)
        {
            // Voices still sounding move to a silent device instead of pointing at unloaded sounds.
            _scene.Audio.Device = null;
        }
        _audio?.Dispose();
        UI.Dispose();
        Overlay.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
