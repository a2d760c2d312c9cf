namespace Plankway.Platform.Animation;

/// <summary>How a layer's pose goes onto the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>The layer's pose replaces the pose below on the bones it animates, by the layer weight.</summary>
    Override,

    /// <summary>The layer's difference from the rig's rest pose is added on top of the pose below, by the layer weight.</summary>
    Additive,
}
