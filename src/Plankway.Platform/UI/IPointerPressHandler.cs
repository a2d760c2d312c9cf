namespace Plankway.Platform.UI;

/// <summary>Told when the primary button or the first finger goes down on this object.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(UIPointerEvent pointer);
}
