using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Serialization;

/// <summary>
/// Which members of a type take part in JSON mapping, and how a fresh instance is made.
/// Only plain data is mapped: numbers, booleans, strings, enumerations, vectors and
/// quaternions, nested records, and arrays or lists of these. Scene objects, components,
/// engine assets, delegates and abstract types are left out, so a text can never make the
/// mapper create anything but the declared data types.
/// A shape comes from generated JSON metadata (a source-generated context's options, safe
/// to trim: nothing is looked up by reflection) or, where the program allows it, from
/// reflection over the type (<see cref="ReflectionRecords"/>).
/// </summary>
internal sealed class RecordShape
{
    private static readonly Dictionary<Type, RecordShape?> Cache = new();
    private static readonly Dictionary<(JsonSerializerOptions, Type), RecordShape?> GeneratedCache = new();
    private readonly Func<object> _create;

    private RecordShape(Type type, Func<object> create, JsonSerializerOptions? metadata)
    {
        Type = type;
        _create = create;
        Metadata = metadata;
    }

    /// <summary>The record type.</summary>
    public Type Type { get; }

    /// <summary>The generated metadata the shape (and the shapes of its members) come from; null for reflection.</summary>
    public JsonSerializerOptions? Metadata { get; }

    /// <summary>The mapped members, base type first, in declaration order.</summary>
    public IReadOnlyList<RecordMember> Members { get; private set; } = Array.Empty<RecordMember>();

    /// <summary>Members by JSON key (exact, case-sensitive).</summary>
    public IReadOnlyDictionary<string, RecordMember> ByName { get; private set; } = new Dictionary<string, RecordMember>();

    /// <summary>A new instance with the record's own defaults (its initialisers run).</summary>
    public object Create() => _create();

    /// <summary>
    /// The shape of a record type from <paramref name="metadata"/> (generated), or by reflection
    /// when <paramref name="metadata"/> is null and reflection is allowed; null when the type is
    /// not plain data (or not known to the metadata).
    /// </summary>
    public static RecordShape? Of(Type type, JsonSerializerOptions? metadata)
    {
        if (metadata != null) return OfGenerated(type, metadata);
        return ReflectionRecords.IsSupported ? Of(type) : null;
    }

    /// <summary>A new empty list of a list type, from the metadata or by reflection; null when neither can make one.</summary>
    public static object? CreateList(Type listType, JsonSerializerOptions? metadata)
    {
        if (metadata != null) return TypeInfo(listType, metadata)?.CreateObject?.Invoke();
        return ReflectionRecords.IsSupported ? CreateByReflection(listType) : null;
    }

    [RequiresUnreferencedCode("Makes a list of a type known only at run time.")]
    private static object CreateByReflection(Type listType) => Activator.CreateInstance(listType)!;

    private static JsonTypeInfo? TypeInfo(Type type, JsonSerializerOptions metadata)
    {
        try
        {
            return metadata.TryGetTypeInfo(type, out var info) ? info : null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    private static RecordShape? OfGenerated(Type type, JsonSerializerOptions metadata)
    {
        lock (GeneratedCache)
        {
            if (GeneratedCache.TryGetValue((metadata, type), out var known)) return known;
            var info = IsRecordCandidate(type) ? TypeInfo(type, metadata) : null;
            if (info is not { Kind: JsonTypeInfoKind.Object, CreateObject: { } create })
            {
                GeneratedCache[(metadata, type)] = null;
                return null;
            }
            var shape = new RecordShape(type, create, metadata);
            GeneratedCache[(metadata, type)] = shape; // registered before the members, so self-referencing records terminate
            var members = info.Properties
                .Where(p => p.Get != null && p.Set != null && IsMappable(p.PropertyType, metadata))
                .Select(p => new RecordMember(p)).ToArray();
            shape.Members = members;
            shape.ByName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
            return shape;
        }
    }

    /// <summary>The shape of a record type found by reflection, or null when the type is not plain data.</summary>
    [RequiresUnreferencedCode("Reads the members of a type known only at run time; trimming may have removed them.")]
    public static RecordShape? Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var creator = CreatorOf(type);
            if (creator == null || !IsRecordCandidate(type))
            {
                Cache[type] = null;
                return null;
            }
            var shape = new RecordShape(type, creator, null);
            Cache[type] = shape; // registered before the members, so self-referencing records terminate
            shape.CollectMembers();
            return shape;
        }
    }

    /// <summary>True for the value types the mapper reads and writes as JSON scalars.</summary>
    public static bool IsScalar(Type type) =>
        type == typeof(string) || type == typeof(bool) || type.IsEnum || IsNumber(type);

    /// <summary>True for the numeric primitives.</summary>
    public static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte)
        || type == typeof(float) || type == typeof(double) || type == typeof(decimal);

    /// <summary>The element type of an array or list, or null.</summary>
    public static Type? ElementOf(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>True when values of the type can be mapped (by reflection where allowed).</summary>
    public static bool IsMappable(Type type) => IsMappable(type, null);

    /// <summary>True when values of the type can be mapped with the given metadata (null: by reflection, where allowed).</summary>
    public static bool IsMappable(Type type, JsonSerializerOptions? metadata)
    {
        if (IsScalar(type)) return true;
        var element = ElementOf(type);
        if (element != null) return ElementOf(element) == null && IsMappable(element, metadata);
        return Of(type, metadata) != null;
    }

    [RequiresUnreferencedCode("Reads the members of a type known only at run time.")]
    private void CollectMembers()
    {
        var chain = new List<Type>();
        for (var t = Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
        var members = new List<RecordMember>();
        foreach (var t in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && IsMappable(f.FieldType)) members.Add(new RecordMember(f));
            foreach (var p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true
                    && IsMappable(p.PropertyType))
                    members.Add(new RecordMember(p));
        }
        var byName = new Dictionary<string, RecordMember>(StringComparer.Ordinal);
        foreach (var m in members) byName[m.Name] = m; // a member hidden by a derived one yields to it
        Members = members.Where(m => byName[m.Name] == m).ToArray();
        ByName = byName;
    }

    private static bool IsRecordCandidate(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject)) return false;
        if (type == typeof(Texture2D) || type == typeof(Mesh) || type == typeof(Material)) return false;
        if (type == typeof(Assets.ObjectTemplate) || type == typeof(Assets.TextAsset) || type == typeof(World)
            || typeof(IWorldSystem).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)) return false;
        if (type.IsPrimitive || type == typeof(object) || IsScalar(type) || ElementOf(type) != null) return false;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)) return true;
        // Framework types other than the vectors above are not plain records.
        var ns = type.Namespace ?? "";
        return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal));
    }

    [RequiresUnreferencedCode("Finds the constructors of a type known only at run time.")]
    private static Func<object>? CreatorOf(Type type)
    {
        if (type.IsValueType) return () => Activator.CreateInstance(type)!;
        if (type.IsAbstract || type.IsInterface) return null;
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var parameterless = type.GetConstructor(any, Type.EmptyTypes);
        if (parameterless != null) return () => parameterless.Invoke(null);
        // A record with only constructors that take values: call one with default
        // arguments, so its field initialisers still run; the text then sets the members.
        var ctor = type.GetConstructors(any).OrderBy(c => c.GetParameters().Length).FirstOrDefault();
        if (ctor == null) return null;
        var args = ctor.GetParameters()
            .Select(p => p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null)
            .ToArray();
        return () => ctor.Invoke(args);
    }
}
