using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// The generic codec behind <see cref="ComponentCodecs.RegisterFields{T}"/>: stores every
/// public field and public settable property that a component type declares itself (not
/// those of the engine's base classes). Values of plain data (numbers, flags, texts,
/// enumerations, vectors, records, arrays and lists of these) are stored as JSON;
/// transforms, scene objects and components as paths from the template root; meshes,
/// textures and materials as references; colours as four numbers. Members of other types
/// (delegates, events, services) are not stored.
/// </summary>
internal static class FieldCodec
{
    private static readonly HashSet<Type> EngineBases = new() { typeof(Component), typeof(Behaviour), typeof(Renderer), typeof(object) };

    /// <summary>The stored members of a component type, base type first, in declaration order.</summary>
    public static RecordMember[] MembersOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
    {
        // The public members of the type and its bases (which the annotation keeps), those
        // of the engine's base classes left out, base type first.
        var chain = new List<Type>();
        for (var t = type; t != null && !EngineBases.Contains(t); t = t.BaseType) chain.Insert(0, t);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var members = new List<(int Depth, RecordMember Member)>();
        foreach (var f in type.GetFields(flags))
            if (chain.IndexOf(f.DeclaringType!) is var depth and >= 0
                && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && IsStored(f.FieldType))
                members.Add((depth, new RecordMember(f)));
        foreach (var p in type.GetProperties(flags))
            if (chain.IndexOf(p.DeclaringType!) is var depth and >= 0
                && p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && IsStored(p.PropertyType))
                members.Add((depth, new RecordMember(p)));
        // Fields before properties within each type, as declared.
        return members.OrderBy(m => m.Depth).Select(m => m.Member).ToArray();
    }

    public static void Write(Component c, ComponentWriter w, RecordMember[] members)
    {
        foreach (var m in members) WriteValue(w, m.Name, m.Get(c), m.Type);
    }

    public static void Read(Component c, ComponentReader r, RecordMember[] members)
    {
        foreach (var m in members)
            if (r.Has(m.Name)) m.Set(c, ReadValue(r, m.Name, m.Type));
    }

    private static bool IsStored(Type type) =>
        IsReference(type) || type == typeof(Transform[]) || type == typeof(Color) || RecordShape.IsMappable(type);

    private static bool IsReference(Type type) =>
        typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject)
        || type == typeof(Mesh) || type == typeof(Texture2D) || type == typeof(Material);

    private static void WriteValue(ComponentWriter w, string key, object? value, Type type)
    {
        switch (value)
        {
            case null when IsReference(type) || type == typeof(Transform[]): w.String(key, null); return;
            case Transform t: w.Path(key, t); return;
            case Transform[] ts: w.Paths(key, ts); return;
            case SceneObject o: w.Path(key, o.Transform); return;
            case Component c: w.Component(key, c); return;
            case Mesh mesh: w.Mesh(key, mesh); return;
            case Texture2D tex: w.Texture(key, tex); return;
            case Material mat: w.Material(key, mat); return;
            case Color color: w.Color(key, color); return;
        }
        w.Data[key] = JsonNode.Parse(JsonMapper.ValueToJson(value, type));
    }

    private static object? ReadValue(ComponentReader r, string key, Type type)
    {
        if (type == typeof(Transform)) return r.Path(key);
        if (type == typeof(Transform[])) return r.Paths(key);
        if (type == typeof(SceneObject)) return r.Path(key)?.SceneObject;
        if (typeof(Component).IsAssignableFrom(type))
            return r.Path(key)?.SceneObject.Components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);
        if (type == typeof(Mesh)) return r.Mesh(key);
        if (type == typeof(Texture2D)) return r.Texture(key);
        if (type == typeof(Material)) return r.Material(key);
        if (type == typeof(Color)) return r.Color(key);
        return JsonMapper.ValueFromJson(r.Raw(key)!.Value, type, key);
    }
}
