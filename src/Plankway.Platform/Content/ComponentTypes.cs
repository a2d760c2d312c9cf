using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>
/// The component types a template may name: every non-abstract component class with a
/// parameterless constructor in the given assemblies. A template names a type by its simple
/// class name ("Level", "BoxCollider"). Two classes with the same simple name make that name
/// ambiguous: it is refused with both full names listed, and the template must write the full
/// name ("Some.Namespace.Door"; nested classes with '.' or '+').
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly List<Type> _all = new();

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (assembly is null || !seen.Add(assembly))
            {
                continue;
            }
            foreach (var type in TypesOf(assembly))
            {
                if (IsUsable(type))
                {
                    Register(type);
                }
            }
        }
        _all.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
    }

    /// <summary>Every registered type, sorted by full name.</summary>
    public IReadOnlyList<Type> All => _all;

    /// <summary>Simple names that more than one class carries; templates must use the full name for these.</summary>
    public IReadOnlyCollection<string> AmbiguousNames => _ambiguous.Keys;

    /// <summary>Finds a type by simple or full name, or says why not.</summary>
    public bool TryResolve(string name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (_bySimpleName.TryGetValue(name, out type) || _byFullName.TryGetValue(name, out type))
        {
            return true;
        }
        if (_ambiguous.TryGetValue(name, out var candidates))
        {
            var names = new List<string>(candidates.Count);
            foreach (var candidate in candidates)
            {
                names.Add(FullNameOf(candidate));
            }
            names.Sort(StringComparer.Ordinal);
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
            return false;
        }
        problem = $"unknown component type '{name}'";
        return false;
    }

    /// <summary>The full name with '.' for nesting, as a template writes it.</summary>
    public static string FullNameOf(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private void Register(Type type)
    {
        _all.Add(type);
        var full = FullNameOf(type);
        _byFullName[full] = type;
        if (type.FullName is { } raw && raw != full)
        {
            _byFullName[raw] = type;
        }

        var simple = type.Name;
        if (_ambiguous.TryGetValue(simple, out var list))
        {
            list.Add(type);
        }
        else if (_bySimpleName.Remove(simple, out var earlier))
        {
            _ambiguous[simple] = [earlier, type];
        }
        else
        {
            _bySimpleName[simple] = type;
        }
    }

    private static bool IsUsable(Type type) =>
        type.IsClass
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && typeof(Component).IsAssignableFrom(type)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Keep the types that did load; a missing optional dependency should not hide the rest.
            var loaded = new List<Type>();
            foreach (var t in e.Types)
            {
                if (t is not null)
                {
                    loaded.Add(t);
                }
            }
            return loaded;
        }
    }
}
