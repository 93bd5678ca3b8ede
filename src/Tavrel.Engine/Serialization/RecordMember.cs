using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Serialization;

/// <summary>
/// One mapped member of a record: a public field or a public settable property, reached
/// through reflection or through the accessors of generated JSON metadata.
/// </summary>
internal sealed class RecordMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private readonly JsonPropertyInfo? _generated;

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

    public RecordMember(JsonPropertyInfo generated)
    {
        _generated = generated;
        Name = generated.Name;
        Type = generated.PropertyType;
    }

    /// <summary>The JSON key (the member's name, matched exactly).</summary>
    public string Name { get; }

    /// <summary>The member's declared type.</summary>
    public Type Type { get; }

    public object? Get(object record) =>
        _generated != null ? _generated.Get!(record) : _field != null ? _field.GetValue(record) : _property!.GetValue(record);

    public void Set(object record, object? value)
    {
        if (_generated != null) _generated.Set!(record, value);
        else if (_field != null) _field.SetValue(record, value);
        else _property!.SetValue(record, value);
    }
}
