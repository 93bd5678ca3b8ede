namespace Engine.Serialization.Nrbf;

/// <summary>
/// One named member of a <see cref="NrbfClass"/>. The value is an <see cref="int"/>, a
/// <see cref="bool"/>, a <see cref="NrbfClass"/>, a <see cref="NrbfArray"/> or null; its
/// declared type on the wire is taken from the value (null is declared as an object).
/// </summary>
public readonly record struct NrbfMember(string Name, object? Value);
