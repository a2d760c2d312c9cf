/*
 * Turns a list of parameters and a list of layers into a checked controller in which name
 * references have become array indexes. The constructor stores the parameters first, then walks
 * each layer and writes parameter indexes into its transitions and blended states, and claims the
 * layers last. A bad name, kind or duplicate therefore throws while the controller is being built,
 * and code that plays it can reach parameters by index. The index of a parameter or layer is its
 * position in the list passed in, so reordering either list changes the indexes.
 */
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

/// <summary>
/// An animation controller as data: its parameters (triggers, bools, floats) and its layers of states
/// and transitions. Read from <c>.controller</c> files (see <see cref="AnimationAssets"/>) and shared by
/// every <see cref="Animator"/> that plays it; each animator keeps its own parameter values, states
/// and times, so nothing here changes at run time.
/// </summary>
public sealed class AnimationStateMachine : ISharedAsset
{
    private readonly AnimationParameter[] _parameters;
    private readonly AnimationLayer[] _layers;
    /// <summary>
    /// Maps a name to its position in _parameters. Ordinal comparison makes names case-sensitive:
    /// "Speed" and "speed" are two parameters.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public AnimationStateMachine(string name, IReadOnlyList<AnimationParameter> parameters, IReadOnlyList<AnimationLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(layers);
        if (layers.Count == 0)
        {
            throw new ArgumentException($"Controller '{name}' needs at least one layer.", nameof(layers));
        }
        // Name and the parameter table must be filled before any layer is compiled, because
        // ParameterOfKind reads them for its lookups and its messages.
        Name = name;
        _parameters = new AnimationParameter[parameters.Count];
        for (var i = 0; i < _parameters.Length; i++)
        {
            var p = parameters[i] ?? throw new ArgumentException($"Controller '{name}' has an empty parameter at {i}.", nameof(parameters));
            if (string.IsNullOrEmpty(p.Name) || !float.IsFinite(p.DefaultValue))
            {
                throw new ArgumentException($"Controller '{name}': parameter {i} needs a name and a finite default.", nameof(parameters));
            }
            if (!_parameterIndex.TryAdd(p.Name, i))
            {
                throw new ArgumentException($"Controller '{name}' has two parameters named '{p.Name}'.", nameof(parameters));
            }
            // Triggers start cleared whatever the default says; bools are 1 or 0.
            _parameters[i] = p.Kind switch
            {
                ParameterKind.Trigger => p with { DefaultValue = 0f },
                ParameterKind.Bool => p with { DefaultValue = p.DefaultValue != 0f ? 1f : 0f },
                _ => p,
            };
        }

        _layers = new AnimationLayer[layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = layers[i] ?? throw new ArgumentException($"Controller '{name}' has an empty layer at {i}.", nameof(layers));
            // Machine stays null until the last loop below, so it can't reveal a layer listed
            // twice in this call. The search through the i slots already filled catches that case.
            if (layer.Machine is not null || Array.IndexOf(_layers, layer, 0, i) >= 0)
            {
                throw new ArgumentException($"Layer '{layer.Name}' already belongs to a controller.", nameof(layers));
            }
            Compile(layer);
            _layers[i] = layer;
        }
        // Layers are claimed only once all of them have compiled. If one throws, none is left
        // marked as owned, and they can still be given to another controller.
        foreach (var layer in _layers)
        {
            layer.Machine = this;
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;

    public IReadOnlyList<AnimationLayer> Layers => _layers;

    public int LayerCount => _layers.Length;

    public int ParameterCount => _parameters.Length;

    /// <summary>The index of a parameter by name, or -1.</summary>
    public int IndexOfParameter(string name) => name is not null && _parameterIndex.TryGetValue(name, out var index) ? index : -1;

    /// <summary>The index of a layer by name, or -1.</summary>
    public int IndexOfLayer(string name)
    {
        // Goes from the first layer up, so if two layers share a name the lower index is returned.
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    internal AnimationParameter GetParameter(int index) => _parameters[index];

    internal AnimationLayer GetLayer(int index) => _layers[index];

    public override string ToString() => Name;

    private void Compile(AnimationLayer layer)
    {
        foreach (var t in layer.AnyStateTransitions)
        {
            CompileConditions(layer, t);
        }
        foreach (var list in layer.TransitionsFrom)
        {
            foreach (var t in list)
            {
                CompileConditions(layer, t);
            }
        }
        // One entry per state: the index of its blend parameter, or -1 when it has none. With
        // parameters Jump and Speed, a layer of an empty state and a state blended by Speed gives
        // -1, 1.
        var blendParameters = new int[layer.StateCount];
        for (var s = 0; s < blendParameters.Length; s++)
        {
            var state = layer.GetState(s);
            blendParameters[s] = -1;
            if (state.BlendParameter is { } parameter)
            {
                blendParameters[s] = ParameterOfKind(parameter, ParameterKind.Float, $"Layer '{layer.Name}', state '{state.Name}'");
            }
        }
        layer.StateBlendParameters = blendParameters;
    }

    private void CompileConditions(AnimationLayer layer, CompiledTransition t)
    {
        // Parameters runs parallel to the source transition's conditions: slot i holds the
        // parameter index for condition i, so the two must keep the same order.
        for (var i = 0; i < t.Parameters.Length; i++)
        {
            var condition = t.Source.Conditions[i];
            t.Parameters[i] = ParameterOfKind(condition.Parameter, condition.ParameterKind, $"Layer '{layer.Name}', transition {t.Source}");
        }
    }

    /// <summary>
    /// Resolves a name to its index and insists on an exact kind match, with no conversion between
    /// kinds. The where text only labels the exception with the layer and the state or transition
    /// at fault.
    /// </summary>
    private int ParameterOfKind(string parameter, ParameterKind kind, string where)
    {
        var index = IndexOfParameter(parameter);
        if (index < 0)
        {
            throw new ArgumentException($"{where} names no parameter '{parameter}' of controller '{Name}'.");
        }
        if (_parameters[index].Kind != kind)
        {
            throw new ArgumentException($"{where} tests '{parameter}' as a {kind}, but it is a {_parameters[index].Kind}.");
        }
        return index;
    }
}
