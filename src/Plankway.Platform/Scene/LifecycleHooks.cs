/*
 * Tells which of the three per-step methods a component type overrides, by checking whether each
 * one is declared somewhere other than Component, and keeps the answer per type so later lookups
 * skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Plankway.Platform.Scene;

/// <summary>Which per-step methods a component type overrides, found once per type.</summary>
internal readonly record struct LifecycleHooks(bool EveryFrame, bool PhysicsStep, bool AfterFrame)
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleHooks(
        Overrides(t, nameof(Component.OnEveryFrame)),
        Overrides(t, nameof(Component.OnPhysicsStep)),
        Overrides(t, nameof(Component.OnAfterFrame))));

    private static bool Overrides(Type type, string name)
    {
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
