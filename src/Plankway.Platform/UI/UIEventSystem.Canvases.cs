using System.Numerics;

namespace Plankway.Platform.UI;

// The canvases of the scene: their drawing order and what lies under the pointer.
public sealed partial class UIEventSystem
{
    private readonly List<Canvas> _canvases = new(4);

    [NonSerialized]
    private int _nextRegistration;

    public int CanvasCount => _canvases.Count;

    /// <summary>Canvases in drawing order: the first is drawn first (bottom), the last on top.</summary>
    public Canvas GetCanvas(int index) => _canvases[index];

    /// <summary>The top-most raycast target under a pixel position (y up), with its canvas.</summary>
    public UIGraphic? Raycast(Vector2 pixels, out Canvas? canvas)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var hit = c.Raycast(c.ScreenToCanvas(pixels));
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }
        canvas.RegistrationIndex = _nextRegistration++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void SortCanvases()
    {
        // Insertion sort: a handful of canvases, nearly always in order already, and no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.RegistrationIndex < b.RegistrationIndex);
}
