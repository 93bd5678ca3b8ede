using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Engine.Serialization.Nrbf;

/// <summary>
/// Checks on decoded records: their type and library, their exact member names and the
/// types of member values. The decoder itself checks none of these, so a record of another
/// type or with other members would otherwise pass. Each check throws
/// <see cref="NrbfFormatException"/> with a message naming the record, which
/// <see cref="NrbfReader"/> turns into its error.
/// </summary>
public static class NrbfShape
{
    /// <summary>The library name the standard formatter gives system types.</summary>
    public const string SystemLibrary = "mscorlib";

    /// <summary>
    /// The record as an object of type <paramref name="fullName"/> from the library whose
    /// simple name is <paramref name="library"/> (any version), holding exactly
    /// <paramref name="members"/> (in any order).
    /// </summary>
    public static ClassRecord RequireClass(SerializationRecord? record, string what, string fullName, string library, params string[] members)
    {
        if (record is not ClassRecord c)
            throw new NrbfFormatException(record == null ? $"{what} is missing" : $"{what} is a {record.RecordType} record, not an object");
        if (!IsType(c.TypeName, fullName, library))
            throw new NrbfFormatException($"{what} has the type \"{Describe(c.TypeName)}\", expected \"{fullName}\" of {library}");
        RequireMembers(c, what, members);
        return c;
    }

    /// <summary>Checks that the object holds exactly these members, in any order.</summary>
    public static void RequireMembers(ClassRecord record, string what, params string[] members)
    {
        var actual = record.MemberNames.ToList();
        var missing = members.Where(m => !actual.Contains(m, StringComparer.Ordinal)).ToList();
        if (missing.Count > 0)
            throw new NrbfFormatException($"{what} lacks the member \"{missing[0]}\"");
        var extra = actual.Where(m => !members.Contains(m, StringComparer.Ordinal)).ToList();
        if (extra.Count > 0 || actual.Count != members.Length)
            throw new NrbfFormatException($"{what} has an unexpected member \"{(extra.Count > 0 ? extra[0] : actual[0])}\"");
    }

    /// <summary>A 32-bit integer member.</summary>
    public static int GetInt32(ClassRecord record, string member, string what) => record.GetRawValue(member) switch
    {
        int i => i,
        PrimitiveTypeRecord<int> p => p.Value,
        var other => throw WrongType(what, member, "a 32-bit integer", other),
    };

    /// <summary>A boolean member.</summary>
    public static bool GetBoolean(ClassRecord record, string member, string what) => record.GetRawValue(member) switch
    {
        bool b => b,
        PrimitiveTypeRecord<bool> p => p.Value,
        var other => throw WrongType(what, member, "a boolean", other),
    };

    /// <summary>A member that refers to another record, or null when it is stored as null.</summary>
    public static SerializationRecord? GetRecordOrNull(ClassRecord record, string member, string what) => record.GetRawValue(member) switch
    {
        null => null,
        SerializationRecord r when r.RecordType != SerializationRecordType.ObjectNull => r,
        SerializationRecord => null,
        var other => throw WrongType(what, member, "an object", other),
    };

    /// <summary>
    /// Whether a type name is <paramref name="fullName"/> (generic arguments included,
    /// compared by full name and library simple name) from the library <paramref name="library"/>.
    /// </summary>
    public static bool IsType(TypeName type, string fullName, string library)
        => !type.IsConstructedGenericType && !type.IsArray && type.FullName == fullName && type.AssemblyName?.Name == library;

    /// <summary>
    /// Whether a type name is the system generic type <paramref name="definition"/> (such as
    /// "System.Collections.Generic.Dictionary`2") with exactly these arguments, each given as
    /// (full name, library simple name).
    /// </summary>
    public static bool IsGenericType(TypeName type, string definition, params (string FullName, string Library)[] arguments)
    {
        if (!type.IsConstructedGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        if (def.FullName != definition || def.AssemblyName?.Name != SystemLibrary) return false;
        var args = type.GetGenericArguments();
        if (args.Length != arguments.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!IsType(args[i], arguments[i].FullName, arguments[i].Library)) return false;
        return true;
    }

    /// <summary>A type name as the file gives it, for messages.</summary>
    public static string Describe(TypeName type) => type.AssemblyName == null ? type.FullName : $"{type.FullName}, {type.AssemblyName.Name}";

    private static NrbfFormatException WrongType(string what, string member, string expected, object? actual)
        => new($"the member \"{member}\" of {what} is {DescribeValue(actual)}, expected {expected}");

    private static string DescribeValue(object? value) => value switch
    {
        null => "null",
        SerializationRecord r => $"an object of type \"{Describe(r.TypeName)}\"",
        _ => $"a {value.GetType().Name} value",
    };
}
