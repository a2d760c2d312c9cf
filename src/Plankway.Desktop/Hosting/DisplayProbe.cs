using System.Net.Sockets;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// Asks whether the X server can be reached before raylib tries: raylib does not survive a failed start
/// of its window layer (it crashes instead of reporting), so a missing or unreachable display is caught
/// here and reported as a plain error. It only knocks on the server's socket and never speaks X itself:
/// a second X connection opened and closed just before the window layer makes its own now and then took
/// the process down, so the window layer's connection is the one and only.
/// </summary>
internal static class DisplayProbe
{
    private const int FirstTcpPort = 6000;

    public static bool TryReach(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "could not open a window: no display (DISPLAY is not set); run under a desktop or xvfb-run";
            return false;
        }
        if (!TryParse(display, out var host, out var number))
        {
            problem = $"could not open a window: DISPLAY={display} is not a display name like :0 or host:0";
            return false;
        }
        if (!Answers(host, number))
        {
            problem = $"could not open a window: the X display {display} does not answer";
            return false;
        }
        return true;
    }

    /// <summary>Splits "host:N.S" (host and screen optional; "unix" or nothing for this machine's socket).</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return rest.Length > 0 && int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    internal static bool Answers(string host, int number)
    {
        if (host.Length == 0 || host == "unix")
        {
            // Servers listen on the file socket, the abstract one of the same name, or both.
            var path = $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
        }
        if (number > ushort.MaxValue - FirstTcpPort)
        {
            return false;
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, FirstTcpPort + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
