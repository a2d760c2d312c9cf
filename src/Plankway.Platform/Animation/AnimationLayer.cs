namespace Plankway.Platform.Animation;

/// <summary>
/// One layer of a controller: its own states and transitions, a default weight, which bones it may
/// move (<see cref="Mask"/>: bone paths, each with everything below it; empty means every bone) and
/// how it goes onto the layers below. Layer 0 is the base pose; an upper layer such as a
/// carrying layer moves only its masked bones, by its weight.
/// </summary>
public sealed class AnimationLayer
{
    private readonly AnimationState[] _states;
    private readonly AnimationTransition[] _transitions;
    private readonly string[] _mask;

    public AnimationLayer(
        string name,
        IReadOnlyList<AnimationState> states,
        IReadOnlyList<AnimationTransition>? transitions = null,
        string? defaultState = null,
        float weight = 1f,
        LayerBlending blending = LayerBlending.Override,
        IReadOnlyList<string>? mask = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(states);
        if (states.Count == 0)
        {
            throw new ArgumentException($"Layer '{name}' needs at least one state.", nameof(states));
        }
        if (!float.IsFinite(weight) || weight < 0f || weight > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"Layer '{name}' needs a weight from 0 to 1.");
        }
        _states = new AnimationState[states.Count];
        for (var i = 0; i < _states.Length; i++)
        {
            var state = states[i] ?? throw new ArgumentException($"Layer '{name}' has an empty state at {i}.", nameof(states));
            if (state.Name == AnimationTransition.AnyState)
            {
                throw new ArgumentException($"Layer '{name}': '{AnimationTransition.AnyState}' is kept for transitions from any state.", nameof(states));
            }
            for (var j = 0; j < i; j++)
            {
                if (_states[j].Name == state.Name)
                {
                    throw new ArgumentException($"Layer '{name}' has two states named '{state.Name}'.", nameof(states));
                }
            }
            _states[i] = state;
        }
        Name = name;
        Weight = weight;
        Blending = blending;
        DefaultStateIndex = defaultState is null ? 0 : IndexOfState(defaultState);
        if (DefaultStateIndex < 0)
        {
            throw new ArgumentException($"Layer '{name}' has no default state '{defaultState}'.", nameof(defaultState));
        }

        var count = transitions?.Count ?? 0;
        _transitions = new AnimationTransition[count];
        var any = new List<CompiledTransition>();
        var from = new List<CompiledTransition>[_states.Length];
        for (var i = 0; i < count; i++)
        {
            var t = transitions![i] ?? throw new ArgumentException($"Layer '{name}' has an empty transition at {i}.", nameof(transitions));
            _transitions[i] = t;
            var source = t.IsFromAnyState ? -1 : StateOrThrow(t.From, t);
            var target = StateOrThrow(t.To, t);
            var notFrom = new int[t.NotFrom.Count];
            for (var j = 0; j < notFrom.Length; j++)
            {
                notFrom[j] = StateOrThrow(t.NotFrom[j], t);
            }
            var compiled = new CompiledTransition(t, source, target, notFrom);
            if (source < 0)
            {
                any.Add(compiled);
            }
            else
            {
                (from[source] ??= new List<CompiledTransition>()).Add(compiled);
            }
        }
        AnyStateTransitions = any.ToArray();
        TransitionsFrom = new CompiledTransition[_states.Length][];
        for (var i = 0; i < _states.Length; i++)
        {
            TransitionsFrom[i] = from[i]?.ToArray() ?? [];
        }

        _mask = mask is null ? [] : new string[mask.Count];
        for (var i = 0; i < _mask.Length; i++)
        {
            _mask[i] = mask![i] is { Length: > 0 } path ? path : throw new ArgumentException($"Layer '{name}' has an empty bone path in its mask.", nameof(mask));
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimationState> States => _states;

    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    public int DefaultStateIndex { get; }

    public AnimationState DefaultState => _states[DefaultStateIndex];

    /// <summary>The weight an animator starts this layer with.</summary>
    public float Weight { get; }

    public LayerBlending Blending { get; }

    /// <summary>The bones this layer moves, each with everything below it; empty means every bone.</summary>
    public IReadOnlyList<string> Mask => _mask;

    /// <summary>Transitions from any state, in the order written; they are tried before the current state's own.</summary>
    internal CompiledTransition[] AnyStateTransitions { get; }

    /// <summary>Each state's own transitions, in the order written.</summary>
    internal CompiledTransition[][] TransitionsFrom { get; }

    /// <summary>The controller this layer was given to; a layer belongs to one.</summary>
    internal AnimationStateMachine? Machine { get; set; }

    internal int[] StateBlendParameters { get; set; } = [];

    internal AnimationState GetState(int index) => _states[index];

    internal int StateCount => _states.Length;

    public int IndexOfState(string stateName)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            if (_states[i].Name == stateName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether the mask lets this layer move the bone at this path.</summary>
    public bool Moves(string bonePath)
    {
        if (_mask.Length == 0)
        {
            return true;
        }
        foreach (var entry in _mask)
        {
            if (bonePath == entry || (bonePath.Length > entry.Length && bonePath[entry.Length] == '/' && bonePath.StartsWith(entry, StringComparison.Ordinal)))
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => Name;

    private int StateOrThrow(string state, AnimationTransition t)
    {
        var index = IndexOfState(state);
        return index >= 0 ? index : throw new ArgumentException($"Layer '{Name}': the transition {t} names no state '{state}'.");
    }
}
