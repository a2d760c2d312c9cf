using System.Collections.Concurrent;
using System.Reflection;

namespace Plankway.Platform.Scene;

/// <summary>
/// Named messages (<see cref="SceneObject.SendMessage{T}"/>) turned into typed calls, worked out once per
/// behaviour type, message name and argument type, so that sending one costs a lookup and a call: no
/// reflection, boxing or argument array once the pair has been seen.
/// </summary>
internal static class MessageHandlers
{
    private static readonly ConcurrentDictionary<(Type Target, string Name, Type Argument), Handler> Cache = new();

    /// <summary>What a message does on one behaviour type: a call with the argument, one without it, or nothing.</summary>
    internal sealed class Handler(Delegate? withArgument, Action<Behaviour>? withoutArgument)
    {
        public Delegate? WithArgument { get; } = withArgument;

        public Action<Behaviour>? WithoutArgument { get; } = withoutArgument;

        public bool Exists => WithArgument is not null || WithoutArgument is not null;
    }

    public static Handler For<T>(Type target, string name) =>
        Cache.GetOrAdd((target, name, typeof(T)), static key => Make(key.Target, key.Name, key.Argument));

    private static Handler Make(Type target, string name, Type argument)
    {
        var withArgument = Behaviour.FindMethod(target, name, 1);
        Delegate? typed = null;
        if (withArgument is not null)
        {
            var parameter = withArgument.GetParameters()[0].ParameterType;
            // The argument's static type must fit the parameter; object arguments are checked at the call.
            if (parameter.IsAssignableFrom(argument) || argument == typeof(object))
            {
                typed = (Delegate)typeof(MessageHandlers).GetMethod(nameof(WithArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(target, parameter, argument).Invoke(null, [withArgument])!;
            }
        }
        var without = Behaviour.FindMethod(target, name, 0);
        Action<Behaviour>? untyped = null;
        if (without is not null)
        {
            untyped = (Action<Behaviour>)typeof(MessageHandlers).GetMethod(nameof(WithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(target).Invoke(null, [without])!;
        }
        return new Handler(typed, untyped);
    }

    /// <summary>
    /// A call taking the message's argument. For an object argument it answers false when the value does
    /// not fit the parameter, so that a method without an argument may take the message instead.
    /// </summary>
    private static Func<Behaviour, TArgument, bool> WithArgument<TTarget, TParameter, TArgument>(MethodInfo method)
        where TTarget : Behaviour
    {
        var call = MakeCall<TTarget, TParameter>(method);
        if (typeof(TArgument) == typeof(object) && typeof(TParameter) != typeof(object))
        {
            return (target, argument) =>
            {
                object? value = argument;
                if (value is TParameter fitting)
                {
                    call((TTarget)target, fitting);
                    return true;
                }
                if (value is null && default(TParameter) is null)
                {
                    call((TTarget)target, default!);
                    return true;
                }
                return false;
            };
        }
        return (target, argument) =>
        {
            call((TTarget)target, (TParameter)(object)argument!);
            return true;
        };
    }

    private static Action<TTarget, TParameter> MakeCall<TTarget, TParameter>(MethodInfo method)
    {
        if (method.ReturnType == typeof(void))
        {
            return (Action<TTarget, TParameter>)Delegate.CreateDelegate(typeof(Action<TTarget, TParameter>), method);
        }
        // A message that returns something (a routine, say) is called for its effect.
        return (target, value) => method.Invoke(target, [value]);
    }

    private static Action<Behaviour> WithoutArgument<TTarget>(MethodInfo method)
        where TTarget : Behaviour
    {
        if (method.ReturnType == typeof(void))
        {
            var call = (Action<TTarget>)Delegate.CreateDelegate(typeof(Action<TTarget>), method);
            return target => call((TTarget)target);
        }
        return target => method.Invoke(target, null);
    }
}
