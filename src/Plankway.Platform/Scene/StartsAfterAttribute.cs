namespace Plankway.Platform.Scene;

/// <summary>
/// Marks a component whose once-before-the-first-frame work relies on that of another component type
/// having run first. Components made together start in the order they are made, which for a template is
/// the order of its file: an object's components in turn, then its children, depth first. The content
/// loader refuses a template that puts a marked component ahead of one of the type it names, with an
/// error that names both, so the order cannot be lost by moving an object in a file.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class StartsAfterAttribute : Attribute
{
    public StartsAfterAttribute(Type other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Other = other;
    }

    /// <summary>The component type (or base type) that must start first.</summary>
    public Type Other { get; }
}
