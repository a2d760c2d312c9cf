using System.Numerics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Tests.Demo;

/// <summary>Drifts the water's texture a little every frame so the sea is never still.</summary>
public sealed class DemoWaterScroll : Component
{
    private MeshRenderer? _renderer;

    /// <summary>Texture repeats per second, along u and v.</summary>
    public Vector2 Speed { get; set; } = new(0.004f, 0.012f);

    protected override void OnBeforeFirstFrame() => _renderer = Owner.Get<MeshRenderer>();

    protected override void OnEveryFrame()
    {
        if (_renderer is null || Scene is null)
        {
            return;
        }
        // The renderer's own copy: the sea's look is not shared with anything else.
        var material = _renderer.Material;
        var offset = material.MainTextureOffset + Speed * Scene.Clock.FrameTime;
        // Wrap so that long sessions keep full float precision in the offset.
        offset = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
        material.MainTextureOffset = offset;
    }
}
