namespace Plankway.Platform.UI;

/// <summary>Told every frame the pointer moves during a drag that began on this object; an object needs this handler to be dragged at all.</summary>
public interface IDragHandler
{
    void OnDrag(UIPointerEvent pointer);
}
