namespace Plankway.Platform.Animation;

/// <summary>The kinds of values an animation controller's transitions test.</summary>
public enum ParameterKind
{
    /// <summary>Set by the game, cleared by the transition it fires (or by a reset).</summary>
    Trigger,

    Bool,

    Float,
}
