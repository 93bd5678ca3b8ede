namespace Engine.Serialization.Nrbf;

/// <summary>
/// A one-dimensional array of value-type objects of one system type, written as the
/// standard formatter writes an array of structs (each element inline).
/// </summary>
public sealed class NrbfArray
{
    /// <summary>Creates an array of elements of the system type <paramref name="elementTypeName"/>.</summary>
    public NrbfArray(string elementTypeName, IReadOnlyList<NrbfClass> elements)
    {
        ElementTypeName = elementTypeName;
        Elements = elements;
    }

    /// <summary>The elements' full type name.</summary>
    public string ElementTypeName { get; }

    /// <summary>The elements in order; each is a value type of <see cref="ElementTypeName"/>.</summary>
    public IReadOnlyList<NrbfClass> Elements { get; }
}
