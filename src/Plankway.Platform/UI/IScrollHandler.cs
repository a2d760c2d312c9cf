namespace Plankway.Platform.UI;

/// <summary>Told when the mouse wheel turns over this object (UIPointerEvent.ScrollDelta, positive away from the user).</summary>
public interface IScrollHandler
{
    void OnScroll(UIPointerEvent pointer);
}
