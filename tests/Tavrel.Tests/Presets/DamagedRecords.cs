/*
 * Makes broken preset records for tests of the reader, picked by a damage name. One method patches
 * or cuts a copy of good bytes, finding most places by searching for a type or member name; the
 * other builds a valid object tree and swaps one part before returning it. Small helpers below
 * build the dictionaries and entries for that tree. An unknown damage name throws, so a misspelt
 * case cannot pass as an undamaged record.
 */
using System.Text;
using Engine.Serialization.Nrbf;

namespace Tavrel.Tests.Presets;

/// <summary>
/// Damaged preset records: whole records of the right outline with one thing wrong
/// (<see cref="Shape"/>), and good bytes broken on purpose (<see cref="Bytes"/>).
/// </summary>
internal static class DamagedRecords
{
    private const string Lib = SaveDataFormat.Library;

    public static byte[] Bytes(byte[] good, string damage)
    {
        // Patches go into a copy, so the caller can use the good bytes again for another case.
        var bytes = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": return Array.Empty<byte>();
            // The header record is 17 bytes long: one for its kind and four integers. The byte at
            // index 17 is therefore the kind of the next record.
            case "truncated after the header": return good[..17];
            case "truncated in the middle": return good[..(good.Length / 2)];
            case "truncated before the end marker": return good[..^1];
            case "flipped byte in a type name":
                // Seven characters along is the S of SaveData; flipping its lowest bit turns 0x53
                // into 0x52, an R, so the name is wrong but its length still fits.
                bytes[IndexOf(good, "Tavrel.SaveData") + 7] ^= 0x01;
                return bytes;
            case "flipped record kind":
                bytes[17] = 0x42;
                return bytes;
            case "huge array length":
                // An array record: kind 7, id, shape, rank, length, element kind, then the element type's name.
                var name0 = IndexOf(good, "System.Collections.Generic.KeyValuePair", from: 0, where: at => good[at - 17] == 7);
                // Counting back from the name: two bytes of string length, one of element kind and
                // four of array length make 7. Rank, shape, id and record kind add 4, 1, 4 and 1,
                // which gives the 17 used in the search above.
                BitConverter.TryWriteBytes(bytes.AsSpan(name0 - 7), 0x7FFFFFF0);
                return bytes;
            case "huge string length":
                var name = IndexOf(good, "Tavrel.SaveData") - 1;
                bytes[name] = 0xFF;
                // The one-byte length before the name becomes a five-byte one, FF FF FF FF 07. At
                // seven bits a byte that reads as 2147483647, and the rest of the record follows
                // unchanged.
                return bytes[..(name + 1)].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0x07 }).Concat(good[(name + 1)..]).ToArray();
            case "random bytes":
                var random = new byte[4096];
                // The fixed seed gives the same bytes on each run. The first byte is then set to
                // 0, the header's record kind, so the data is not turned away on that byte alone.
                new Random(7).NextBytes(random);
                random[0] = 0;
                return random;
            // A second end marker after the real one.
            case "trailing data": return good.Concat(new byte[] { 0x0B }).ToArray();
            case "unknown reference":
                // The first member reference (kind 9) points to an id nothing carries.
                var reference = Array.IndexOf(good, (byte)9, IndexOf(good, "selectedCloak"));
                // The id is the four bytes after the kind byte.
                BitConverter.TryWriteBytes(bytes.AsSpan(reference + 1), 9999);
                return bytes;
            // Good bytes plus the full limit in zeros is over the limit whenever the input is not
            // empty.
            case "too large": return good.Concat(new byte[SaveDataFormat.Limits.MaxBytes]).ToArray();
            default: throw new ArgumentException(damage);
        }
    }

    private static int IndexOf(byte[] haystack, string text, int from = 0, Func<int, bool>? where = null)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        for (var i = from; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle) && (where == null || where(i))) return i;
        // Fails the test when the text is missing, so no case goes on to patch at a meaningless
        // index.
        Assert.Fail($"\"{text}\" not found");
        return -1;
    }

    public static NrbfClass Shape(string damage)
    {
        var meshes = Meshes(new KeyValuePair<int, NrbfClass>(16, MeshInfo(2, 1)), new KeyValuePair<int, NrbfClass>(1, MeshInfo(0, 3)));
        var fx = NrbfDictionary.Create("Tavrel.FXType", "Tavrel.MeshInfo", Lib, Array.Empty<KeyValuePair<int, NrbfClass>>());
        var textures = NrbfDictionary.Create("Tavrel.TextureType", "Tavrel.TextureInfo", Lib,
            new[] { new KeyValuePair<int, NrbfClass>(1, TextureInfo(0, 2)) });
        // The cases below replace members by position, 0 for the meshes, 3 for the long robe flag
        // and 5 for the cloak, so this order must change together with them.
        var members = new List<NrbfMember>
        {
            new("meshes", meshes), new("fxMeshes", fx), new("textures", textures),
            new("equipLongRobe", false), new("equipShortRobe", true), new("selectedCloak", 2),
        };
        var type = "Tavrel.SaveData";
        var library = Lib;
        switch (damage)
        {
            case "missing member": members.RemoveAt(5); break;
            case "extra member": members.Add(new("version", 2)); break;
            case "cloak as boolean": members[5] = new("selectedCloak", true); break;
            case "robe flag as integer": members[3] = new("equipLongRobe", 1); break;
            case "dictionary as integer": members[0] = new("meshes", 0); break;
            case "unknown root type": type = "Evil.Payload"; break;
            case "root from another library": library = "Other, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"; break;
            case "texture entries under mesh keys": members[0] = new("meshes", textures); break;
            // The dictionary still declares mesh entries; only the value inside is of the other
            // type.
            case "value of the wrong type": members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, TextureInfo(1, 1)))); break;
            case "entry with a missing field":
                members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, new NrbfClass("Tavrel.MeshInfo", Lib, false, new NrbfMember("selectedMesh", 0)))));
                break;
            case "entry field as boolean":
                members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, new NrbfClass("Tavrel.MeshInfo", Lib, false,
                    new NrbfMember("selectedMesh", false), new NrbfMember("selectedTexture", 0)))));
                break;
            // Entries are passed as pairs and not as a dictionary, which is what allows key 16
            // twice.
            case "repeated key": members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(16, MeshInfo(0, 0)), new KeyValuePair<int, NrbfClass>(16, MeshInfo(1, 1)))); break;
            case "null entry value": members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, null!))); break;
            // The entries stay in place while the stored table size says zero.
            case "entries without a table": members[0] = new("meshes", WithMember(meshes, "HashSize", 0)); break;
            case "foreign comparer":
                members[0] = new("meshes", WithMember(meshes, "Comparer", new NrbfClass("System.Collections.Generic.GenericEqualityComparer`1[[System.String, mscorlib]]", null, false)));
                break;
            default: throw new ArgumentException(damage);
        }
        return new NrbfClass(type, library, false, members.ToArray());
    }

    private static NrbfClass Meshes(params KeyValuePair<int, NrbfClass>[] entries)
        => NrbfDictionary.Create("Tavrel.MeshType", "Tavrel.MeshInfo", Lib, entries);

    private static NrbfClass MeshInfo(int mesh, int texture)
        => new("Tavrel.MeshInfo", Lib, false, new NrbfMember("selectedMesh", mesh), new NrbfMember("selectedTexture", texture));

    private static NrbfClass TextureInfo(int texture, int color)
        => new("Tavrel.TextureInfo", Lib, false, new NrbfMember("selectedTexture", texture), new NrbfMember("selectedColor", color));

    /// <summary>
    /// Builds a new class with one member's value replaced, leaving the given one as it was. The
    /// name must match an existing member, as nothing is added.
    /// </summary>
    private static NrbfClass WithMember(NrbfClass c, string name, object? value)
        => new(c.TypeName, c.LibraryName, c.IsValueType, c.Members.Select(m => m.Name == name ? new NrbfMember(name, value) : m).ToArray());
}
