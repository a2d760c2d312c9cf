using System.Collections.Concurrent;
using System.Reflection;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>Finds a component of a template that would start before one it is marked to start after (<see cref="StartsAfterAttribute"/>).</summary>
internal static class StartOrder
{
    private static readonly ConcurrentDictionary<Type, Type[]> Needs = new();

    /// <summary>The first such pair in the order the template's components would start, or false.</summary>
    public static bool TryFindBreach(SceneObject root, out Component early, out Component late)
    {
        var order = new List<Component>();
        Collect(root, order);
        for (var i = 0; i < order.Count; i++)
        {
            foreach (var other in NeedsOf(order[i].GetType()))
            {
                for (var j = i + 1; j < order.Count; j++)
                {
                    if (other.IsInstanceOfType(order[j]))
                    {
                        early = order[i];
                        late = order[j];
                        return true;
                    }
                }
            }
        }
        early = late = null!;
        return false;
    }

    private static Type[] NeedsOf(Type type) => Needs.GetOrAdd(type, static t =>
    {
        var marks = t.GetCustomAttributes<StartsAfterAttribute>(inherit: true);
        var needs = new List<Type>();
        foreach (var mark in marks)
        {
            needs.Add(mark.Other);
        }
        return needs.ToArray();
    });

    // The walk that making a copy runs when it brings the copy to life: components first, then children.
    private static void Collect(SceneObject obj, List<Component> order)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            order.Add(obj.GetComponentAt(i));
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            Collect(obj.GetChild(i), order);
        }
    }
}
