using System.Numerics;
using System.Runtime.InteropServices;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the whole screen: canvas units are reference units scaled
/// so that the reference rectangle (1080 x 1920, portrait, by default) fits the screen
/// (<see cref="Scale"/> = min(screen width / reference width, screen height / reference height));
/// the extra space of a wider or taller screen is the anchors' to share out. Canvas units run from
/// the screen's bottom-left corner with y up, like input and placements; the painter gets screen
/// pixels with y down (<see cref="DrawItems"/>).
/// <para>Canvases draw in <see cref="SortingOrder"/> (higher on top, then later-enabled on top) and the
/// pointer meets the top-most first. A canvas below another canvas is laid out and drawn as part of it.</para>
/// </summary>
public sealed partial class Canvas : Component
{
    // Swapped with the lists of the layout before, which a new layout copies what it keeps from.
    [NonSerialized]
    private List<UIDrawItem> _draw = new(64);

    [NonSerialized]
    private List<HitTarget> _hits = new(32);

    [NonSerialized]
    private UIEventSystem? _system;

    public float ReferenceWidth { get; set => LayoutInputs.Set(this, ref field, value); } = 1080f;

    public float ReferenceHeight { get; set => LayoutInputs.Set(this, ref field, value); } = 1920f;

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    [field: NonSerialized]
    public float Scale { get; private set; } = 1f;

    /// <summary>Width of the screen in canvas units, from the last layout.</summary>
    [field: NonSerialized]
    public float Width { get; private set; }

    /// <summary>Height of the screen in canvas units, from the last layout.</summary>
    [field: NonSerialized]
    public float Height { get; private set; }

    [field: NonSerialized]
    public int ScreenWidth { get; private set; }

    [field: NonSerialized]
    public int ScreenHeight { get; private set; }

    /// <summary>What to paint, in order (later on top), from the last layout.</summary>
    public ReadOnlySpan<UIDrawItem> DrawItems => CollectionsMarshal.AsSpan(_draw);

    /// <summary>The font metrics of this canvas's scene (<see cref="UIEventSystem.TextMeasurer"/>).</summary>
    public ITextMeasurer TextMeasurer => _system?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    /// <summary>True when this canvas sits below another one and is laid out as part of it.</summary>
    public bool IsNested => Owner.Parent?.GetInParent<Canvas>() is not null;

    internal int RegistrationIndex { get; set; }

    /// <summary>A pixel position (y up, as input reports it) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => Scale == 0f ? pixels : pixels / Scale;

    /// <summary>The top-most raycast target under a point in canvas units, or null.</summary>
    public UIGraphic? Raycast(Vector2 canvasPoint)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Rect.Contains(canvasPoint) && (!h.HasClip || h.Clip.Contains(canvasPoint)) && h.Graphic.IsActiveAndEnabled && h.Graphic.RaycastTarget)
            {
                return h.Graphic;
            }
        }
        return null;
    }

    protected internal override void OnEnabled()
    {
        if (Scene is null || IsNested)
        {
            return;
        }
        _system = UIEventSystem.GetOrCreate(Scene);
        _system.Register(this);
    }

    protected internal override void OnDisabled()
    {
        _system?.Unregister(this);
        _draw.Clear();
        _hits.Clear();
        ForgetLayout();
    }

    /// <summary>After the tweens of the frame, so the painter sees where they left things.</summary>
    protected internal override void OnAfterFrame()
    {
        if (_system is null)
        {
            return;
        }
        if (!_system.IsAlive && Scene is not null)
        {
            // The event system's object was destroyed: a new one takes this canvas on.
            _system = UIEventSystem.GetOrCreate(Scene);
            _system.Register(this);
        }
        UpdateLayoutForPainter();
    }

    private readonly record struct HitTarget(UIGraphic Graphic, UIRectangle Rect, UIRectangle Clip, bool HasClip);
}
