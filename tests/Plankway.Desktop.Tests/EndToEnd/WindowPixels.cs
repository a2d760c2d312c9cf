using System.Diagnostics;
using System.Globalization;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// What a window shows in one rectangle, grabbed from the X server with ImageMagick's import: raw RGB
/// bytes, so a test can tell whether that part of the picture moves between two looks.
/// </summary>
internal sealed class WindowPixels
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(20);
    private readonly string _program;
    private readonly string _display;

    private WindowPixels(string program, string display)
    {
        _program = program;
        _display = display;
    }

    public static WindowPixels Open(string display)
    {
        var program = DesktopRequirements.FindProgram("import");
        DesktopRequirements.Require(program is not null, "ImageMagick's import is not installed");
        return new WindowPixels(program!, display);
    }

    public byte[] Grab(string window, UIRectangle rect)
    {
        var crop = string.Create(CultureInfo.InvariantCulture,
            $"{(int)rect.Width}x{(int)rect.Height}+{(int)MathF.Round(rect.X)}+{(int)MathF.Round(rect.Y)}");
        var start = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = _display;
        foreach (var a in new[] { "-window", window, "-crop", crop, "+repage", "-depth", "8", "rgb:-" })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("import did not start");
        using var bytes = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(bytes);
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CommandTimeout))
        {
            process.Kill();
            Assert.Fail($"import of {crop} did not finish within {CommandTimeout.TotalSeconds} s");
        }
        copy.Wait();
        Assert.True(process.ExitCode == 0, $"import of {crop} failed: {error.Result}");
        return bytes.ToArray();
    }

    /// <summary>Whether the rectangle changes over a short look: two grabs a quarter of a second apart.</summary>
    public bool Moves(string window, UIRectangle rect)
    {
        var first = Grab(window, rect);
        Thread.Sleep(250);
        return !first.AsSpan().SequenceEqual(Grab(window, rect));
    }

    /// <summary>Waits until the rectangle holds still; false if it still moves at the deadline.</summary>
    public bool WaitUntilStill(string window, UIRectangle rect, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (!Moves(window, rect))
            {
                return true;
            }
        }
        return false;
    }
}
