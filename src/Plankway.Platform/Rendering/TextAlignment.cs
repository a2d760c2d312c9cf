/*
 * Alignment choices for Text3D, which starts out with Center.
 */
namespace Plankway.Platform.Rendering;

public enum TextAlignment
{
    Center,
    Left,
    Right,
}
