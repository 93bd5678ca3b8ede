namespace Engine.Serialization.Nrbf;

/// <summary>
/// A record whose shape differs from the one expected. Raised by the <see cref="NrbfShape"/>
/// checks and turned into an error message by <see cref="NrbfReader"/>; it never leaves it.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    /// <summary>Creates the exception with a message that says what was wrong.</summary>
    public NrbfFormatException(string message) : base(message) { }
}
