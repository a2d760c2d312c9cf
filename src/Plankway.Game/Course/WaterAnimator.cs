using System.Numerics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Scrolls the water: every physics step the main texture of its object's material slides by the
/// step length times the speeds. The offsets keep growing; the texture repeats, so no wrap is needed.
/// </summary>
public class WaterAnimator : Behaviour
{
    /// <summary>Offset change per second along u.</summary>
    public float speedX = 0.1f;

    /// <summary>Offset change per second along v.</summary>
    public float speedY = 0.1f;

    [NonSerialized]
    private float curX;

    [NonSerialized]
    private float curY;

    [NonSerialized]
    private Material? _material;

    protected override void OnBeforeFirstFrame()
    {
        var renderer = Get<MeshRenderer>();
        if (renderer is null)
        {
            Log.Error($"{this}: needs a mesh renderer on its object; the water stands still.");
            return;
        }
        _material = renderer.Material;
        var offset = _material.MainTextureOffset;
        curX = offset.X;
        curY = offset.Y;
    }

    protected override void OnPhysicsStep()
    {
        if (_material is null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        curX += dt * speedX;
        curY += dt * speedY;
        _material.SetTextureOffset(Material.MainTextureProperty, new Vector2(curX, curY));
    }
}
