using System.Globalization;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// A sign on the course: a coloured panel with a symbol and a number on it. It only dresses the
/// course; passing it changes no stack and raises nothing.
/// </summary>
public class Modifier : Behaviour
{
    public Color color = Color.White;

    public int modifierValue;

    /// <summary>Written in front of the number, with nothing between them ("×" and 2 read "×2").</summary>
    public string symbol = "";

    public Text3D? modifierText;

    /// <summary>The panel; its own material takes <see cref="color"/>.</summary>
    public MeshRenderer? meshRenderer;

    protected override void OnBeforeFirstFrame() => Initialize();

    private void Initialize()
    {
        if (meshRenderer is not null)
        {
            meshRenderer.Material.Color = color;
        }
        if (modifierText is not null)
        {
            modifierText.Text = symbol + modifierValue.ToString(CultureInfo.InvariantCulture);
        }
    }
}
