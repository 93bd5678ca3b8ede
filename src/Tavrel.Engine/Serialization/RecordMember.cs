using System.Reflection;

namespace Engine.Serialization;

/// <summary>One mapped member of a record: a public field or a public settable property.</summary>
internal sealed class RecordMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public RecordMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public RecordMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    /// <summary>The JSON key (the member's name, matched exactly).</summary>
    public string Name { get; }

    /// <summary>The member's declared type.</summary>
    public Type Type { get; }

    public object? Get(object record) => _field != null ? _field.GetValue(record) : _property!.GetValue(record);

    public void Set(object record, object? value)
    {
        if (_field != null) _field.SetValue(record, value);
        else _property!.SetValue(record, value);
    }
}
