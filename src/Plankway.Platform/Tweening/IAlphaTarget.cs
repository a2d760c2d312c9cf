namespace Plankway.Platform.Tweening;

/// <summary>
/// A component whose see-through-ness an alpha tween can change: UI images and anything else that
/// draws with a colour. Mesh renderers and 3D text are faded without it.
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
