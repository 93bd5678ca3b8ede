using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Services;

namespace Engine.Serialization;

/// <summary>
/// Maps JSON text onto plain records and back. Rules: keys match public fields and public
/// settable properties by exact, case-sensitive name; unknown keys are ignored; the order
/// of keys does not matter; every record starts from a fresh instance with its own
/// defaults, so a missing key (or a JSON null) keeps the default. After mapping, no string,
/// array or list member is left null: a missing array or list reads as empty and a missing
/// string as "" (readers of catalogue-like data then never meet a null). Enumerations are
/// JSON integers (any value of the underlying type, flag combinations included); nested
/// records and arrays or lists of records are mapped the same way. Damaged text, or a value
/// of the wrong JSON type, throws <see cref="MappingException"/>, which the caller turns
/// into a log line. Only the declared member types are ever created.
/// The overloads that take a <see cref="JsonTypeInfo{T}"/> read the record's members (and
/// those of the records inside it) from that generated metadata and are safe to trim; the
/// others look the record up by reflection, where <see cref="ReflectionRecords"/> allows it.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 64 };

    /// <summary>Maps <paramref name="json"/> onto a new T.</summary>
    /// <param name="json">The text: one JSON object.</param>
    /// <param name="source">What the text is (a file or asset name), used in the exception's message.</param>
    /// <exception cref="MappingException">The text is not JSON, not an object, or a value does not fit its member.</exception>
    public static T FromJson<T>(string json, string? source = null) where T : class
        => (T)FromJson(json, typeof(T), source);

    /// <summary>Maps <paramref name="json"/> onto a new record of <paramref name="type"/>.</summary>
    /// <exception cref="MappingException">The text is damaged or does not fit the record.</exception>
    public static object FromJson(string json, Type type, string? source = null) => Read(json, type, null, source);

    /// <summary>Maps <paramref name="json"/> onto a new T described by generated metadata.</summary>
    /// <exception cref="MappingException">The text is damaged or does not fit the record.</exception>
    public static T FromJson<T>(string json, JsonTypeInfo<T> info, string? source = null) where T : class
        => (T)Read(json, typeof(T), info.Options, source);

    /// <summary>
    /// Maps <paramref name="json"/> onto a new T described by generated metadata, or writes one
    /// error line naming <paramref name="source"/> and the reason and returns null.
    /// </summary>
    public static T? FromJsonOrLog<T>(string json, JsonTypeInfo<T> info, string source) where T : class
    {
        try
        {
            return FromJson(json, info, source);
        }
        catch (MappingException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static object Read(string json, Type type, JsonSerializerOptions? metadata, string? source)
    {
        ArgumentNullException.ThrowIfNull(json);
        var what = source ?? type.Name;
        var shape = RecordShape.Of(type, metadata)
                    ?? throw new MappingException($"JSON cannot be mapped onto {type.Name} ({what}): it is not a plain data record.");
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new MappingException("the text is not a JSON object");
            return ReadRecord(doc.RootElement, shape, "$");
        }
        catch (Exception e) when (e is JsonException or MappingException or System.Reflection.TargetInvocationException
                                      or ArgumentException or InvalidOperationException)
        {
            var reason = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
            throw new MappingException($"Malformed JSON in {what}: {reason}", e);
        }
    }

    /// <summary>
    /// Maps <paramref name="json"/> onto a new T, or writes one error line naming
    /// <paramref name="source"/> and the reason and returns null.
    /// </summary>
    public static T? FromJsonOrLog<T>(string json, string source) where T : class
    {
        try
        {
            return FromJson<T>(json, source);
        }
        catch (MappingException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Writes a record as JSON (members in declaration order, enumerations as integers).</summary>
    public static string ToJson(object record, bool indented = true) => Write(record, null, indented);

    /// <summary>Writes a record described by generated metadata as JSON (members in declaration order, enumerations as integers).</summary>
    public static string ToJson<T>(T record, JsonTypeInfo<T> info, bool indented = true) where T : class => Write(record, info.Options, indented);

    private static string Write(object record, JsonSerializerOptions? metadata, bool indented)
    {
        var shape = RecordShape.Of(record.GetType(), metadata);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            if (shape == null) writer.WriteNullValue();
            else WriteRecord(writer, record, shape);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One value of a mappable type as JSON text (records, arrays and scalars alike).</summary>
    internal static string ValueToJson(object? value, Type type)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream)) WriteValue(writer, value, type, null);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One value of a mappable type read from JSON, by the same rules as records.</summary>
    /// <exception cref="MappingException">The value does not fit the type.</exception>
    internal static object? ValueFromJson(JsonElement value, Type type, string source)
    {
        try
        {
            return value.ValueKind == JsonValueKind.Null ? null : ReadValue(value, type, source, null);
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            throw new MappingException($"{source}: {e.Message}", e);
        }
    }

    private static object ReadRecord(JsonElement obj, RecordShape shape, string path)
    {
        var record = shape.Create();
        foreach (var property in obj.EnumerateObject())
        {
            if (!shape.ByName.TryGetValue(property.Name, out var member)) continue;
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            member.Set(record, ReadValue(property.Value, member.Type, path + "." + property.Name, shape.Metadata));
        }
        FillNulls(record, shape);
        return record;
    }

    private static object? ReadValue(JsonElement value, Type type, string path, JsonSerializerOptions? metadata)
    {
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Mismatch(path, "a string", value);
        if (type == typeof(bool))
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, "true or false", value),
            };
        if (type.IsEnum) return Enum.ToObject(type, ReadNumber(value, Enum.GetUnderlyingType(type), path));
        if (RecordShape.IsNumber(type)) return ReadNumber(value, type, path);
        var element = RecordShape.ElementOf(type);
        if (element != null) return ReadList(value, type, element, path, metadata);
        if (value.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", value);
        return ReadRecord(value, RecordShape.Of(type, metadata) ?? throw new MappingException($"{path}: {type.Name} is not a plain data record"), path);
    }

    private static object ReadList(JsonElement value, Type type, Type element, string path, JsonSerializerOptions? metadata)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", value);
        var items = new List<object?>(value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemPath = $"{path}[{i++}]";
            // A null item of a record array reads as a fresh record, so arrays never hold holes.
            if (item.ValueKind == JsonValueKind.Null)
                items.Add(element == typeof(string) ? "" : RecordShape.IsScalar(element) ? throw Mismatch(itemPath, "a value", item) : ReadDefault(element, metadata));
            else items.Add(ReadValue(item, element, itemPath, metadata));
        }
        if (type.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            return array;
        }
        var list = (IList)(RecordShape.CreateList(type, metadata) ?? throw new MappingException($"{path}: a {type.Name} cannot be made here"));
        foreach (var item in items) list.Add(item);
        return list;
    }

    // Strings, arrays and lists that the text left out (and the record left null) become empty.
    private static void FillNulls(object record, RecordShape shape)
    {
        foreach (var member in shape.Members)
        {
            if (member.Type != typeof(string) && RecordShape.ElementOf(member.Type) == null) continue;
            if (member.Get(record) != null) continue;
            member.Set(record, member.Type == typeof(string) ? "" : ReadDefault(member.Type, shape.Metadata));
        }
    }

    private static object ReadDefault(Type type, JsonSerializerOptions? metadata)
    {
        var element = RecordShape.ElementOf(type);
        if (element != null)
            return type.IsArray ? Array.CreateInstanceFromArrayType(type, 0)
                : RecordShape.CreateList(type, metadata) ?? throw new MappingException($"a {type.Name} cannot be made here");
        return (RecordShape.Of(type, metadata) ?? throw new MappingException($"{type.Name} is not a plain data record")).Create();
    }

    private static object ReadNumber(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Mismatch(path, "a number", value);
        object? n = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => value.TryGetInt32(out var v) ? v : null,
            TypeCode.Int64 => value.TryGetInt64(out var v) ? v : null,
            TypeCode.Int16 => value.TryGetInt16(out var v) ? v : null,
            TypeCode.Byte => value.TryGetByte(out var v) ? v : null,
            TypeCode.UInt32 => value.TryGetUInt32(out var v) ? v : null,
            TypeCode.UInt64 => value.TryGetUInt64(out var v) ? v : null,
            TypeCode.UInt16 => value.TryGetUInt16(out var v) ? v : null,
            TypeCode.SByte => value.TryGetSByte(out var v) ? v : null,
            TypeCode.Single => value.TryGetSingle(out var v) && float.IsFinite(v) ? v : null,
            TypeCode.Double => value.TryGetDouble(out var v) && double.IsFinite(v) ? v : null,
            TypeCode.Decimal => value.TryGetDecimal(out var v) ? v : null,
            _ => null,
        };
        return n ?? throw new MappingException($"{path}: {value.GetRawText()} does not fit a {type.Name}");
    }

    private static MappingException Mismatch(string path, string expected, JsonElement value)
        => new($"{path}: expected {expected}, found {value.ValueKind.ToString().ToLowerInvariant()}");

    private static void WriteRecord(Utf8JsonWriter writer, object record, RecordShape shape)
    {
        writer.WriteStartObject();
        foreach (var member in shape.Members)
        {
            writer.WritePropertyName(member.Name);
            WriteValue(writer, member.Get(record), member.Type, shape.Metadata);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type, JsonSerializerOptions? metadata)
    {
        var element = RecordShape.ElementOf(type);
        if (value == null)
        {
            if (element != null)
            {
                writer.WriteStartArray();
                writer.WriteEndArray();
            }
            else writer.WriteNullValue();
            return;
        }
        if (type.IsEnum)
        {
            WriteNumber(writer, Convert.ChangeType(value, Enum.GetUnderlyingType(type)));
            return;
        }
        switch (value)
        {
            case string s: writer.WriteStringValue(s); return;
            case bool b: writer.WriteBooleanValue(b); return;
        }
        if (RecordShape.IsNumber(type))
        {
            WriteNumber(writer, value);
            return;
        }
        if (element != null)
        {
            writer.WriteStartArray();
            foreach (var item in (IEnumerable)value) WriteValue(writer, item, element, metadata);
            writer.WriteEndArray();
            return;
        }
        var shape = RecordShape.Of(type, metadata);
        if (shape == null) writer.WriteNullValue();
        else WriteRecord(writer, value, shape);
    }

    private static void WriteNumber(Utf8JsonWriter writer, object n)
    {
        switch (n)
        {
            case int v: writer.WriteNumberValue(v); break;
            case long v: writer.WriteNumberValue(v); break;
            case short v: writer.WriteNumberValue(v); break;
            case byte v: writer.WriteNumberValue(v); break;
            case uint v: writer.WriteNumberValue(v); break;
            case ulong v: writer.WriteNumberValue(v); break;
            case ushort v: writer.WriteNumberValue(v); break;
            case sbyte v: writer.WriteNumberValue(v); break;
            case float v: writer.WriteNumberValue(float.IsFinite(v) ? v : 0f); break;
            case double v: writer.WriteNumberValue(double.IsFinite(v) ? v : 0d); break;
            case decimal v: writer.WriteNumberValue(v); break;
        }
    }
}
