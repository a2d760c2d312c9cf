using System.Runtime.InteropServices;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib has no wrapper for, taken from the GL library itself. Where the library or
/// a call is not found, the call does nothing: each of them only makes drawing cheaper, or a captured
/// picture truer.
/// </summary>
internal static unsafe class GlLibrary
{
    private static readonly delegate* unmanaged<uint, void> GlEnable;
    private static readonly delegate* unmanaged<uint, void> GlDisable;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> GlBlitFramebuffer;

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
        if (NativeLibrary.TryGetExport(library, "glBlitFramebuffer", out var blit))
        {
            GlBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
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

    /// <summary>
    /// Copies the colour of the bound read framebuffer onto the bound draw framebuffer, same size, one
    /// to one (averaging the samples when the source is multisampled); false when the call is missing.
    /// </summary>
    public static bool BlitColour(int width, int height)
    {
        const uint colourBuffer = 0x4000;
        const uint nearest = 0x2600;
        if (GlBlitFramebuffer == null)
        {
            return false;
        }
        GlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, colourBuffer, nearest);
        return true;
    }
}
