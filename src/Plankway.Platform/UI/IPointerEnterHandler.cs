namespace Plankway.Platform.UI;

/// <summary>Told when the pointer comes over this object (or a raycast target below it).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(UIPointerEvent pointer);
}
