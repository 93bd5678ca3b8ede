/*
 * Turns a scene-object hierarchy into UTF-8 JSON bytes and back. Encode walks the objects first,
 * because component codecs enter the materials and meshes they use in the write context, and then
 * writes those tables. Decode runs the other way: tables, then the bare objects, then the
 * components, which refer to both. Damage to the structure raises an exception that Decode turns
 * into null with a reason, whereas a component that cannot be read costs just that component and a
 * log line.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;
using Engine.Services;

namespace Engine.Assets;

/// <summary>
/// The stored form of an object template: UTF-8 JSON with the format number, the material
/// table, the embedded meshes and the root object. Each object has its name, active flag,
/// layer, local position, rotation (x, y, z, w) and scale, its components in order (a
/// registered type name, the enabled flag of behaviours, and the codec's data) and its
/// children in order. See docs/bundle-format.md.
/// </summary>
internal static class TemplateCodec
{
    /// <summary>The current format number.</summary>
    public const int Format = 1;

    /// <summary>
    /// Applied separately to objects, components, materials and embedded meshes, so a template may
    /// hold 10,000 of each at once.
    /// </summary>
    private const int MaxItems = ObjectTemplate.MaxItems;

    /// <summary>
    /// One level of children costs two levels of JSON, the array and the object in it, so 512
    /// allows roughly 250 generations. Deeper text fails in the parser with a JsonException, which
    /// also bounds the recursion of ReadObject.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 512 };

    /// <summary>Encodes a hierarchy; throws <see cref="ArgumentException"/> for a component without a codec or an ambiguous path.</summary>
    public static byte[] Encode(SceneObject root, TemplateWriteContext context)
    {
        // Must come before the tables: the codecs called during this walk fill context.Materials
        // and context.Embedded, and a table written earlier would miss their entries.
        var rootNode = WriteObject(root, context);
        var materials = new JsonArray();
        // Textures of materials may add entries while the table is written; materials never do.
        foreach (var m in context.Materials) materials.Add((JsonNode)WriteMaterial(m, context));
        // List order is kept, so a mesh's position in the context is also its position in the
        // array that ReadEmbedded returns.
        var embedded = new JsonArray(context.Embedded.Select(m => (JsonNode)Convert.ToBase64String(MeshCodec.Encode(m))).ToArray());
        var doc = new JsonObject
        {
            ["format"] = Format,
            ["materials"] = materials,
            ["embeddedMeshes"] = embedded,
            ["root"] = rootNode,
        };
        return Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
    }

    /// <summary>
    /// Decodes a template; null with a reason when the text or its structure is damaged.
    /// Components of unknown types and components whose data does not fit are left out with
    /// one error line each; the rest of the template loads.
    /// </summary>
    public static ObjectTemplate? Decode(byte[] data, string name, ITemplateAssets assets, out string? error)
    {
        error = null;
        try
        {
            // The JsonElements collected below are views into this document, so all component data
            // has to be read before it is disposed at the end of the block.
            using var doc = JsonDocument.Parse(data, ReadOptions);
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new TemplateFormatException("the template is not a JSON object");
            if (!top.TryGetProperty("format", out var format) || !format.TryGetInt32(out var f) || f != Format)
                throw new TemplateFormatException($"unknown template format (this build reads format {Format})");
            var context = new TemplateReadContext(name, assets);
            // Both tables are filled before any component is read, since component data can refer
            // to their entries.
            context.Embedded = ReadEmbedded(top);
            context.Materials = ReadMaterials(top, context);
            if (!top.TryGetProperty("root", out var rootJson) || rootJson.ValueKind != JsonValueKind.Object)
                throw new TemplateFormatException("the template has no root object");
            // Filled by ReadObject with each object that has a component array; the components are
            // created once the whole hierarchy stands.
            var pending = new List<(SceneObject Object, JsonElement Components)>();
            var objects = 0;
            var root = ReadObject(rootJson, null, pending, "root", ref objects);
            // Transform paths are relative to this root, so it has to be set before AddComponents
            // lets the codecs resolve them.
            context.Root = root.Transform;
            AddComponents(pending, context);
            return new ObjectTemplate(name, root);
        }
        catch (Exception e) when (e is JsonException or TemplateFormatException or FormatException)
        {
            // Bad JSON, bad base64 (a FormatException) and the structure errors thrown by the
            // helpers all end here, and no partial template is returned.
            error = $"the template is damaged ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Recurses depth first and keeps the order of components and children; ReadObject is its
    /// counterpart and must know the same keys.
    /// </summary>
    private static JsonObject WriteObject(SceneObject obj, TemplateWriteContext context)
    {
        var t = obj.Transform;
        var components = new JsonArray();
        foreach (var c in obj.Components)
        {
            // The transform is stored as the object's position, rotation and scale instead of as a
            // component entry.
            if (c is Transform || c.IsDestroyed) continue;
            // A missing codec stops the whole encoding, so a component is not lost silently from
            // the stored template.
            var codec = ComponentCodecs.Find(c.GetType())
                        ?? throw new ArgumentException($"\"{obj.Name}\" has a {c.GetType().Name}, for which no component codec is registered");
            var data = new JsonObject();
            codec.Write(c, new ComponentWriter(context, data));
            // The codec's registered name is stored, because AddComponents finds the codec again
            // by this text.
            var entry = new JsonObject { ["type"] = codec.TypeName };
            if (c is Behaviour b) entry["enabled"] = b.Enabled;
            entry["data"] = data;
            components.Add((JsonNode)entry);
        }
        var children = new JsonArray();
        foreach (var child in t.Children) children.Add((JsonNode)WriteObject(child.SceneObject, context));
        return new JsonObject
        {
            ["name"] = obj.Name,
            ["active"] = obj.ActiveSelf,
            ["layer"] = obj.Layer,
            ["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z),
            ["rotation"] = Floats(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W),
            ["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z),
            ["components"] = components,
            ["children"] = children,
        };
    }

    /// <summary>
    /// The texture is stored as the reference the context returns, or null without one;
    /// ReadMaterials leaves the texture unset for null.
    /// </summary>
    private static JsonObject WriteMaterial(Material m, TemplateWriteContext context) => new()
    {
        ["name"] = m.Name,
        ["family"] = (int)m.Family,
        ["color"] = Floats(m.Color.r, m.Color.g, m.Color.b, m.Color.a),
        ["texture"] = m.MainTexture == null ? null : context.ReferenceTexture(m.MainTexture),
        ["isMask"] = m.IsMask,
        ["transparent"] = m.Transparent,
        ["additive"] = m.Additive,
        ["doubleSided"] = m.DoubleSided,
        ["emission"] = Finite(m.Emission),
        ["outlineWidth"] = Finite(m.OutlineWidth),
    };

    /// <summary>
    /// The where text grows with the recursion, as in "root.children[2].children[0]", so an error
    /// names the damaged object. The objects counter is passed by reference and therefore counts
    /// the whole tree, not one branch. A name is required; the other keys may be missing.
    /// </summary>
    private static SceneObject ReadObject(JsonElement json, Transform? parent, List<(SceneObject, JsonElement)> pending, string where, ref int objects)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new TemplateFormatException($"{where} is not an object");
        // Counted before the object is created: number 10,000 passes and number 10,001 refuses the
        // template.
        if (++objects > MaxItems) throw new TemplateFormatException($"the template holds more than {MaxItems} objects");
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new TemplateFormatException($"{where} has no name");
        var obj = parent == null ? SceneObject.CreateTemplate(name) : SceneObject.CreateTemplate(name, parent);
        var layer = Int(json, "layer", 0, where);
        // Layers 0 and 31 are accepted, 32 is not; a missing layer is 0.
        if (layer is < 0 or > 31) throw new TemplateFormatException($"{where} has layer {layer}, outside 0 to 31");
        obj.Layer = layer;
        var position = Vector(json, "position", 3, where);
        var rotation = Vector(json, "rotation", 4, where);
        var scale = Vector(json, "scale", 3, where);
        if (position != null) obj.Transform.LocalPosition = new Vector3(position[0], position[1], position[2]);
        if (rotation != null)
        {
            var q = new Quaternion(rotation[0], rotation[1], rotation[2], rotation[3]);
            // Compares the squared length, so the limit is a length of about 0.000001. The
            // rotation (0, 0, 0, 0) has no direction to normalise and becomes the identity, while
            // (0, 0, 0, 2) is passed on as it stands.
            obj.Transform.LocalRotation = q.LengthSquared() > 1e-12f ? q : Quaternion.Identity;
        }
        if (scale != null) obj.Transform.LocalScale = new Vector3(scale[0], scale[1], scale[2]);
        if (json.TryGetProperty("components", out var components) && components.ValueKind != JsonValueKind.Null)
        {
            if (components.ValueKind != JsonValueKind.Array) throw new TemplateFormatException($"{where}.components is not an array");
            pending.Add((obj, components));
        }
        if (json.TryGetProperty("children", out var children) && children.ValueKind != JsonValueKind.Null)
        {
            if (children.ValueKind != JsonValueKind.Array) throw new TemplateFormatException($"{where}.children is not an array");
            var i = 0;
            foreach (var child in children.EnumerateArray()) ReadObject(child, obj.Transform, pending, $"{where}.children[{i++}]", ref objects);
        }
        // Switched off last, so reading never depends on the flag.
        if (json.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) obj.SetActive(false);
        return obj;
    }

    // Every component is created before any reads its data, so references between them resolve.
    private static void AddComponents(List<(SceneObject Object, JsonElement Components)> pending, TemplateReadContext context)
    {
        // Adds up the array lengths before anything is created, so entries that would later be
        // left out count too.
        if (pending.Sum(p => p.Components.GetArrayLength()) > MaxItems)
            throw new TemplateFormatException($"the template holds more than {MaxItems} components");
        // Carries the components from the first pass, which creates and attaches them, to the
        // second, which reads their data.
        var created = new List<(Component Component, ComponentCodec Codec, JsonElement Data)>();
        foreach (var (obj, components) in pending)
            foreach (var entry in components.EnumerateArray())
            {
                var typeName = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                    ? t.GetString()! : null;
                var codec = typeName == null ? null : ComponentCodecs.Find(typeName);
                // An entry without a usable type name or with an unregistered one is logged and
                // skipped; its neighbours still load.
                if (codec == null)
                {
                    Log.Error(typeName == null
                        ? $"Template \"{context.Source}\": a component of \"{obj.Name}\" has no type name; it is left out."
                        : $"Template \"{context.Source}\": \"{obj.Name}\" names the unknown component type \"{typeName}\"; it is left out.");
                    continue;
                }
                var component = codec.Create();
                // Set before attaching, so the component already has its flag when AttachComponent
                // runs. A missing flag leaves the component's own initial value.
                if (component is Behaviour b && entry.TryGetProperty("enabled", out var enabled) && enabled.ValueKind == JsonValueKind.False)
                    b.Enabled = false;
                obj.AttachComponent(component);
                // The default element has the kind Undefined, which marks "no data" for the second
                // pass.
                var data = entry.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object ? d : default;
                created.Add((component, codec, data));
            }
        foreach (var (component, codec, data) in created)
        {
            // A component without a data object stays attached with the values it was created
            // with.
            if (data.ValueKind != JsonValueKind.Object) continue;
            try
            {
                codec.Read(component, new ComponentReader(context, data));
            }
            catch (Exception e) when (e is TemplateFormatException or MappingException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Template \"{context.Source}\": the {codec.TypeName} of \"{component.SceneObject.Name}\" does not fit ({e.Message}); it is left out.");
                // The codec may have set some values before it failed, so the half-filled
                // component is removed instead of kept.
                component.SceneObject.RemoveComponent(component);
            }
        }
    }

    /// <summary>
    /// A missing or null table is an empty one. Unlike a bad component, one bad mesh refuses the
    /// whole template: leaving it out would shift the positions of the meshes after it.
    /// </summary>
    private static Mesh[] ReadEmbedded(JsonElement top)
    {
        if (!top.TryGetProperty("embeddedMeshes", out var list) || list.ValueKind == JsonValueKind.Null) return Array.Empty<Mesh>();
        if (list.ValueKind != JsonValueKind.Array) throw new TemplateFormatException("embeddedMeshes is not an array");
        if (list.GetArrayLength() > MaxItems) throw new TemplateFormatException($"the template embeds more than {MaxItems} meshes");
        var meshes = new List<Mesh>();
        foreach (var item in list.EnumerateArray())
        {
            // The count of meshes read so far is the zero-based index of the current one: after
            // two good meshes the message says "embedded mesh 2".
            if (item.ValueKind != JsonValueKind.String) throw new TemplateFormatException($"embedded mesh {meshes.Count} is not a string");
            var mesh = MeshCodec.Decode(Convert.FromBase64String(item.GetString()!), out var error)
                       ?? throw new TemplateFormatException($"embedded mesh {meshes.Count}: {error}");
            meshes.Add(mesh);
        }
        return meshes.ToArray();
    }

    /// <summary>
    /// Like the embedded meshes, materials keep their list order, because renderers refer to them
    /// by index.
    /// </summary>
    private static Material[] ReadMaterials(JsonElement top, TemplateReadContext context)
    {
        if (!top.TryGetProperty("materials", out var list) || list.ValueKind == JsonValueKind.Null) return Array.Empty<Material>();
        if (list.ValueKind != JsonValueKind.Array) throw new TemplateFormatException("materials is not an array");
        if (list.GetArrayLength() > MaxItems) throw new TemplateFormatException($"the template holds more than {MaxItems} materials");
        var materials = new List<Material>();
        foreach (var m in list.EnumerateArray())
        {
            var where = $"materials[{materials.Count}]";
            if (m.ValueKind != JsonValueKind.Object) throw new TemplateFormatException($"{where} is not an object");
            var family = Int(m, "family", (int)ShaderFamily.Diffuse, where);
            // An integer that names no shader family falls back to Diffuse, but a value that is no
            // integer was already refused by Int.
            var material = new Material(Enum.IsDefined((ShaderFamily)family) ? (ShaderFamily)family : ShaderFamily.Diffuse,
                m.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Material");
            // A missing color keeps what the Material constructor set; the same holds for emission
            // and outlineWidth below.
            if (Vector(m, "color", 4, where) is { } c) material.Color = new Color(c[0], c[1], c[2], c[3]);
            if (m.TryGetProperty("texture", out var tex) && tex.ValueKind == JsonValueKind.String)
                material.MainTexture = context.Texture(tex.GetString()!);
            material.IsMask = Bool(m, "isMask", where);
            material.Transparent = Bool(m, "transparent", where);
            material.Additive = Bool(m, "additive", where);
            material.DoubleSided = Bool(m, "doubleSided", where);
            if (Vector(m, "emission", 1, where, scalar: true) is { } e) material.Emission = e[0];
            if (Vector(m, "outlineWidth", 1, where, scalar: true) is { } o) material.OutlineWidth = o[0];
            materials.Add(material);
        }
        return materials.ToArray();
    }

    /// <summary>
    /// Missing and null give the fallback, but a present value must fit: 2.5, "5" and 3000000000
    /// are refused.
    /// </summary>
    private static int Int(JsonElement obj, string key, int fallback, string where)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new TemplateFormatException($"{where}.{key} is not an integer");
    }

    /// <summary>
    /// Missing and null mean false; 1 or "true" is refused, not converted.
    /// </summary>
    private static bool Bool(JsonElement obj, string key, string where)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new TemplateFormatException($"{where}.{key} is not true or false"),
        };
    }

    /// <summary>
    /// Null means the key is missing or null, so the caller can keep its default; a wrong kind or
    /// count throws. With scalar set, a bare number is expected and comes back as an array of one.
    /// </summary>
    private static float[]? Vector(JsonElement obj, string key, int length, string where, bool scalar = false)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (scalar) return new[] { Number(v, $"{where}.{key}") };
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != length)
            throw new TemplateFormatException($"{where}.{key} is not {length} numbers");
        var f = new float[length];
        var i = 0;
        foreach (var item in v.EnumerateArray()) f[i++] = Number(item, $"{where}.{key}");
        return f;
    }

    /// <summary>
    /// The finite check refuses a number too large for a float, such as 1e39, which could otherwise
    /// arrive as infinity.
    /// </summary>
    private static float Number(JsonElement v, string where)
        => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new TemplateFormatException($"{where} is not a number");

    /// <summary>
    /// JSON has no form for NaN or infinity, so such values are stored as 0.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// Replaces values without dropping them: (NaN, 2, 3) becomes [0, 2, 3], which keeps the length
    /// that Vector demands when reading.
    /// </summary>
    private static JsonArray Floats(params float[] values) => new(values.Select(v => (JsonNode)Finite(v)).ToArray());
}
