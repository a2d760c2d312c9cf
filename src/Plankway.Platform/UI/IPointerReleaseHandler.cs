namespace Plankway.Platform.UI;

/// <summary>Told when the press that went down on this object ends, wherever the pointer is then (or when a drag of another object takes the press over).</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(UIPointerEvent pointer);
}
