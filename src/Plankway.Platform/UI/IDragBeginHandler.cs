namespace Plankway.Platform.UI;

/// <summary>Told when a press on this object has moved past the drag threshold.</summary>
public interface IDragBeginHandler
{
    void OnDragBegin(UIPointerEvent pointer);
}
