namespace Plankway.Platform.UI;

/// <summary>Told when the press of a drag ends.</summary>
public interface IDragEndHandler
{
    void OnDragEnd(UIPointerEvent pointer);
}
