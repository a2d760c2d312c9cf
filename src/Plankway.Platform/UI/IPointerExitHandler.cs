namespace Plankway.Platform.UI;

/// <summary>Told when the pointer leaves this object, or the object stops being hit.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(UIPointerEvent pointer);
}
