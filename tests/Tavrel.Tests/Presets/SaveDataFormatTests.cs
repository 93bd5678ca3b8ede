using System.Text;
using Engine.Serialization.Nrbf;

namespace Tavrel.Tests.Presets;

/// <summary>Reading preset records: whole records come back in order, damaged ones are refused with a message.</summary>
public class SaveDataFormatTests
{
    private const string Lib = SaveDataFormat.Library;

    [Fact]
    public void A_record_written_and_read_back_keeps_every_entry_in_order()
    {
        var data = SaveDataSamples.Full();
        Assert.True(SaveDataFormat.TryRead(SaveDataFormat.Write(data), out var read, out var error), error);
        Assert.Equal(data.meshes!.Keys, read!.meshes!.Keys);
        Assert.Equal(data.textures!.Keys, read.textures!.Keys);
        Assert.Equal(SaveDataSamples.Describe(data), SaveDataSamples.Describe(read));
    }

    [Fact]
    public void A_dictionary_stored_as_null_reads_as_absent()
    {
        Assert.True(SaveDataFormat.TryRead(SaveDataFormat.Write(SaveDataSamples.NullDictionaries()), out var read, out _));
        Assert.Null(read!.meshes);
        Assert.Null(read.fxMeshes);
        Assert.NotNull(read.textures);
    }

    // Records of the right outline with one thing wrong, each built member by member.
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "missing member", "lacks the member \"selectedCloak\"" },
        { "extra member", "unexpected member \"version\"" },
        { "cloak as boolean", "\"selectedCloak\" of the record is a Boolean value, expected a 32-bit integer" },
        { "robe flag as integer", "\"equipLongRobe\" of the record is a Int32 value, expected a boolean" },
        { "dictionary as integer", "\"meshes\" of the record is a Int32 value, expected an object" },
        { "unknown root type", "has the type \"Evil.Payload, Tavrel\", expected \"Tavrel.SaveData\"" },
        { "root from another library", "has the type \"Tavrel.SaveData, Other\"" },
        { "texture entries under mesh keys", "expected a dictionary from Tavrel.MeshType to Tavrel.MeshInfo" },
        { "value of the wrong type", "has the type \"Tavrel.TextureInfo, Tavrel\", expected \"Tavrel.MeshInfo\"" },
        { "entry with a missing field", "lacks the member \"selectedTexture\"" },
        { "entry field as boolean", "\"selectedMesh\" of the value for the key 1" },
        { "repeated key", "holds the key 16 twice" },
        { "null entry value", "the value for the key 1 of the member \"meshes\" is null" },
        { "entries without a table", "bucket count of 0 that does not fit its entries" },
        { "foreign comparer", "unexpected comparer" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_record_of_another_shape_is_refused_with_a_message(string damage, string message)
    {
        var bytes = NrbfWriter.Write(Damaged(damage));
        Assert.False(SaveDataFormat.TryRead(bytes, out var read, out var error));
        Assert.Null(read);
        Assert.Contains(message, error);
    }

    public static TheoryData<string> DamagedBytes => new()
    {
        "empty", "truncated after the header", "truncated in the middle", "truncated before the end marker",
        "flipped byte in a type name", "flipped record kind", "huge array length", "huge string length",
        "random bytes", "trailing data", "unknown reference", "too large",
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void Damaged_bytes_are_refused_with_a_message(string damage)
    {
        var good = SaveDataFormat.Write(SaveDataSamples.Dressed());
        var bytes = Corrupt(good, damage);
        Assert.False(SaveDataFormat.TryRead(bytes, out var read, out var error));
        Assert.Null(read);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Flipping_any_single_byte_never_throws_and_never_half_reads()
    {
        var good = SaveDataFormat.Write(SaveDataSamples.Dressed());
        for (var i = 0; i < good.Length; i++)
        {
            var bytes = (byte[])good.Clone();
            bytes[i] ^= 0x5A;
            var ok = SaveDataFormat.TryRead(bytes, out var read, out var error);
            Assert.True(ok == (read != null), $"byte {i}");
            Assert.True(ok || error.Length > 0, $"byte {i}");
        }
    }

    [Fact]
    public void A_file_is_read_whole_and_an_oversized_one_is_refused_unread()
    {
        var dir = Directory.CreateTempSubdirectory("tavrel-record-");
        try
        {
            var path = Path.Combine(dir.FullName, "FileName.dat");
            File.WriteAllBytes(path, SaveDataFormat.Write(SaveDataSamples.Dressed()));
            Assert.True(SaveDataFormat.TryReadFile(path, out var read, out _));
            Assert.Equal(3, read!.selectedCloak);

            File.WriteAllBytes(path, new byte[SaveDataFormat.Limits.MaxBytes + 1]);
            Assert.False(SaveDataFormat.TryReadFile(path, out _, out var error));
            Assert.Contains("more than", error);

            Assert.False(SaveDataFormat.TryReadFile(Path.Combine(dir.FullName, "missing.dat"), out _, out error));
            Assert.Contains("cannot be read", error);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static byte[] Corrupt(byte[] good, string damage)
    {
        var bytes = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": return Array.Empty<byte>();
            case "truncated after the header": return good[..17];
            case "truncated in the middle": return good[..(good.Length / 2)];
            case "truncated before the end marker": return good[..^1];
            case "flipped byte in a type name":
                bytes[IndexOf(good, "Tavrel.SaveData") + 7] ^= 0x01;
                return bytes;
            case "flipped record kind":
                bytes[17] = 0x42;
                return bytes;
            case "huge array length":
                // An array record: kind 7, id, shape, rank, length, element kind, then the element type's name.
                var name0 = IndexOf(good, "System.Collections.Generic.KeyValuePair", from: 0, where: at => good[at - 17] == 7);
                BitConverter.TryWriteBytes(bytes.AsSpan(name0 - 7), 0x7FFFFFF0);
                return bytes;
            case "huge string length":
                var name = IndexOf(good, "Tavrel.SaveData") - 1;
                bytes[name] = 0xFF;
                return bytes[..(name + 1)].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0x07 }).Concat(good[(name + 1)..]).ToArray();
            case "random bytes":
                var random = new byte[4096];
                new Random(7).NextBytes(random);
                random[0] = 0;
                return random;
            case "trailing data": return good.Concat(new byte[] { 0x0B }).ToArray();
            case "unknown reference":
                // The first member reference (kind 9) points to an id nothing carries.
                var reference = Array.IndexOf(good, (byte)9, IndexOf(good, "selectedCloak"));
                BitConverter.TryWriteBytes(bytes.AsSpan(reference + 1), 9999);
                return bytes;
            case "too large": return good.Concat(new byte[SaveDataFormat.Limits.MaxBytes]).ToArray();
            default: throw new ArgumentException(damage);
        }
    }

    private static int IndexOf(byte[] haystack, string text, int from = 0, Func<int, bool>? where = null)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        for (var i = from; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle) && (where == null || where(i))) return i;
        Assert.Fail($"\"{text}\" not found");
        return -1;
    }

    private static NrbfClass Damaged(string damage)
    {
        var meshes = Meshes(new KeyValuePair<int, NrbfClass>(16, MeshInfo(2, 1)), new KeyValuePair<int, NrbfClass>(1, MeshInfo(0, 3)));
        var fx = NrbfDictionary.Create("Tavrel.FXType", "Tavrel.MeshInfo", Lib, Array.Empty<KeyValuePair<int, NrbfClass>>());
        var textures = NrbfDictionary.Create("Tavrel.TextureType", "Tavrel.TextureInfo", Lib,
            new[] { new KeyValuePair<int, NrbfClass>(1, TextureInfo(0, 2)) });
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
            case "value of the wrong type": members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, TextureInfo(1, 1)))); break;
            case "entry with a missing field":
                members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, new NrbfClass("Tavrel.MeshInfo", Lib, false, new NrbfMember("selectedMesh", 0)))));
                break;
            case "entry field as boolean":
                members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, new NrbfClass("Tavrel.MeshInfo", Lib, false,
                    new NrbfMember("selectedMesh", false), new NrbfMember("selectedTexture", 0)))));
                break;
            case "repeated key": members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(16, MeshInfo(0, 0)), new KeyValuePair<int, NrbfClass>(16, MeshInfo(1, 1)))); break;
            case "null entry value": members[0] = new("meshes", Meshes(new KeyValuePair<int, NrbfClass>(1, null!))); break;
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

    private static NrbfClass WithMember(NrbfClass c, string name, object? value)
        => new(c.TypeName, c.LibraryName, c.IsValueType, c.Members.Select(m => m.Name == name ? new NrbfMember(name, value) : m).ToArray());
}
