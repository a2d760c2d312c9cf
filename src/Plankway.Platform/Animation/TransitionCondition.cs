namespace Plankway.Platform.Animation;

/// <summary>One test a transition makes of a parameter; a transition fires when all of its tests hold.</summary>
public sealed record TransitionCondition(string Parameter, ConditionKind Kind, float Value = 0f)
{
    public static TransitionCondition Trigger(string trigger) => new(trigger, ConditionKind.Trigger);

    public static TransitionCondition BoolIs(string parameter, bool value) => new(parameter, ConditionKind.BoolEquals, value ? 1f : 0f);

    public static TransitionCondition Greater(string parameter, float value) => new(parameter, ConditionKind.FloatGreater, value);

    public static TransitionCondition Less(string parameter, float value) => new(parameter, ConditionKind.FloatLess, value);

    /// <summary>The parameter kind this test reads.</summary>
    public ParameterKind ParameterKind => Kind switch
    {
        ConditionKind.Trigger => ParameterKind.Trigger,
        ConditionKind.BoolEquals => ParameterKind.Bool,
        _ => ParameterKind.Float,
    };
}
