using System.Diagnostics.CodeAnalysis;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// The registry of component codecs. A template names each component by a registered type
/// name; reading never creates a type that is not registered here. The engine registers its
/// own components (renderers here; other engine folders from a module initializer), and the
/// program registers the system's components at start.
/// </summary>
public static class ComponentCodecs
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, ComponentCodec> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, ComponentCodec> ByType = new();

    static ComponentCodecs()
    {
        RendererCodecs.RegisterAll();
        MotionCodecs.RegisterAll();
    }

    /// <summary>
    /// Registers a codec: <paramref name="write"/> stores the component's settings,
    /// <paramref name="read"/> restores them on a fresh instance already attached to its object.
    /// A later registration of the same name or type replaces the earlier one.
    /// </summary>
    public static void Register<T>(string typeName, Action<T, ComponentWriter> write, Action<T, ComponentReader> read)
        where T : Component, new()
    {
        if (string.IsNullOrWhiteSpace(typeName)) throw new ArgumentException("a codec needs a type name", nameof(typeName));
        var codec = new ComponentCodec(typeName, typeof(T), () => new T(),
            (c, w) => write((T)c, w), (c, r) => read((T)c, r));
        lock (Gate)
        {
            if (ByType.TryGetValue(typeof(T), out var old)) ByName.Remove(old.TypeName);
            if (ByName.TryGetValue(typeName, out var sameName)) ByType.Remove(sameName.Type);
            ByName[typeName] = codec;
            ByType[typeof(T)] = codec;
        }
    }

    /// <summary>
    /// Registers a codec that stores every public field and settable property of simple
    /// kind (numbers, booleans, strings, enumerations, vectors, quaternions, colours, and
    /// arrays of these), plus the enabled flag of behaviours. The name defaults to the type's name.
    /// </summary>
    public static void RegisterFields<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] T>(string? typeName = null)
        where T : Component, new()
    {
        var members = FieldCodec.MembersOf(typeof(T));
        Register<T>(typeName ?? typeof(T).Name,
            (c, w) => FieldCodec.Write(c, w, members),
            (c, r) => FieldCodec.Read(c, r, members));
    }

    /// <summary>The codec registered under a type name, or null.</summary>
    public static ComponentCodec? Find(string typeName)
    {
        lock (Gate) return ByName.GetValueOrDefault(typeName);
    }

    /// <summary>The codec registered for a component type (exact type), or null.</summary>
    public static ComponentCodec? Find(Type type)
    {
        lock (Gate) return ByType.GetValueOrDefault(type);
    }

    /// <summary>True when a codec is registered under the name.</summary>
    public static bool IsRegistered(string typeName) => Find(typeName) != null;
}
