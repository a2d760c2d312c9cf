using System.Globalization;
using Plankway.Desktop.Demo;
using Plankway.Desktop.Hosting;
using Plankway.Platform.Diagnostics;
using Raylib_cs;

namespace Plankway.Desktop.CommandLine;

/// <summary>`plankway screenshot`: a real window runs N frames, and the last one is written as a PNG.</summary>
internal static class ScreenshotCommand
{
    /// <summary>Frames left out of the timing: the first ones upload meshes and compile shaders.</summary>
    private const int WarmUpFrames = 10;

    public static int Run(HostOptions options, string outPath, int frames, bool printStats, bool showOverlay)
    {
        if (frames < 1)
        {
            Console.Error.WriteLine($"error: --frames must be at least 1 (got {frames})");
            return ExitCodes.Environment;
        }
        var fullPath = Path.GetFullPath(outPath);
        if (!fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"error: {fullPath}: the screenshot is written as PNG; give the file a .png name");
            return ExitCodes.Environment;
        }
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
        host.Overlay.Visible = showOverlay;
        var scene = GameSession.CreateScene(options, log);
        host.Attach(scene);
        if (DemoLoader.TryLoad(scene, out var loadProblem) is null)
        {
            Console.Error.WriteLine($"error: {loadProblem}");
            return ExitCodes.Failed;
        }
        long allocatedAtWarmUp = 0;
        for (var frame = 1; frame <= frames; frame++)
        {
            if (host.ShouldClose)
            {
                Console.Error.WriteLine($"error: the window was closed after {frame - 1} of {frames} frames; no screenshot");
                return ExitCodes.Failed;
            }
            if (frame == WarmUpFrames)
            {
                host.Timer.ResetTotals();
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            if (frame == frames)
            {
                host.Renderer.RequestCapture();
            }
            host.RunFrame(scene);
        }
        // Managed bytes per frame once warm, the picture's read-back in the last frame included.
        var bytesPerFrame = frames > WarmUpFrames
            ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)(frames - WarmUpFrames + 1)
            : double.NaN;
        if (!host.Renderer.TryTakeCapture(out var image))
        {
            Console.Error.WriteLine("error: the window's picture could not be read back");
            return ExitCodes.Failed;
        }
        try
        {
            if (!Raylib.ExportImage(image, fullPath) || !File.Exists(fullPath))
            {
                Console.Error.WriteLine($"error: {fullPath}: the PNG could not be written");
                return ExitCodes.Failed;
            }
            Console.WriteLine($"screenshot: {fullPath}");
            if (printStats)
            {
                PrintStats(image, host.Timer, bytesPerFrame);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return ExitCodes.Ok;
    }

    private static unsafe void PrintStats(Image image, FrameTimer timer, double bytesPerFrame)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var bytes = new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4);
            Console.WriteLine(ImageStatistics.FromRgba(bytes, image.Width, image.Height).Format());
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame_ms_mean: {timer.MeanMs:0.00}\nframe_ms_worst: {timer.WorstMs:0.00}\nframes_timed: {timer.Count}\nbytes_per_frame: {bytesPerFrame:0.0}"));
    }
}
