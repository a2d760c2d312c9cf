using System.Runtime.InteropServices;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib has no wrapper for, taken from the GL library itself. Where the library or
/// a call is not found, the call does nothing: each of them only makes drawing cheaper.
/// </summary>
internal static unsafe class GlLibrary
{
    private static readonly delegate* unmanaged<uint, void> GlEnable;
    private static readonly delegate* unmanaged<uint, void> GlDisable;

    static GlLibrary()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, "glEnable", out var enable)
            && NativeLibrary.TryGetExport(library, "glDisable", out var disable))
        {
            GlEnable = (delegate* unmanaged<uint, void>)enable;
            GlDisable = (delegate* unmanaged<uint, void>)disable;
        }
    }

    public static void Enable(uint capability)
    {
        if (GlEnable != null)
        {
            GlEnable(capability);
        }
    }

    public static void Disable(uint capability)
    {
        if (GlDisable != null)
        {
            GlDisable(capability);
        }
    }
}
