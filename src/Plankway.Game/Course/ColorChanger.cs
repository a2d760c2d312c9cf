using System.Globalization;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Applies the level's colour theme when the level announces its colour index: either gives a model
/// the material of that index or gives a camera the background colour of that index.
/// </summary>
public class ColorChanger : Behaviour
{
    /// <summary>True: swap the material of <see cref="mesh"/>; false: set the background of <see cref="camera"/>.</summary>
    public bool is3dModel = true;

    [NonSerialized]
    public bool isCamera;

    /// <summary>One material per colour index.</summary>
    public Material[] materials = [];

    public MeshRenderer? mesh;

    /// <summary>One background colour per colour index.</summary>
    public Color[] colors = [];

    public Camera? camera;

    private readonly Action<int> _changeColor;

    public ColorChanger()
    {
        _changeColor = ChangeColor;
    }

    protected override void OnEnabled() => CustomEventManager.onColorChange += _changeColor;

    protected override void OnDisabled() => CustomEventManager.onColorChange -= _changeColor;

    // A shade this changer has no entry for leaves the old look and the race plays on as before: a slip
    // in the level data worth a warning, not an error.
    private void ChangeColor(int index)
    {
        if (is3dModel)
        {
            if (mesh is null)
            {
                return;
            }
            if (index < 0 || index >= materials.Length)
            {
                Log.Warning($"{this}: colour index {Text(index)} is outside its {Text(materials.Length)} materials; the model keeps its look.");
                return;
            }
            mesh.Material = materials[index];
        }
        else
        {
            if (camera is null)
            {
                return;
            }
            if (index < 0 || index >= colors.Length)
            {
                Log.Warning($"{this}: colour index {Text(index)} is outside its {Text(colors.Length)} colours; the background stays as it is.");
                return;
            }
            camera.BackgroundColor = colors[index];
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
