using System.Runtime.InteropServices;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// Asks the X server whether a window can be had before raylib tries: raylib does not survive a failed
/// start of its window layer (it crashes instead of reporting), so a missing or unreachable display is
/// caught here and reported as a plain error.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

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
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                problem = $"could not open a window: the X display {display} does not answer";
                return false;
            }
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"could not open a window: the X11 library ({X11}) is not installed";
            return false;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
