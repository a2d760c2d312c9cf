using System.Diagnostics;
using System.Globalization;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// Synthetic OS input through xdotool on one display. Buttons and keys are held for a few frames, as a
/// hand would: a press shorter than a frame can fall between two polls of the window.
/// </summary>
internal sealed class XDoTool
{
    private const string Hold = "0.15";
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(20);

    private readonly string _program;
    private readonly string _display;

    public XDoTool(string program, string display)
    {
        _program = program;
        _display = display;
    }

    /// <summary>The first window whose title is exactly this, waiting up to <paramref name="timeout"/> for it.</summary>
    public string? FindWindow(string title, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var (code, output) = Run(["search", "--name", "^" + title + "$"], check: false);
            if (code == 0)
            {
                var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                if (first is not null)
                {
                    return first;
                }
            }
            if (DateTime.UtcNow > deadline)
            {
                return null;
            }
            Thread.Sleep(200);
        }
    }

    /// <summary>Presses and releases the primary button at a point of the window (pixels from its top-left).</summary>
    public void Click(string window, float x, float y) =>
        Run(["mousemove", "--window", window, Px(x), Px(y), "sleep", "0.1", "mousedown", "1", "sleep", Hold, "mouseup", "1", "sleep", "0.1"]);

    /// <summary>Presses at one point, moves to the other in steps a frame or more apart, waits there, releases.</summary>
    public void Drag(string window, float fromX, float fromY, float toX, float toY, int steps = 8)
    {
        var args = new List<string> { "mousemove", "--window", window, Px(fromX), Px(fromY), "sleep", "0.1", "mousedown", "1", "sleep", Hold };
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            args.AddRange(["mousemove", "--window", window, Px(fromX + (toX - fromX) * t), Px(fromY + (toY - fromY) * t), "sleep", "0.05"]);
        }
        args.AddRange(["sleep", Hold, "mouseup", "1", "sleep", "0.1"]);
        Run(args);
    }

    /// <summary>Gives the window the keyboard and taps a key on it.</summary>
    public void Key(string window, string key)
    {
        Run(["windowfocus", "--sync", window], check: false);
        Run(["keydown", key, "sleep", Hold, "keyup", key]);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private (int Code, string Output) Run(IReadOnlyList<string> arguments, bool check = true)
    {
        var start = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = _display;
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CommandTimeout))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within {CommandTimeout.TotalSeconds} s");
        }
        process.WaitForExit();
        if (check && process.ExitCode != 0)
        {
            Assert.Fail($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
        }
        return (process.ExitCode, output.Result);
    }
}
