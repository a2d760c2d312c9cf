using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// One method call a <see cref="UIEvent"/> makes, set up in data: a public method of a component on
/// <see cref="Target"/>, with no argument, one constant argument (exactly one of <see cref="Bool"/>,
/// <see cref="Int"/>, <see cref="Float"/>, <see cref="String"/>), or, on an event that carries a value,
/// the event's value (<see cref="Dynamic"/>). In a template:
/// <code>{ "Target": "@item", "Component": "SliderUIConfig", "Method": "AddSubtract", "Bool": true }</code>
/// The method is looked up on first use and kept; a call that cannot be bound logs one error and is skipped.
/// </summary>
public sealed class UICall
{
    /// <summary>The object whose component is called ("@id" in a template).</summary>
    public SceneObject? Target { get; set; }

    /// <summary>
    /// The component's class name (or a base class's name, or the full name); "SceneObject" calls the
    /// object itself (SetActive); empty takes the first component that has the method.
    /// </summary>
    public string Component { get; set; } = "";

    /// <summary>A public instance method's name.</summary>
    public string Method { get; set; } = "";

    public bool? Bool { get; set; }

    /// <summary>A whole-number argument; a method taking a float gets it as a float.</summary>
    public int? Int { get; set; }

    public float? Float { get; set; }

    public string? String { get; set; }

    /// <summary>Pass the event's value (a slider's new value, a toggle's state, an input's text) to the method.</summary>
    public bool Dynamic { get; set; }

    [field: NonSerialized]
    internal UICallBinding? Binding { get; set; }

    /// <summary>Set once binding has failed and been reported, so the error is logged once.</summary>
    [field: NonSerialized]
    internal bool Failed { get; set; }

    /// <summary>Forget the binding, after changing the target or method in code.</summary>
    public void Rebind()
    {
        Binding = null;
        Failed = false;
    }

    public override string ToString() =>
        $"{Target?.Name ?? "(no target)"} {(Component.Length == 0 ? "" : Component + ".")}{(Method.Length == 0 ? "(no method)" : Method)}";
}
