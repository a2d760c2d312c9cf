/*
 * Names the horizontal alignment choices: left, center and right.
 */
namespace Plankway.Platform.UI;

public enum UIHorizontalAlignment
{
    Left,
    Center,
    Right,
}
