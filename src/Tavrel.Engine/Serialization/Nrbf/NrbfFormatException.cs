namespace Engine.Serialization.Nrbf;

/// <summary>
/// A record whose shape differs from the one expected, or that is beyond its
/// <see cref="NrbfLimits"/>. Raised by the <see cref="NrbfShape"/> checks and turned into an
/// error message by <see cref="NrbfReader"/>, which never lets it out; raised by the writer
/// for a record too large to read back.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    /// <summary>Creates the exception with a message that says what was wrong.</summary>
    public NrbfFormatException(string message) : base(message) { }
}
