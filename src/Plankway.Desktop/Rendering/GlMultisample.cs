using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Turns multisampling off and on again around things that smooth their own edges: the screens (their
/// shapes are distance fields), 3D labels (coverage from the glyph atlas) and soft particles. Shading
/// those per sample bought nothing but cost a software renderer a good share of the frame. raylib has no
/// call for it, so the switch is taken from the GL library itself; where that is not found it does nothing.
/// </summary>
internal static unsafe class GlMultisample
{
    private const uint Multisample = 0x809D;

    private static readonly delegate* unmanaged<uint, void> GlEnable;
    private static readonly delegate* unmanaged<uint, void> GlDisable;

    static GlMultisample()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var library)
            && NativeLibrary.TryGetExport(library, "glEnable", out var enable)
            && NativeLibrary.TryGetExport(library, "glDisable", out var disable))
        {
            GlEnable = (delegate* unmanaged<uint, void>)enable;
            GlDisable = (delegate* unmanaged<uint, void>)disable;
        }
    }

    /// <summary>Draws what raylib's batch holds (with the current setting), then shades single-sampled.</summary>
    public static void Off()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlDisable != null)
        {
            GlDisable(Multisample);
        }
    }

    /// <summary>Draws what raylib's batch holds single-sampled, then goes back to multisampling.</summary>
    public static void On()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlEnable != null)
        {
            GlEnable(Multisample);
        }
    }
}
