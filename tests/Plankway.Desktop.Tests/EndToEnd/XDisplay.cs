using System.Diagnostics;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The X display a window test drives: a virtual server of its own when Xvfb is installed (so no other
/// window can sit under the pointer), else the display the tests run under. Its own server is stopped
/// on dispose.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process? _server;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The DISPLAY value, ":3".</summary>
    public string Name { get; }

    public bool IsOwn => _server is not null;

    /// <summary>A display to drive, or null with the reason when there is none.</summary>
    public static XDisplay? Open(out string? problem, string screenSize = "1280x1024")
    {
        problem = null;
        var xvfb = DesktopRequirements.FindProgram("Xvfb");
        if (xvfb is not null)
        {
            var own = StartOwn(xvfb, screenSize, out problem);
            if (own is not null)
            {
                return own;
            }
        }
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return new XDisplay(current, null);
        }
        problem ??= "no display: DISPLAY is not set and Xvfb is not installed";
        return null;
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }

    private static XDisplay? StartOwn(string xvfb, string screenSize, out string? problem)
    {
        problem = null;
        // -displayfd makes the server pick a free display itself and print its number when it is ready.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -noreset: an X server resets when its last client leaves, and a game or xdotool that connects
        // during the reset (a busy machine makes it long) fails to open the display.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", screenSize + "x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }
        var server = Process.Start(start);
        if (server is null)
        {
            problem = "Xvfb did not start";
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out var number))
        {
            problem = "Xvfb did not report a display within " + StartTimeout.TotalSeconds + " s";
            try
            {
                server.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            server.Dispose();
            return null;
        }
        return new XDisplay(":" + number, server);
    }
}
