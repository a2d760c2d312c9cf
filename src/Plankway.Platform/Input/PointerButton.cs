/*
 * Values 0 to 2 index InputState's three-slot button arrays directly.
 */
namespace Plankway.Platform.Input;

public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
