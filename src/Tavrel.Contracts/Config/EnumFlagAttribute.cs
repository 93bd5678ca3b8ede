/// <summary>
/// Marks a scene-data field of a flag enumeration as a mask: the editing tool offers the
/// members for selection and the field holds their bitwise OR. No run-time behaviour.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute : Attribute
{
    /// <summary>An optional display name for the field.</summary>
    public string? enumName;

    /// <summary>Marks a mask field without a display name.</summary>
    public EnumFlagAttribute() { }

    /// <summary>Marks a mask field shown under <paramref name="name"/>.</summary>
    public EnumFlagAttribute(string name) => enumName = name;
}
