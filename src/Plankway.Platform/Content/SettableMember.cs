using System.Reflection;

namespace Plankway.Platform.Content;

/// <summary>A field, or failing that a public property, that a template may set by name.</summary>
internal sealed class SettableMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SettableMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        AcceptsNull = !Type.IsValueType ? new NullabilityInfoContext().Create(field).WriteState != NullabilityState.NotNull : Nullable.GetUnderlyingType(Type) is not null;
    }

    public SettableMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        AcceptsNull = !Type.IsValueType ? new NullabilityInfoContext().Create(property).WriteState != NullabilityState.NotNull : Nullable.GetUnderlyingType(Type) is not null;
    }

    /// <summary>
    /// False for a field the code declares as never null (a list made with the object, say): a null from
    /// the data would only come back later as a crash in the code that trusts it.
    /// </summary>
    public bool AcceptsNull { get; }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
