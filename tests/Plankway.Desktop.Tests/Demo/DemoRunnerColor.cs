using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Tests.Demo;

/// <summary>
/// Paints one runner of the shared runner template: every part below whose material is named
/// <see cref="SkinMaterialName"/> gets one tinted copy, shared by all of that runner's parts so they still
/// draw in one batch.
/// </summary>
public sealed class DemoRunnerColor : Component
{
    public const string SkinMaterialName = "Skin";

    public Color Color { get; set; } = new(1f, 0.5f, 0.12f);

    protected override void OnActivated()
    {
        var renderers = new List<MeshRenderer>();
        Owner.GetAllInChildren(renderers, includeInactive: true);
        Material? tinted = null;
        foreach (var renderer in renderers)
        {
            if (renderer.SharedMaterial is { Name: SkinMaterialName } skin)
            {
                tinted ??= TintOf(skin);
                renderer.SharedMaterial = tinted;
            }
        }
    }

    private Material TintOf(Material skin)
    {
        var copy = skin.Clone();
        copy.Name = Owner.Name + " " + SkinMaterialName;
        copy.Color = Color;
        return copy;
    }
}
