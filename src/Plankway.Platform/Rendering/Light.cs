/*
 * Holds a directional light's colour and strength, and lists itself in its scene's RenderWorld
 * while enabled; without a scene, both hooks do nothing.
 */
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Rendering;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnabled() => Scene?.Rendering.Add(this);

    protected internal override void OnDisabled() => Scene?.Rendering.Remove(this);
}
