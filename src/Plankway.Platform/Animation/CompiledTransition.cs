namespace Plankway.Platform.Animation;

/// <summary>A transition with its states and parameters looked up once, so evaluating it compares numbers only.</summary>
internal sealed class CompiledTransition
{
    public CompiledTransition(AnimationTransition source, int from, int to, int[] notFrom)
    {
        Source = source;
        From = from;
        To = to;
        NotFrom = notFrom;
        Parameters = new int[source.Conditions.Count];
        Kinds = new ConditionKind[Parameters.Length];
        Values = new float[Parameters.Length];
        for (var i = 0; i < Parameters.Length; i++)
        {
            Kinds[i] = source.Conditions[i].Kind;
            Values[i] = source.Conditions[i].Value;
        }
    }

    public AnimationTransition Source { get; }

    /// <summary>The state it leaves; -1 for any state.</summary>
    public int From { get; }

    public int To { get; }

    public int[] NotFrom { get; }

    /// <summary>The controller's parameter index of each condition, filled in by the controller.</summary>
    public int[] Parameters { get; }

    public ConditionKind[] Kinds { get; }

    public float[] Values { get; }

    public bool Leaves(int state)
    {
        if (From >= 0)
        {
            return From == state;
        }
        for (var i = 0; i < NotFrom.Length; i++)
        {
            if (NotFrom[i] == state)
            {
                return false;
            }
        }
        return true;
    }
}
