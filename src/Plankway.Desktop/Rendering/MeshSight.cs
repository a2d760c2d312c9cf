namespace Plankway.Desktop.Rendering;

/// <summary>What becomes of a mesh renderer in a frame (<see cref="DrawKey.Classify"/>).</summary>
internal enum MeshSight
{
    /// <summary>No geometry to draw: no mesh, or an empty one.</summary>
    Nothing,

    /// <summary>Outside the view volume.</summary>
    Culled,

    /// <summary>Drawn in the opaque pass, batched with others of its key.</summary>
    Opaque,

    /// <summary>Drawn one by one with the see-through things, farthest first.</summary>
    Blended,
}
