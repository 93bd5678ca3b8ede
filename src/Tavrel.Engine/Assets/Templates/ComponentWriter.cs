using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// Collects one component's settings as named values. Meshes and textures are stored by
/// asset name (the bundle writer adds them to the same bundle), materials inline in the
/// template's material table, and transforms as paths relative to the template root.
/// </summary>
public sealed class ComponentWriter
{
    private readonly TemplateWriteContext _context;

    internal ComponentWriter(TemplateWriteContext context, JsonObject data)
    {
        _context = context;
        Data = data;
    }

    internal JsonObject Data { get; }

    /// <summary>Stores an integer.</summary>
    public void Int(string key, int value) => Data[key] = value;

    /// <summary>Stores a number.</summary>
    public void Float(string key, float value) => Data[key] = float.IsFinite(value) ? value : 0f;

    /// <summary>Stores a flag.</summary>
    public void Bool(string key, bool value) => Data[key] = value;

    /// <summary>Stores a text (null allowed).</summary>
    public void String(string key, string? value) => Data[key] = value;

    /// <summary>Stores an enumeration value as its integer.</summary>
    public void Enum<TEnum>(string key, TEnum value) where TEnum : struct, System.Enum => Data[key] = Convert.ToInt64(value);

    /// <summary>Stores a 2D vector.</summary>
    public void Vector2(string key, Vector2 v) => Data[key] = Floats(v.X, v.Y);

    /// <summary>Stores a 3D vector.</summary>
    public void Vector3(string key, Vector3 v) => Data[key] = Floats(v.X, v.Y, v.Z);

    /// <summary>Stores a 4D vector.</summary>
    public void Vector4(string key, Vector4 v) => Data[key] = Floats(v.X, v.Y, v.Z, v.W);

    /// <summary>Stores a rotation.</summary>
    public void Quaternion(string key, Quaternion q) => Data[key] = Floats(q.X, q.Y, q.Z, q.W);

    /// <summary>Stores a colour.</summary>
    public void Color(string key, Color c) => Data[key] = Floats(c.r, c.g, c.b, c.a);

    /// <summary>Stores an array of numbers.</summary>
    public void Floats(string key, IEnumerable<float> values) => Data[key] = Floats(values.ToArray());

    /// <summary>Stores an array of integers.</summary>
    public void Ints(string key, IEnumerable<int> values) => Data[key] = new JsonArray(values.Select(v => (JsonNode)v).ToArray());

    /// <summary>Stores an array of texts.</summary>
    public void Strings(string key, IEnumerable<string?> values) => Data[key] = new JsonArray(values.Select(v => (JsonNode?)v).ToArray());

    /// <summary>Stores an array of 3D vectors.</summary>
    public void Vectors3(string key, IEnumerable<Vector3> values)
        => Data[key] = new JsonArray(values.Select(v => (JsonNode)Floats(v.X, v.Y, v.Z)).ToArray());

    /// <summary>Stores a mesh by its asset name; the mesh is added to the bundle with the template.</summary>
    public void Mesh(string key, Mesh? mesh) => Data[key] = mesh == null ? null : _context.ReferenceMesh(mesh);

    /// <summary>Stores a texture by its asset name; the texture is added to the bundle with the template.</summary>
    public void Texture(string key, Texture2D? texture) => Data[key] = texture == null ? null : _context.ReferenceTexture(texture);

    /// <summary>Stores a material (shared materials stay shared within the template).</summary>
    public void Material(string key, Material? material) => Data[key] = material == null ? null : _context.ReferenceMaterial(material);

    /// <summary>Stores a transform as its path from the template root ("" for the root); null when outside the template.</summary>
    public void Path(string key, Transform? transform) => Data[key] = _context.PathOf(transform);

    /// <summary>The path a transform would be stored as, or null when it lies outside the template.</summary>
    public string? PathOfOrNull(Transform? transform) => _context.PathOf(transform);

    /// <summary>Stores transforms as paths from the template root.</summary>
    public void Paths(string key, IEnumerable<Transform?> transforms)
        => Data[key] = new JsonArray(transforms.Select(t => (JsonNode?)_context.PathOf(t)).ToArray());

    /// <summary>Stores a component by the path of its object (the reader takes that object's first component of the type).</summary>
    public void Component(string key, Component? component) => Path(key, component?.Transform);

    /// <summary>Stores a plain data record (mapped as by <see cref="JsonMapper"/>).</summary>
    public void Record(string key, object? record) => Data[key] = record == null ? null : JsonNode.Parse(JsonMapper.ToJson(record, false));

    /// <summary>Stores a nested group of values.</summary>
    public void Object(string key, Action<ComponentWriter> write)
    {
        var nested = new JsonObject();
        write(new ComponentWriter(_context, nested));
        Data[key] = nested;
    }

    /// <summary>Stores a list of nested groups, one per item.</summary>
    public void Objects<T>(string key, IEnumerable<T> items, Action<T, ComponentWriter> write)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            var nested = new JsonObject();
            write(item, new ComponentWriter(_context, nested));
            array.Add((JsonNode)nested);
        }
        Data[key] = array;
    }

    private static JsonArray Floats(params float[] values)
        => new(values.Select(v => (JsonNode)(float.IsFinite(v) ? v : 0f)).ToArray());
}
