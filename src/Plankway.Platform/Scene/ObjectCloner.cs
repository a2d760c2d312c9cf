/*
 * Builds a second object tree from an existing one in passes that Clone runs in order. CopyTree
 * first creates the object and component copies and records each original beside its copy in two
 * maps. Only then are fields filled, because a field may point at a component further along the
 * tree and CopyValue needs complete maps to redirect it. OnCloned comes last, on finished copies.
 * How CopyValue treats a value depends on its runtime type, and the reflection behind that is
 * cached per type across clones.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Plankway.Platform.Content;

namespace Plankway.Platform.Scene;

/// <summary>
/// Copies an object tree. Component fields are copied one by one; references that point
/// inside the copied tree (objects, placements, components, also inside lists, arrays and
/// plain data records) are pointed at their copies, references outside it stay as they are.
/// Shared assets are shared; callbacks (events, delegates) are not copied, because a
/// subscription belongs to the object that made it.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Counts records nested inside records, not lists or arrays. It also ends the recursion when
    /// records refer back to each other.
    /// </summary>
    private const int MaxRecordDepth = 16;

    /// <summary>
    /// Shared by FieldsOf and RecordFieldsOf, which choose fields by different rules. Their keys
    /// stay apart because Clone asks about component types, while CopyValue returns components
    /// before they could be treated as records.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject original, Scene? scene)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();

        var root = CopyTree(original, scene, objects, components, pairs);
        var map = new Remap(objects, components);
        foreach (var (source, copy) in pairs)
        {
            foreach (var field in FieldsOf(source.GetType()))
            {
                // Nulls are written too, so a default set by the copy's constructor gives way to
                // the source's value.
                field.SetValue(copy, CopyValue(field.GetValue(source), map, 0));
            }
        }
        // A separate loop, so that a hook reading another component of the copied tree finds its
        // fields already filled.
        foreach (var (_, copy) in pairs)
        {
            copy.OnCloned();
        }
        return root;
    }

    private static SceneObject CopyTree(
        SceneObject source,
        Scene? scene,
        Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(scene, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        // Local values are taken over, so the root copy, which gets no parent here, does not keep
        // the world placement a parent gave the original.
        copy.Placement.SetLocal(source.Placement.LocalPosition, source.Placement.LocalRotation, source.Placement.LocalScale);
        objects[source] = copy;

        foreach (var component in source.ComponentList)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the old
            // reference.
            if (component.IsDestroyed)
            {
                continue;
            }
            // The constructor really runs, and may be non-public; it is what fills the read-only
            // fields that FieldsOf leaves out.
            var c = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{component.GetType().Name} cannot be copied."));
            // The IsEnabled setter would ask the scene's lifecycle to refresh a component that is
            // still half built.
            c.SetEnabledSilently(component.IsEnabled);
            c.Attach(copy);
            copy.ComponentList.Add(c);
            components[component] = c;
            pairs.Add((component, c));
        }
        foreach (var child in source.ChildList)
        {
            if (child.IsDestroyed)
            {
                continue;
            }
            var childCopy = CopyTree(child, scene, objects, components, pairs);
            copy.AttachChildSilently(childCopy);
        }
        return copy;
    }

    /// <summary>The fields a copy takes over: everything the game declared, minus callbacks and [NonSerialized].</summary>
    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // The walk goes up class by class because reflection does not return a base class's
        // private fields for a derived type. It stops before Behaviour and Component, so the owner
        // and run-time state such as list indexes are not carried over.
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Read-only fields are the copy's own from its constructor (a fresh list, say).
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static object? CopyValue(object? value, Remap map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
            case ISharedAsset:
            case Type:
                return value;
            case SceneObject o:
                return map.Objects.TryGetValue(o, out var oc) ? oc : o;
            case Placement p:
                // Placements have no map of their own; the copy is reached through the copied
                // owner.
                return map.Objects.TryGetValue(p.Owner, out var pc) ? pc.Placement : p;
            case Component c:
                return map.Components.TryGetValue(c, out var cc) ? cc : c;
            case Delegate:
                // Reached by delegates inside collections or in fields of a wider type: a list of
                // three callbacks becomes a list of three nulls.
                return null;
        }

        var type = value.GetType();
        var kind = KindOf(type);
        switch (kind.Kind)
        {
            case CopyKind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    // Depth is passed on unchanged, since only entering a record counts towards
                    // the limit.
                    copy.SetValue(CopyValue(array.GetValue(i), map, depth), i);
                }
                return copy;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var copy = (IList)kind.MakeList!.Invoke([source.Count]);
                foreach (var item in source)
                {
                    copy.Add(CopyValue(item, map, depth));
                }
                return copy;
            }
            case CopyKind.Dictionary:
            {
                var source = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry entry in source)
                {
                    // Only the values are copied and redirected; keys are carried over as they
                    // are.
                    copy[entry.Key] = CopyValue(entry.Value, map, depth);
                }
                return copy;
            }
            // With a record whose field refers to itself, depths 0 to 15 make a chain of sixteen
            // copies; at depth 16 this case no longer matches, so the last copy refers to the
            // original.
            case CopyKind.Record when depth < MaxRecordDepth:
            {
                // A plain data record (a list of waypoints, a tuning item): copied so that the copy can change it alone.
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                foreach (var field in RecordFieldsOf(type))
                {
                    field.SetValue(copy, CopyValue(field.GetValue(value), map, depth + 1));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private enum CopyKind
    {
        AsItIs,
        Array,
        List,
        Dictionary,
        Record,
    }

    /// <summary>
    /// MakeList is set only for lists: the constructor taking a capacity, so that the copy is sized
    /// once.
    /// </summary>
    private readonly record struct TypeCopy(CopyKind Kind, ConstructorInfo? MakeList);

    // What a value of each type needs, worked out once a type: a level copies thousands of them.
    private static readonly ConcurrentDictionary<Type, TypeCopy> KindCache = new();

    private static TypeCopy KindOf(Type type) => KindCache.GetOrAdd(type, static t =>
    {
        // A boxed value is unpacked into the field or slot it is stored in, so the copy has its
        // own without further work.
        if (t.IsValueType)
        {
            return new TypeCopy(CopyKind.AsItIs, null);
        }
        if (t.IsArray)
        {
            return new TypeCopy(CopyKind.Array, null);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new TypeCopy(CopyKind.List, t.GetConstructor([typeof(int)]));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return new TypeCopy(CopyKind.Dictionary, null);
        }
        // A class without a parameterless constructor cannot be created blank, so it falls through
        // and is shared with the original.
        if (t.IsClass && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return new TypeCopy(CopyKind.Record, null);
        }
        return new TypeCopy(CopyKind.AsItIs, null);
    });

    private static FieldInfo[] RecordFieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Unlike FieldsOf, this keeps read-only fields, so a record's copy takes their
                // values from the source and not from its constructor.
                if (!f.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });

    private readonly record struct Remap(Dictionary<SceneObject, SceneObject> Objects, Dictionary<Component, Component> Components);
}
