using Engine.Scene;

namespace Engine.Assets;

/// <summary>How one component type is written into a template and read back.</summary>
public sealed class ComponentCodec
{
    internal ComponentCodec(string typeName, Type type, Func<Component> create,
        Action<Component, ComponentWriter> write, Action<Component, ComponentReader> read)
    {
        TypeName = typeName;
        Type = type;
        Create = create;
        Write = write;
        Read = read;
    }

    /// <summary>The name stored in templates.</summary>
    public string TypeName { get; }

    /// <summary>The component type.</summary>
    public Type Type { get; }

    internal Func<Component> Create { get; }
    internal Action<Component, ComponentWriter> Write { get; }
    internal Action<Component, ComponentReader> Read { get; }
}
