/*
 * Turns a UICall set up in data into a delegate that can be run again and again without another
 * lookup. Resolve checks the call's settings, picks the object or component to call, and hands
 * each candidate to TryBind, which searches its public methods and builds the delegate through
 * MakeConstant or MakeDynamic. UIEventBase.Bind asks for this on first use and keeps the result on
 * the call, or logs the error text when the result is null. The events test IsInstanceAlive before
 * they run the delegate.
 */
using System.Reflection;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>A <see cref="UICall"/> made into a delegate, once.</summary>
internal sealed class UICallBinding
{
    /// <summary>
    /// Both makers are found by name, so each must stay a non-public static method without
    /// overloads. TryBind closes them over a parameter type known only at run time.
    /// </summary>
    private static readonly MethodInfo ConstantMaker = typeof(UICallBinding).GetMethod(nameof(MakeConstant), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo DynamicMaker = typeof(UICallBinding).GetMethod(nameof(MakeDynamic), BindingFlags.NonPublic | BindingFlags.Static)!;

    private UICallBinding(object instance, Action? call, Delegate? dynamicCall)
    {
        Instance = instance;
        Call = call;
        DynamicCall = dynamicCall;
    }

    /// <summary>The component (or object) called; a destroyed one is not called any more.</summary>
    public object Instance { get; }

    /// <summary>The call with no argument or with its constant.</summary>
    public Action? Call { get; }

    /// <summary>An Action&lt;T&gt; taking the event's value.</summary>
    public Delegate? DynamicCall { get; }

    /// <summary>
    /// Asked before each call rather than once, because a kept binding can outlive the component or
    /// object it points to.
    /// </summary>
    public bool IsInstanceAlive => Instance switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    /// <summary>Binds a call, or says in words why it cannot be bound.</summary>
    public static UICallBinding? Resolve(UICall call, Type? valueType, out string? error)
    {
        error = null;
        if (call.Target is null)
        {
            error = "it has no target object";
            return null;
        }
        if (string.IsNullOrEmpty(call.Method))
        {
            error = "it names no method";
            return null;
        }
        // Counts which arguments are set, not what they hold, so a Bool of false or an Int of 0
        // counts as one.
        var constants = (call.Bool.HasValue ? 1 : 0) + (call.Int.HasValue ? 1 : 0) + (call.Float.HasValue ? 1 : 0) + (call.String is null ? 0 : 1);
        if (constants > 1)
        {
            error = "it gives more than one argument (use one of Bool, Int, Float, String)";
            return null;
        }
        if (call.Dynamic && constants > 0)
        {
            error = "it is Dynamic and gives a constant argument too";
            return null;
        }
        if (call.Dynamic && valueType is null)
        {
            error = "it is Dynamic but this event passes no value";
            return null;
        }
        // At most one constant is set by now, so the order of these tests decides nothing. A null
        // type means the method must take no argument.
        Type? argumentType = call.Dynamic ? valueType
            : call.Bool.HasValue ? typeof(bool)
            : call.Int.HasValue ? typeof(int)
            : call.Float.HasValue ? typeof(float)
            : call.String is not null ? typeof(string)
            : null;
        object? constant = call.Bool.HasValue ? call.Bool.Value
            : call.Int.HasValue ? call.Int.Value
            : call.Float.HasValue ? call.Float.Value
            : call.String;

        var target = call.Target;
        var wanted = call.Component ?? "";
        var sawComponent = false;
        if (wanted == nameof(SceneObject))
        {
            sawComponent = true;
            if (TryBind(target, call.Method, argumentType, constant, call.Dynamic, out var bound))
            {
                return bound;
            }
        }
        else
        {
            for (var i = 0; i < target.ComponentCount; i++)
            {
                var c = target.GetComponentAt(i);
                // A destroyed component is passed over as if it were not there. One that lacks a
                // fitting method does not end the search, so a later component of the same class
                // can still supply it.
                if (!c.IsAlive || (wanted.Length > 0 && !IsNamed(c.GetType(), wanted)))
                {
                    continue;
                }
                // Set before the method is tried, so that the error below can tell a missing
                // component from a missing method.
                sawComponent = true;
                if (TryBind(c, call.Method, argumentType, constant, call.Dynamic, out var bound))
                {
                    return bound;
                }
            }
        }
        var takes = argumentType is null ? "no argument" : $"a {argumentType.Name}";
        error = !sawComponent
            ? $"'{target.Name}' has no component {wanted}"
            : $"{(wanted.Length == 0 ? $"no component of '{target.Name}'" : wanted)} has no public method {call.Method} taking {takes}";
        return null;
    }

    private static bool IsNamed(Type type, string name)
    {
        // Walks up the base classes and stops before Component, so that name itself matches
        // nothing. A nested class matches with either separator: Outer+Inner is also found as
        // Outer.Inner.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Name == name || t.FullName == name || t.FullName?.Replace('+', '.') == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Takes the first public method, inherited ones included, whose name and parameter fit. Open
    /// generic methods and ref or out parameters are skipped, since no Action can be made for them.
    /// </summary>
    private static bool TryBind(object instance, string methodName, Type? argumentType, object? constant, bool dynamic, out UICallBinding? binding)
    {
        binding = null;
        foreach (var m in instance.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.ContainsGenericParameters)
            {
                continue;
            }
            var parameters = m.GetParameters();
            if (argumentType is null)
            {
                if (parameters.Length != 0)
                {
                    continue;
                }
                // An Action cannot be created over a method that returns a value, so such a method
                // goes through reflection and its result is dropped.
                var call = m.ReturnType == typeof(void)
                    ? (Action)Delegate.CreateDelegate(typeof(Action), instance, m)
                    : () => m.Invoke(instance, null);
                binding = new UICallBinding(instance, call, null);
                return true;
            }
            if (parameters.Length != 1 || parameters[0].ParameterType.IsByRef)
            {
                continue;
            }
            var parameterType = parameters[0].ParameterType;
            if (dynamic)
            {
                // The type must match exactly, because UIEvent<T> looks for an Action<T> of its
                // own value type: a string event does not bind to a method taking object.
                if (parameterType != argumentType)
                {
                    continue;
                }
                var dynamicCall = (Delegate)DynamicMaker.MakeGenericMethod(parameterType).Invoke(null, new[] { m, instance })!;
                binding = new UICallBinding(instance, null, dynamicCall);
                return true;
            }
            if (!TryConvert(constant, argumentType, parameterType, out var value))
            {
                continue;
            }
            var constantCall = (Action)ConstantMaker.MakeGenericMethod(parameterType).Invoke(null, new[] { m, instance, value })!;
            binding = new UICallBinding(instance, constantCall, null);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Allows only widening from whole number to float or double, and from float to double: an Int
    /// of 3 reaches a float parameter as 3f, but a Float never reaches an int one. Bool and String
    /// need their exact type.
    /// </summary>
    private static bool TryConvert(object? constant, Type argumentType, Type parameterType, out object? value)
    {
        value = constant;
        if (parameterType == argumentType)
        {
            return true;
        }
        if (argumentType == typeof(int) && constant is int i)
        {
            if (parameterType == typeof(float))
            {
                value = (float)i;
                return true;
            }
            if (parameterType == typeof(double))
            {
                value = (double)i;
                return true;
            }
        }
        if (argumentType == typeof(float) && constant is float f && parameterType == typeof(double))
        {
            value = (double)f;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The constant is captured here, so changing it on the UICall later has no effect until Rebind
    /// is called.
    /// </summary>
    private static Action MakeConstant<T>(MethodInfo method, object instance, T value)
    {
        if (method.ReturnType == typeof(void))
        {
            var typed = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), instance, method);
            return () => typed(value);
        }
        var arguments = new object?[] { value };
        // Reflection wraps whatever the method throws in a TargetInvocationException, which
        // UIEventBase unwraps before logging.
        return () => method.Invoke(instance, arguments);
    }

    private static Action<T> MakeDynamic<T>(MethodInfo method, object instance)
    {
        if (method.ReturnType == typeof(void))
        {
            return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), instance, method);
        }
        return value => method.Invoke(instance, new object?[] { value });
    }
}
