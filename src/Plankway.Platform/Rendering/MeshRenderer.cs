using Plankway.Platform.Scene;

namespace Plankway.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    public Mesh? Mesh { get; set; } = Rendering.Mesh.Cube;

    /// <summary>The material as configured, shared with every copy of the template.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: made from the shared one the first time it is asked for, so changing it leaves other copies alone.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial?.Clone() ?? new Material();
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set => SharedMaterial = value;
    }

    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>
    /// Each copy of this renderer gets its own material when it is copied, for templates whose copies are
    /// recoloured one by one: the material is then made with the copy (ahead of time, when the copies are
    /// prepared ahead) rather than when the colour is set.
    /// </summary>
    public bool OwnMaterialPerCopy { get; set; }

    protected internal override void OnEnabled() => Scene?.Rendering.Add(this);

    protected internal override void OnDisabled() => Scene?.Rendering.Remove(this);

    protected internal override void OnCloned()
    {
        _ownsMaterial = false;
        if (OwnMaterialPerCopy)
        {
            _ = Material;
        }
    }
}
