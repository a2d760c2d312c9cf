/*
 * Runs a fixed number of frames in a real window, saves the last one as a PNG and turns each kind
 * of failure into an exit code. Run checks the frame count, screen name and output path before it
 * opens the window. It then hands over to PlayLevel when a level is asked for, or else loads the
 * start scene and runs the frames itself. Both paths request the capture just before the last
 * frame and collect it through SaveCapture, which passes ownership of the unmanaged image to the
 * caller only when it succeeds.
 */
using System.Globalization;
using Plankway.Desktop.Hosting;
using Plankway.Simulation;
using Plankway.Desktop.UI;
using Plankway.Game;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Raylib_cs;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// `plankway screenshot`: a real window runs N frames, and the last one is written as a PNG. With
/// --screen the game shows that screen after its first frame, as the game itself would ask for it.
/// </summary>
internal static class ScreenshotCommand
{
    /// <summary>Frames left out of the timing: the first ones upload meshes and compile shaders.</summary>
    private const int WarmUpFrames = 10;

    public static int Run(HostOptions options, ScreenshotRequest request)
    {
        var frames = request.Frames;
        if (frames < 1)
        {
            Console.Error.WriteLine($"error: --frames must be at least 1 (got {frames})");
            return ExitCodes.Environment;
        }
        // Set to default because TryParse assigns it only when a screen was named; the later use
        // stands behind the same null check.
        UIManager.UIs screen = default;
        if (request.Screen is not null && !GameScreens.TryParse(request.Screen, out screen))
        {
            Console.Error.WriteLine($"error: --screen {request.Screen}: not a screen; the screens are {GameScreens.Names}");
            return ExitCodes.Environment;
        }
        // With --frames 1 and a screen, two frames run: the first makes the screens, Show then
        // asks for one, and the second is the picture.
        if (request.Screen is not null)
        {
            // The screens are made in the first frame, so the asked-for one can come up in the second at the earliest.
            frames = Math.Max(frames, 2);
        }
        var fullPath = Path.GetFullPath(request.OutPath);
        if (!fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"error: {fullPath}: the screenshot is written as PNG; give the file a .png name");
            return ExitCodes.Environment;
        }
        // Done before the window opens, so a folder that cannot be made fails at once. An existing
        // folder is no error.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {fullPath}: cannot make its folder: {e.Message}");
            return ExitCodes.Failed;
        }

        var log = new GameLog();
        using var host = WindowHost.TryOpen(options, log, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine($"error: {problem}");
            return ExitCodes.Environment;
        }
        host.Overlay.Visible = request.ShowOverlay;
        var scene = GameSession.CreateScene(options, log);
        host.Attach(scene);
        // Attached before the template loads, since the scene's tuning panel resolves its document
        // against the store at that point.
        using var tuning = TuningEndpoint.TryAttach(scene, options, log);
        if (tuning is null)
        {
            return ExitCodes.Environment;
        }
        // A level leaves here, before StartScene.TryLoad: RaceSession.TryOpen gets the scene with
        // no template loaded by this method.
        if (request.Level is { } level)
        {
            if (request.Screen is not null)
            {
                Console.Error.WriteLine("error: --screen and --level do not go together: a level brings up its own screens");
                return ExitCodes.Environment;
            }
            return PlayLevel(host, scene, level, request, fullPath);
        }
        if (StartScene.TryLoad(scene, options.SceneResource, out var loadProblem) is null)
        {
            Console.Error.WriteLine($"error: {loadProblem}");
            return ExitCodes.Failed;
        }
        var report = options.ReportUiPath is null ? null : new UIStateReport(options.ReportUiPath, log);
        long allocatedAtWarmUp = 0;
        // Counted from 1, so the last frame equals the total and frame - 1 is the number already
        // finished when the window closes early.
        for (var frame = 1; frame <= frames; frame++)
        {
            if (host.ShouldClose)
            {
                Console.Error.WriteLine($"error: the window was closed after {frame - 1} of {frames} frames; no screenshot");
                return ExitCodes.Failed;
            }
            // Reset before this frame runs, so the frame itself is measured. With 60 frames,
            // numbers 10 to 60 count: 60 - 10 + 1 = 51, the divisor used below. A run shorter than
            // 10 frames never resets the timer.
            if (frame == WarmUpFrames)
            {
                host.Timer.ResetTotals();
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            // Must come before RunFrame, because the request is for the frame about to be drawn.
            if (frame == frames)
            {
                host.Renderer.RequestCapture();
            }
            host.RunFrame(scene);
            report?.AfterFrame(scene);
            // The order of the tests matters: Show runs once, after the frame that makes the
            // screens, and only when a screen was named.
            if (frame == 1 && request.Screen is not null && !Show(scene, screen, out var code))
            {
                return code;
            }
        }
        scene.Preferences.Save();
        report?.Write(scene);
        // Managed bytes per frame once warm, the picture's read-back in the last frame included.
        var bytesPerFrame = frames > WarmUpFrames
            ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)(frames - WarmUpFrames + 1)
            : double.NaN;
        // On false there is nothing left to free: either no image was taken or SaveCapture has
        // already unloaded it.
        if (!SaveCapture(host, fullPath, out var image))
        {
            return ExitCodes.Failed;
        }
        // From here the image belongs to this method; the finally frees its unmanaged pixels even
        // if printing throws.
        try
        {
            Console.WriteLine($"screenshot: {fullPath}");
            if (request.PrintStats)
            {
                PrintStats(image, host.Timer, bytesPerFrame);
                PrintUiStats(host.UI);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The game's own scene with level <paramref name="level"/> brought up and Play pressed; the bot, when
    /// asked, plays it through scripted touches (the window's mouse is not read), and the last frame is the picture.
    /// </summary>
    private static int PlayLevel(WindowHost host, Platform.Scene.Scene scene, int level, ScreenshotRequest request, string fullPath)
    {
        // One input object serves both the scene and the session, so touches scripted through the
        // session reach the game. It takes the size of the open window.
        var input = new ScriptedInput { ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() };
        scene.InputSource = input;
        // The session gets the simulator's frame time rather than a measured one.
        using var session = RaceSession.TryOpen(scene, input, RaceSimulator.FrameTime, level, out var problem);
        if (session is null)
        {
            Console.Error.WriteLine($"error: --level {level}: {problem}");
            return ExitCodes.Failed;
        }
        session.Start(request.Bot);
        if (request.Hold is { } key)
        {
            input.Hold(key);
        }
        // The request's own count is used, without the raise to two frames, because --screen has
        // been refused by now. Step takes the place of host.RunFrame.
        for (var frame = 1; frame <= request.Frames; frame++)
        {
            if (host.ShouldClose)
            {
                Console.Error.WriteLine($"error: the window was closed after {frame - 1} of {request.Frames} frames; no screenshot");
                return ExitCodes.Failed;
            }
            if (frame == request.Frames)
            {
                host.Renderer.RequestCapture();
            }
            session.Step();
        }
        if (!SaveCapture(host, fullPath, out var image))
        {
            return ExitCodes.Failed;
        }
        Raylib.UnloadImage(image);
        // No outcome means the level had not ended when the picture was taken, which is a normal
        // result and still returns Ok.
        var outcome = session.Outcome is { } o ? o.ToString() : "still playing";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot: {fullPath} (level {level}, {session.Seconds:0.0} s in, {outcome})"));
        return ExitCodes.Ok;
    }

    /// <summary>Reads back the last frame and writes it as a PNG; the caller unloads the image when this says true.</summary>
    private static bool SaveCapture(WindowHost host, string fullPath, out Image image)
    {
        if (!host.Renderer.TryTakeCapture(out image))
        {
            Console.Error.WriteLine("error: the window's picture could not be read back");
            return false;
        }
        // Success needs both raylib's word and the file on disk.
        if (Raylib.ExportImage(image, fullPath) && File.Exists(fullPath))
        {
            return true;
        }
        Console.Error.WriteLine($"error: {fullPath}: the PNG could not be written");
        // Unloaded here because false tells the caller that it owns no image.
        Raylib.UnloadImage(image);
        return false;
    }

    /// <summary>
    /// Tells two failures apart: a screen that GameScreens refuses gives Environment, while a
    /// request that leaves the game on its main menu gives Failed.
    /// </summary>
    private static bool Show(Platform.Scene.Scene scene, UIManager.UIs screen, out int exitCode)
    {
        exitCode = ExitCodes.Ok;
        if (!GameScreens.TryShow(scene, screen, out var problem))
        {
            Console.Error.WriteLine($"error: --screen {screen}: {problem}");
            exitCode = ExitCodes.Environment;
            return false;
        }
        var frame = GameScreens.FindManager(scene)?.Frame;
        // The main menu is left out of the test because seeing it is then the wanted result. A
        // missing manager, frame or visible screen id is not counted as a failure.
        if (screen != UIManager.UIs.MainMenu && frame?.VisibleScreenId is { } shown && IsMainMenu(frame, shown))
        {
            Console.Error.WriteLine($"error: --screen {screen}: the game made no such screen (made: {string.Join(", ", frame.ScreenIds)})");
            exitCode = ExitCodes.Failed;
            return false;
        }
        return true;
    }

    /// <summary>Still on the main menu after asking for another screen: that screen was not made.</summary>
    private static bool IsMainMenu(Platform.UI.ScreenFrame frame, string shown) =>
        string.Equals(shown, Constants.MainMenu, StringComparison.Ordinal) && frame.ScreenIds.Count > 0;

    private static void PrintUiStats(UIPainter ui)
    {
        var s = ui.Stats;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui_items: {s.Items}\nui_quads: {s.Quads}\nui_texture_switches: {s.TextureSwitches}\nui_clip_changes: {s.ClipChanges}\nui_atlases: {ui.AtlasCount}\nui_atlas_bytes: {ui.AtlasBytes}"));
    }

    /// <summary>
    /// Unsafe because the colours arrive as a raw pointer to unmanaged memory. The span over it
    /// must not be used after the finally, so the statistics are formatted inside the try.
    /// </summary>
    private static unsafe void PrintStats(Image image, FrameTimer timer, double bytesPerFrame)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            // Four bytes a pixel, for red, green, blue and alpha: a 100 by 50 image gives 20,000
            // bytes.
            var bytes = new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4);
            Console.WriteLine(ImageStatistics.FromRgba(bytes, image.Width, image.Height).Format());
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
        // Invariant culture keeps the decimal point whatever the system's language. With 10 frames
        // or fewer, bytes_per_frame prints as NaN.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame_ms_mean: {timer.MeanMs:0.00}\nframe_ms_worst: {timer.WorstMs:0.00}\nframes_timed: {timer.Count}\nbytes_per_frame: {bytesPerFrame:0.0}"));
    }
}
