using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// Settings for a whole subtree: an alpha that multiplies every graphic below (groups inside groups
/// multiply too), whether its widgets can be used, and whether its graphics catch the pointer at all
/// (off: clicks pass through to whatever is behind).
/// <para>The group's alpha is not an alpha-tween target: an alpha tween on the object already fades
/// every graphic below it, and fading the group as well would square the fade. Tween it with a value tween.</para>
/// </summary>
public sealed class UIGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => LayoutInputs.Set(this, ref _alpha, float.IsNaN(value) ? _alpha : MathX.Clamp01(value));
    }

    /// <summary>Off: buttons, sliders, toggles and inputs below show disabled and ignore the pointer.</summary>
    public bool Interactable { get; set => LayoutInputs.Set(this, ref field, value); } = true;

    /// <summary>Off: nothing below can be hit; the pointer reaches what lies behind.</summary>
    public bool BlocksRaycasts { get; set => LayoutInputs.Set(this, ref field, value); } = true;

    protected internal override void OnEnabled() => LayoutInputs.Switched(this);

    protected internal override void OnDisabled() => LayoutInputs.Switched(this);
}
