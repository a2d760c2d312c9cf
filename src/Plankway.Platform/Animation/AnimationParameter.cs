namespace Plankway.Platform.Animation;

/// <summary>A named value of a controller that the game sets and transitions test. Bools are 1 or 0.</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float DefaultValue = 0f);
