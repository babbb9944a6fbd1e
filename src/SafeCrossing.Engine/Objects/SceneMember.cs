/*
 * Puts a field and a property behind one way to get and set: each constructor fills exactly one of
 * the two reflection handles, so every access tests _field and otherwise relies on _property being
 * set.
 */
using System.Reflection;

namespace SafeCrossing.Engine.Objects;

/// <summary>One scene setting of a component type: a field or a public read-write property.</summary>
public sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal SceneMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        // A property runs its own setter code here, whereas a field is written directly.
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public override string ToString() => Name;
}
