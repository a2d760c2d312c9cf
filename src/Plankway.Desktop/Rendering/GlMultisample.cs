using Raylib_cs;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Turns multisampling off and on again around things that smooth their own edges: the screens (their
/// shapes are distance fields), 3D labels (coverage from the glyph atlas) and soft particles. Shading
/// those per sample bought nothing but cost a software renderer a good share of the frame. raylib has no
/// call for it, so the switch goes straight to GL (<see cref="GlLibrary"/>).
/// </summary>
internal static class GlMultisample
{
    private const uint Multisample = 0x809D;

    /// <summary>Draws what raylib's batch holds (with the current setting), then shades single-sampled.</summary>
    public static void Off()
    {
        Rlgl.DrawRenderBatchActive();
        GlLibrary.Disable(Multisample);
    }

    /// <summary>Draws what raylib's batch holds single-sampled, then goes back to multisampling.</summary>
    public static void On()
    {
        Rlgl.DrawRenderBatchActive();
        GlLibrary.Enable(Multisample);
    }
}
