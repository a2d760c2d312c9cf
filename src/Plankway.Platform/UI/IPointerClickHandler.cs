namespace Plankway.Platform.UI;

/// <summary>Told when a press went down and came up on this object without a drag of another object in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UIPointerEvent pointer);
}
