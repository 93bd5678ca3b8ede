using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// Reads back the values a <see cref="ComponentWriter"/> stored. A missing key gives the
/// default passed in; a value of the wrong shape stops the component (it is left out of
/// the template with a log line). Asset names are resolved in the template's bundle and
/// paths against the template root.
/// </summary>
public sealed class ComponentReader
{
    private readonly TemplateReadContext _context;
    private readonly JsonElement _data;

    internal ComponentReader(TemplateReadContext context, JsonElement data)
    {
        _context = context;
        _data = data;
    }

    /// <summary>True when the key is present (and not null).</summary>
    public bool Has(string key) => _data.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>An integer.</summary>
    public int Int(string key, int fallback = 0) => Get(key, out var v) ? v.TryGetInt32(out var i) ? i : throw Bad(key, "an integer") : fallback;

    /// <summary>A number.</summary>
    public float Float(string key, float fallback = 0f) => Get(key, out var v) ? ToFloat(v, key) : fallback;

    /// <summary>A flag.</summary>
    public bool Bool(string key, bool fallback = false) => Get(key, out var v)
        ? v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(key, "true or false") }
        : fallback;

    /// <summary>A text.</summary>
    public string? String(string key, string? fallback = null)
        => Get(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(key, "a string") : fallback;

    /// <summary>An enumeration value stored as its integer (any value of the underlying type).</summary>
    public TEnum Enum<TEnum>(string key, TEnum fallback = default) where TEnum : struct, System.Enum
        => Get(key, out var v) ? v.TryGetInt64(out var n) ? (TEnum)System.Enum.ToObject(typeof(TEnum), n) : throw Bad(key, "an integer") : fallback;

    /// <summary>A 2D vector.</summary>
    public Vector2 Vector2(string key, Vector2 fallback = default)
        => Get(key, out var v) ? FloatsOf(v, key, 2) is var f ? new Vector2(f[0], f[1]) : fallback : fallback;

    /// <summary>A 3D vector.</summary>
    public Vector3 Vector3(string key, Vector3 fallback = default)
        => Get(key, out var v) ? FloatsOf(v, key, 3) is var f ? new Vector3(f[0], f[1], f[2]) : fallback : fallback;

    /// <summary>A 4D vector.</summary>
    public Vector4 Vector4(string key, Vector4 fallback = default)
        => Get(key, out var v) ? FloatsOf(v, key, 4) is var f ? new Vector4(f[0], f[1], f[2], f[3]) : fallback : fallback;

    /// <summary>A rotation (identity when missing).</summary>
    public Quaternion Quaternion(string key) => Quaternion(key, System.Numerics.Quaternion.Identity);

    /// <summary>A rotation.</summary>
    public Quaternion Quaternion(string key, Quaternion fallback)
        => Get(key, out var v) ? FloatsOf(v, key, 4) is var f ? new Quaternion(f[0], f[1], f[2], f[3]) : fallback : fallback;

    /// <summary>A colour (white when missing).</summary>
    public Color Color(string key) => Color(key, Rendering.Color.White);

    /// <summary>A colour.</summary>
    public Color Color(string key, Color fallback)
        => Get(key, out var v) ? FloatsOf(v, key, 4) is var f ? new Color(f[0], f[1], f[2], f[3]) : fallback : fallback;

    /// <summary>An array of numbers (empty when missing).</summary>
    public float[] Floats(string key) => Get(key, out var v) ? FloatsOf(v, key, -1) : Array.Empty<float>();

    /// <summary>An array of integers (empty when missing).</summary>
    public int[] Ints(string key) => Items(key, (e, k) => e.TryGetInt32(out var i) ? i : throw Bad(k, "an integer"));

    /// <summary>An array of texts (empty when missing).</summary>
    public string?[] Strings(string key)
        => Items(key, (e, k) => e.ValueKind switch { JsonValueKind.String => e.GetString(), JsonValueKind.Null => null, _ => throw Bad(k, "a string") });

    /// <summary>An array of 3D vectors (empty when missing).</summary>
    public Vector3[] Vectors3(string key) => Items(key, (e, k) => FloatsOf(e, k, 3) is var f ? new Vector3(f[0], f[1], f[2]) : default);

    /// <summary>The mesh stored under the key (an asset of the template's bundle, or embedded), or null.</summary>
    public Mesh? Mesh(string key)
    {
        if (!Get(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return _context.Mesh(v.GetString()!);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("embedded", out var e) && e.TryGetInt32(out var index))
            return _context.EmbeddedMesh(index) ?? throw Bad(key, "an embedded mesh of the template");
        throw Bad(key, "a mesh name or an embedded mesh");
    }

    /// <summary>The texture named by the key in the template's bundle, or null.</summary>
    public Texture2D? Texture(string key) => String(key) is { } name ? _context.Texture(name) : null;

    /// <summary>The material stored under the key (shared within the template), or null.</summary>
    public Material? Material(string key) => Get(key, out var v)
        ? v.TryGetInt32(out var index) ? _context.Material(index) ?? throw Bad(key, "a material of the template") : throw Bad(key, "a material index")
        : null;

    /// <summary>The transform at the stored path below the template root, or null.</summary>
    public Transform? Path(string key) => String(key) is { } path ? _context.Find(path) : null;

    /// <summary>The transforms at the stored paths (null where a path names nothing).</summary>
    public Transform?[] Paths(string key) => Strings(key).Select(p => p == null ? null : _context.Find(p)).ToArray();

    /// <summary>A plain data record stored by <see cref="ComponentWriter.Record"/>, or null.</summary>
    public T? Record<T>(string key) where T : class
        => Get(key, out var v) ? JsonMapper.FromJson<T>(v.GetRawText(), $"{_context.Source} ({key})") : null;

    /// <summary>The first component of type T on the object at the stored path, or null.</summary>
    public T? Component<T>(string key) where T : class => Path(key)?.SceneObject.GetComponent<T>();

    /// <summary>Reads a nested group of values, when present.</summary>
    public void Object(string key, Action<ComponentReader> read)
    {
        if (!Get(key, out var v)) return;
        if (v.ValueKind != JsonValueKind.Object) throw Bad(key, "an object");
        read(new ComponentReader(_context, v));
    }

    /// <summary>Reads a list of nested groups (empty when missing).</summary>
    public T[] Objects<T>(string key, Func<ComponentReader, T> read)
        => Items(key, (e, k) => e.ValueKind == JsonValueKind.Object ? read(new ComponentReader(_context, e)) : throw Bad(k, "an object"));

    internal JsonElement? Raw(string key) => Get(key, out var v) ? v : null;

    private bool Get(string key, out JsonElement value)
        => _data.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    private T[] Items<T>(string key, Func<JsonElement, string, T> read)
    {
        if (!Get(key, out var v)) return Array.Empty<T>();
        if (v.ValueKind != JsonValueKind.Array) throw Bad(key, "an array");
        var items = new T[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray()) items[i] = read(e, $"{key}[{i++}]");
        return items;
    }

    private static float ToFloat(JsonElement v, string key)
        => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Bad(key, "a number");

    private static float[] FloatsOf(JsonElement v, string key, int length)
    {
        if (v.ValueKind != JsonValueKind.Array || length >= 0 && v.GetArrayLength() != length)
            throw Bad(key, length < 0 ? "an array of numbers" : $"{length} numbers");
        var f = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray()) f[i++] = ToFloat(e, key);
        return f;
    }

    private static TemplateFormatException Bad(string key, string expected) => new($"\"{key}\" is not {expected}");
}
