namespace Engine.Serialization;

/// <summary>JSON text that is damaged or does not fit the record it is mapped onto.</summary>
public sealed class MappingException : Exception
{
    /// <summary>Creates the exception with a message that names the source and the reason.</summary>
    public MappingException(string message, Exception? inner = null) : base(message, inner) { }
}
