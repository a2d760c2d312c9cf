using System.Numerics;

namespace Plankway.Platform.Input;

/// <summary>One finger on the screen this frame; positions in pixels with y growing upwards.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
