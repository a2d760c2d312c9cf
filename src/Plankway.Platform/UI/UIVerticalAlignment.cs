/*
 * Chooses where UIText stacks its lines within its rectangle's height.
 */
namespace Plankway.Platform.UI;

public enum UIVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
