/*
 * Converts a SaveData to one line of JSON and back, using the member keys that SaveDataFormat
 * defines for the binary record. Writing streams the three slot dictionaries through one shared
 * helper and then the scalar members. Reading parses the whole text, has each object checked for
 * its exact member set, and only then converts the values, so a lookup by member name cannot miss.
 * The helpers signal a wrong shape by throwing FormatException with the place in the text, and
 * TryRead turns that into false and a message. No state is kept between calls.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tavrel;

/// <summary>
/// A preset record as JSON, for looking into records and making them by hand:
/// <c>{"meshes":[{"type":"Hair","selectedMesh":0,"selectedTexture":1}],"fxMeshes":[…],
/// "textures":[{"type":"Skin","selectedTexture":0,"selectedColor":2}],"equipLongRobe":true,
/// "equipShortRobe":false,"selectedCloak":2}</c>. Entries keep the record's order; a slot
/// type is its member name, or its number when no single member has that value; a
/// dictionary stored as null is <c>null</c>. Reading accepts exactly this shape.
/// </summary>
public static class SaveDataJson
{
    private const string Type = "type", SelectedMesh = "selectedMesh", SelectedTexture = "selectedTexture", SelectedColor = "selectedColor";

    /// <summary>The record as one line of JSON.</summary>
    public static string Write(SaveData data)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds back output until it is flushed, which disposal does. The block must
        // therefore close before the buffer is read below, or the end of the JSON would be
        // missing.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            WriteEntries(w, SaveDataFormat.Meshes, data.meshes, (w, m) => { w.WriteNumber(SelectedMesh, m.selectedMesh); w.WriteNumber(SelectedTexture, m.selectedTexture); });
            WriteEntries(w, SaveDataFormat.FxMeshes, data.fxMeshes, (w, m) => { w.WriteNumber(SelectedMesh, m.selectedMesh); w.WriteNumber(SelectedTexture, m.selectedTexture); });
            WriteEntries(w, SaveDataFormat.Textures, data.textures, (w, t) => { w.WriteNumber(SelectedTexture, t.selectedTexture); w.WriteNumber(SelectedColor, t.selectedColor); });
            w.WriteBoolean(SaveDataFormat.EquipLongRobe, data.equipLongRobe);
            w.WriteBoolean(SaveDataFormat.EquipShortRobe, data.equipShortRobe);
            w.WriteNumber(SaveDataFormat.SelectedCloak, data.selectedCloak);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record from JSON of exactly the written shape; false with a message otherwise.</summary>
    public static bool TryRead(string json, out SaveData? data, out string error)
    {
        data = null;
        error = "";
        try
        {
            // The shape nests three deep (record, array, entry), so a depth of 8 is ample; deeper
            // input fails in the parser as a JsonException. The document may be disposed on return
            // because the result keeps only numbers, flags and enum keys, no JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = Object(doc.RootElement, "the record", SaveDataFormat.Meshes, SaveDataFormat.FxMeshes, SaveDataFormat.Textures,
                SaveDataFormat.EquipLongRobe, SaveDataFormat.EquipShortRobe, SaveDataFormat.SelectedCloak);
            // The assignment happens only after every member has converted, so a fault in a late
            // one such as selectedCloak never exposes a half-filled record.
            data = new SaveData
            {
                meshes = Entries<MeshType, MeshInfo>(root[SaveDataFormat.Meshes], SaveDataFormat.Meshes, SelectedMesh, SelectedTexture,
                    (a, b) => new MeshInfo { selectedMesh = a, selectedTexture = b }),
                fxMeshes = Entries<FXType, MeshInfo>(root[SaveDataFormat.FxMeshes], SaveDataFormat.FxMeshes, SelectedMesh, SelectedTexture,
                    (a, b) => new MeshInfo { selectedMesh = a, selectedTexture = b }),
                textures = Entries<TextureType, TextureInfo>(root[SaveDataFormat.Textures], SaveDataFormat.Textures, SelectedTexture, SelectedColor,
                    (a, b) => new TextureInfo { selectedTexture = a, selectedColor = b }),
                equipLongRobe = Boolean(root[SaveDataFormat.EquipLongRobe], SaveDataFormat.EquipLongRobe),
                equipShortRobe = Boolean(root[SaveDataFormat.EquipShortRobe], SaveDataFormat.EquipShortRobe),
                selectedCloak = Int32(root[SaveDataFormat.SelectedCloak], SaveDataFormat.SelectedCloak),
            };
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
        }
        catch (FormatException e)
        {
            // Faults of shape land here, while broken syntax or excess depth lands in the catch
            // above.
            error = e.Message;
        }
        data = null;
        return false;
    }

    private static void WriteEntries<TKey, TValue>(Utf8JsonWriter w, string name, Dictionary<TKey, TValue>? entries, Action<Utf8JsonWriter, TValue> fields)
        where TKey : struct, Enum
    {
        // Null and empty stay distinct: a null dictionary becomes null, an empty one becomes [],
        // and Entries reads each back as it was.
        if (entries == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (var (key, value) in entries)
        {
            w.WriteStartObject();
            // A key without a member name goes out as its number, which Key accepts again, so
            // unknown slot values survive the round trip.
            if (Enum.IsDefined(key)) w.WriteString(Type, key.ToString());
            else w.WriteNumber(Type, Convert.ToInt32(key));
            fields(w, value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The order of first and second must match the parameters of make: for textures,
    /// selectedTexture arrives as a and selectedColor as b. Both are plain ints, so a swap would
    /// compile unnoticed.
    /// </summary>
    private static Dictionary<TKey, TValue>? Entries<TKey, TValue>(JsonElement e, string name, string first, string second, Func<int, int, TValue> make)
        where TKey : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be an array or null");
        var result = new Dictionary<TKey, TValue>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = $"{name}[{i++}]";
            var entry = Object(item, at, Type, first, second);
            var key = Key<TKey>(entry[Type], $"{at}.{Type}");
            // Duplicates are found by enum value, not spelling, so a slot given once by name and
            // once by its number is refused too.
            if (!result.TryAdd(key, make(Int32(entry[first], $"{at}.{first}"), Int32(entry[second], $"{at}.{second}"))))
                throw new FormatException($"{at}: the type {entry[Type]} is listed twice in \"{name}\"");
        }
        return result;
    }

    // An object with exactly these members, each once.
    private static Dictionary<string, JsonElement> Object(JsonElement e, string what, params string[] members)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} must be a JSON object");
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // The name is passed as a delegate so that decoding it runs inside Text's try block.
            var name = Text(() => p.Name, $"a member name of {what}")!;
            if (!members.Contains(name, StringComparer.Ordinal)) throw new FormatException($"{what} has an unknown member \"{name}\"");
            // JsonDocument keeps repeated members and enumerates them all, so repetition has to be
            // caught here.
            if (!found.TryAdd(name, p.Value)) throw new FormatException($"{what} has the member \"{name}\" twice");
        }
        var missing = members.FirstOrDefault(m => !found.ContainsKey(m));
        if (missing != null) throw new FormatException($"{what} lacks the member \"{missing}\"");
        return found;
    }

    private static TKey Key<TKey>(JsonElement e, string what) where TKey : struct, Enum
    {
        // Any 32-bit number is taken, whether or not the enum defines it, to match what
        // WriteEntries emits.
        if (e.ValueKind == JsonValueKind.Number) return (TKey)Enum.ToObject(typeof(TKey), Int32(e, what));
        // The exact name check comes first because Enum.Parse alone would also accept digits in a
        // string, such as "3", and comma-separated lists.
        if (e.ValueKind == JsonValueKind.String && Text(e.GetString, what) is { } name && Enum.GetNames<TKey>().Contains(name, StringComparer.Ordinal))
            return Enum.Parse<TKey>(name);
        throw new FormatException($"{what} must be a {typeof(TKey).Name} member name or a number, not {e.GetRawText()}");
    }

    // A string of the document; JSON may escape half a surrogate pair ("\ud800"), which is no text at all.
    private static string? Text(Func<string?> read, string what)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"{what} is not valid Unicode text (it holds half a surrogate pair)");
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 1.5 and for 2147483648, one past the maximum, so neither is rounded or wrapped.
    /// </summary>
    private static int Int32(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new FormatException($"{what} must be a 32-bit whole number, not {e.GetRawText()}");

    /// <summary>
    /// Nothing is coerced: 1, null and the string "true" are all refused.
    /// </summary>
    private static bool Boolean(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{what}\" must be true or false, not {e.GetRawText()}"),
    };
}
