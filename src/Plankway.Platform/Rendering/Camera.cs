using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Rendering;

/// <summary>A viewpoint: the scene is drawn from the main camera (the first enabled one tagged "MainCamera", else the first enabled).</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 400f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.98f);

    protected internal override void OnEnabled() => Scene?.Rendering.Add(this);

    protected internal override void OnDisabled() => Scene?.Rendering.Remove(this);
}
