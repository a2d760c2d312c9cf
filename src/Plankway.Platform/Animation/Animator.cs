using Plankway.Platform.Scene;

namespace Plankway.Platform.Animation;

/// <summary>
/// Plays an animation controller (<see cref="Controller"/>) on the bones below its object: the game
/// sets triggers, bools, floats, layer weights and the playback speed; the animator moves through
/// the controller's states and poses the bones.
/// <para>
/// When: in its every-frame work, by the frame's game time times <see cref="Speed"/> (paused games
/// stand still). What the game set before that point of the frame (in physics steps, trigger
/// callbacks, or the frame work of components that ran before the animator) shows this frame; what it
/// sets after (later components, routines, delayed calls, tweens) shows next frame, never lost.
/// Bones are read back as posed from the animator's frame work on, so cameras following a bone in
/// their after-frame work see this frame's pose.
/// </para>
/// <para>
/// Triggers stay set until a transition that tests them fires (or <see cref="ResetTrigger"/>); a
/// trigger that no transition of the current state can use waits. A transition into the state
/// already playing fires "in place": it clears its triggers but does not start the state over, unless
/// it is marked to restart. One evaluation lets each layer take at most one transition, and a trigger
/// may fire a transition in each layer before it is cleared.
/// </para>
/// <para>
/// Each animator keeps its own parameters, states and times; a copy made with
/// <see cref="Scene.Scene.Create(SceneObject, SceneObject?)"/> starts from the controller's defaults
/// (its <see cref="Speed"/> is copied). Bones are found by path once, on the first evaluation, with
/// one warning naming any that are missing; the pose they had then is the rest pose for properties
/// the playing clips do not move. Playing allocates nothing.
/// </para>
/// </summary>
public sealed partial class Animator : Component
{
    private AnimationStateMachine? _controller;
    private float _speed = 1f;

    [NonSerialized]
    private AnimationStateMachine? _builtFor;

    [NonSerialized]
    private float[] _values = [];

    [NonSerialized]
    private bool[] _clearAfterEvaluation = [];

    [NonSerialized]
    private LayerPlayback[] _layers = [];

    [NonSerialized]
    private HashSet<(WarningKind, string, int)>? _warned;

    /// <summary>The controller played; changing it starts over from the new one's defaults.</summary>
    public AnimationStateMachine? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }
            _controller = value;
            _builtFor = null;
        }
    }

    /// <summary>Playback speed: 1 is as authored, 1.2 plays everything (fades too) a fifth faster. Never below 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public int LayerCount => Ready() ? _layers.Length : 0;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var index = ParameterIndex(name, ParameterKind.Trigger);
        if (index >= 0)
        {
            _values[index] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        var index = ParameterIndex(name, ParameterKind.Trigger);
        if (index >= 0)
        {
            _values[index] = 0f;
        }
    }

    public void SetBool(string name, bool value)
    {
        var index = ParameterIndex(name, ParameterKind.Bool);
        if (index >= 0)
        {
            _values[index] = value ? 1f : 0f;
        }
    }

    /// <summary>A bool parameter, or whether a trigger is set; false for a name the controller does not have.</summary>
    public bool GetBool(string name)
    {
        var index = ParameterIndex(name, null);
        return index >= 0 && _builtFor!.GetParameter(index).Kind != ParameterKind.Float && _values[index] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        var index = ParameterIndex(name, ParameterKind.Float);
        if (index < 0)
        {
            return;
        }
        if (float.IsFinite(value))
        {
            _values[index] = value;
        }
        else if (FirstTime(WarningKind.BadValue, name))
        {
            Scene!.Log.Warning($"{Owner.Name}: animation float '{name}' was set to {value}; it keeps {_values[index]}");
        }
    }

    /// <summary>A float parameter; 0 for a name the controller does not have.</summary>
    public float GetFloat(string name)
    {
        var index = ParameterIndex(name, null);
        return index >= 0 && _builtFor!.GetParameter(index).Kind == ParameterKind.Float ? _values[index] : 0f;
    }

    /// <summary>How strongly a layer goes onto the ones below it, 0 to 1 (clamped). Layer 0 goes onto the rest pose.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (CheckLayer(layer))
        {
            _layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        }
    }

    public float GetLayerWeight(int layer) => CheckLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>The name of the state a layer plays (the one it fades to, during a fade); "" without a controller.</summary>
    public string CurrentStateName(int layer = 0) =>
        CheckLayer(layer) ? _builtFor!.GetLayer(layer).GetState(_layers[layer].Current).Name : "";

    /// <summary>Whether a layer is cross-fading into its current state.</summary>
    public bool IsInTransition(int layer = 0) => CheckLayer(layer) && _layers[layer].IsFading;

    /// <summary>Cycles of the current state played: 0.5 is half way, 1 the end of a one-shot, 2.5 half way through a loop's third cycle.</summary>
    public float GetNormalizedTime(int layer = 0) => CheckLayer(layer) ? (float)_layers[layer].Time : 0f;

    /// <summary>Jumps a layer to a state at once, with no fade (a pose for a menu, a test, a respawn).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer))
        {
            return;
        }
        var index = _builtFor!.GetLayer(layer).IndexOfState(state);
        if (index < 0)
        {
            if (FirstTime(WarningKind.UnknownState, state))
            {
                Scene!.Log.Warning($"{Owner.Name}: the animation controller '{_builtFor.Name}' has no state '{state}' in layer {layer}");
            }
            return;
        }
        var playback = _layers[layer];
        if (playback.Current != index)
        {
            playback.Previous = playback.Current;
        }
        playback.Current = index;
        playback.Time = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0f;
        playback.EndFade();
    }

    protected internal override void OnEveryFrame()
    {
        var scene = Scene;
        if (scene is not null)
        {
            Evaluate(scene.Clock.FrameTime);
        }
    }

    protected internal override void OnCloned()
    {
        // A copy plays on its own: it builds its parameters and finds its own bones on first use.
        _builtFor = null;
        _values = [];
        _clearAfterEvaluation = [];
        _layers = [];
        _warned = null;
        _rig = null;
        _result = null;
        _fadeFrom = null;
        _layerPose = null;
        _played = [];
    }

    /// <summary>Builds the per-animator state for the controller, once per controller.</summary>
    private bool Ready()
    {
        if (_controller is null)
        {
            return false;
        }
        if (ReferenceEquals(_builtFor, _controller))
        {
            return true;
        }
        var machine = _controller;
        _values = new float[machine.ParameterCount];
        _clearAfterEvaluation = new bool[machine.ParameterCount];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = machine.GetParameter(i).DefaultValue;
        }
        _layers = new LayerPlayback[machine.LayerCount];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new LayerPlayback(machine.GetLayer(i));
        }
        _builtFor = machine;
        return true;
    }

    /// <summary>The index of a parameter of this kind (any kind for null), or -1 with a warning the first time.</summary>
    private int ParameterIndex(string name, ParameterKind? kind)
    {
        if (!Ready())
        {
            if (FirstTime(WarningKind.NoController, ""))
            {
                Scene!.Log.Warning($"{Owner.Name}: the animator has no controller; its parameters are ignored");
            }
            return -1;
        }
        var index = _builtFor!.IndexOfParameter(name);
        if (index < 0)
        {
            if (FirstTime(WarningKind.UnknownParameter, name))
            {
                Scene!.Log.Warning($"{Owner.Name}: the animation controller '{_builtFor.Name}' has no parameter '{name}'");
            }
            return -1;
        }
        var actual = _builtFor.GetParameter(index).Kind;
        if (kind is { } wanted && actual != wanted)
        {
            if (FirstTime(WarningKind.WrongKind, name))
            {
                Scene!.Log.Warning($"{Owner.Name}: animation parameter '{name}' is a {actual}, not a {wanted}; it was not set");
            }
            return -1;
        }
        return index;
    }

    private bool CheckLayer(int layer)
    {
        if (!Ready())
        {
            return false;
        }
        if ((uint)layer < (uint)_layers.Length)
        {
            return true;
        }
        if (FirstTime(WarningKind.UnknownLayer, "", layer))
        {
            Scene!.Log.Warning($"{Owner.Name}: the animation controller '{_builtFor!.Name}' has no layer {layer} (it has {_layers.Length})");
        }
        return false;
    }

    /// <summary>
    /// Whether a mistake is new for this animator and there is a log to tell: the game may repeat a
    /// mistake every frame, and neither the log nor the frame should pay for it each time.
    /// </summary>
    private bool FirstTime(WarningKind kind, string name, int number = 0)
    {
        if (Scene is null)
        {
            return false;
        }
        _warned ??= new HashSet<(WarningKind, string, int)>();
        return _warned.Add((kind, name ?? "", number));
    }

    private enum WarningKind
    {
        NoController,
        UnknownParameter,
        WrongKind,
        BadValue,
        UnknownLayer,
        UnknownState,
    }
}
