namespace Plankway.Platform.Animation;

/// <summary>What a transition condition asks of its parameter.</summary>
public enum ConditionKind
{
    /// <summary>The trigger is set; firing the transition clears it.</summary>
    Trigger,

    /// <summary>The bool parameter equals the condition's value (1 for true, 0 for false).</summary>
    BoolEquals,

    /// <summary>The float parameter is above the condition's value.</summary>
    FloatGreater,

    /// <summary>The float parameter is below the condition's value.</summary>
    FloatLess,
}
