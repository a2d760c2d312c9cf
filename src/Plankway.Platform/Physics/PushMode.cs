namespace Plankway.Platform.Physics;

/// <summary>How a push changes a body's velocity.</summary>
public enum PushMode
{
    /// <summary>A force acting for one physics step: the velocity changes by force / mass × step at the next step.</summary>
    Continuous,

    /// <summary>A kick: the velocity changes by force / mass at once.</summary>
    Impulse,
}
