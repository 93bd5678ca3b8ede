namespace Engine.Serialization.Nrbf;

/// <summary>
/// One object to write: its type, the library (assembly) that defines it, and its members
/// in the order they are written. Reference types are written once and referred to by id;
/// value types are written inline where they occur, as the standard formatter does.
/// </summary>
public sealed class NrbfClass
{
    /// <summary>Creates an object of a type; <paramref name="libraryName"/> null means a system type.</summary>
    public NrbfClass(string typeName, string? libraryName, bool isValueType, params NrbfMember[] members)
    {
        TypeName = typeName;
        LibraryName = libraryName;
        IsValueType = isValueType;
        Members = members;
    }

    /// <summary>The full type name, generic arguments assembly-qualified.</summary>
    public string TypeName { get; }

    /// <summary>The full assembly name of the defining library, or null for a system type.</summary>
    public string? LibraryName { get; }

    /// <summary>Whether the object is written inline (a value type) rather than by reference.</summary>
    public bool IsValueType { get; }

    /// <summary>The members in writing order.</summary>
    public IReadOnlyList<NrbfMember> Members { get; }
}
