using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Rendering;

/// <summary>A line of text standing in the world, facing along its object's -Z (towards a camera behind it looking +Z).</summary>
public sealed class Text3D : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a capital letter in world units.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    protected internal override void OnEnabled() => Scene?.Rendering.Add(this);

    protected internal override void OnDisabled() => Scene?.Rendering.Remove(this);
}
