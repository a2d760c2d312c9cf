using System.Collections.Concurrent;
using System.Reflection;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>
/// The names a template may set on a component or data record, found once per type. Fields come
/// first, letter for letter as declared (private ones too, down the base classes but not into the
/// engine's own Component and Behaviour); then public settable properties. Fields a copy would not
/// carry over (read-only, [NonSerialized], callbacks) are refused with the reason, because a value
/// set on a template there would silently vanish from every copy.
/// </summary>
internal sealed class MemberTable
{
    private static readonly ConcurrentDictionary<Type, MemberTable> Cache = new();

    private readonly Dictionary<string, SettableMember> _members = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);

    private MemberTable()
    {
    }

    public static MemberTable For(Type type) => Cache.GetOrAdd(type, static t => Build(t));

    public bool TryGet(string name, out SettableMember member, out string? refusal)
    {
        if (_members.TryGetValue(name, out member!))
        {
            refusal = null;
            return true;
        }
        refusal = _refused.TryGetValue(name, out var why) ? why : null;
        return false;
    }

    private static MemberTable Build(Type type)
    {
        var table = new MemberTable();
        for (var current = type; current is not null && !IsBoundary(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Backing fields of auto-properties are reached through their property.
                if (field.Name.StartsWith('<') || table.Has(field.Name))
                {
                    continue;
                }
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    table._refused[field.Name] = $"'{field.Name}' is a callback; set it in code";
                }
                else if (field.IsInitOnly)
                {
                    table._refused[field.Name] = $"'{field.Name}' is read-only; copies would not keep a value set here";
                }
                else if (field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    table._refused[field.Name] = $"'{field.Name}' is [NonSerialized]; copies would not keep a value set here";
                }
                else
                {
                    table._members[field.Name] = new SettableMember(field);
                }
            }
        }
        for (var current = type; current is not null && !IsBoundary(current); current = current.BaseType)
        {
            foreach (var property in current.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (table.Has(property.Name) || property.GetIndexParameters().Length != 0)
                {
                    continue;
                }
                if (property.SetMethod is not { IsPublic: true } setter)
                {
                    table._refused[property.Name] = $"'{property.Name}' has no public setter";
                }
                else if (IsInitOnly(setter))
                {
                    table._refused[property.Name] = $"'{property.Name}' is init-only; copies would not keep a value set here";
                }
                else if (typeof(Delegate).IsAssignableFrom(property.PropertyType))
                {
                    table._refused[property.Name] = $"'{property.Name}' is a callback; set it in code";
                }
                else
                {
                    table._members[property.Name] = new SettableMember(property);
                }
            }
        }
        return table;
    }

    private static bool IsInitOnly(MethodInfo setter)
    {
        foreach (var modifier in setter.ReturnParameter.GetRequiredCustomModifiers())
        {
            if (modifier.FullName == "System.Runtime.CompilerServices.IsExternalInit")
            {
                return true;
            }
        }
        return false;
    }

    private bool Has(string name) => _members.ContainsKey(name) || _refused.ContainsKey(name);

    private static bool IsBoundary(Type type) =>
        type == typeof(Component) || type == typeof(Behaviour) || type == typeof(object) || type == typeof(ValueType);
}
