using System.Formats.Nrbf;
using Engine.Serialization.Nrbf;

namespace Tavrel;

/// <summary>
/// The preset record file: a <see cref="SaveData"/> in the binary object serialisation
/// format, laid out byte for byte as .NET's standard binary formatter writes it, and read
/// back without instantiating anything the file names. Reading accepts exactly the record's
/// shape: the six members, the three dictionaries as the standard generic dictionary
/// serialises itself, enumeration keys of <see cref="MeshType"/>, <see cref="FXType"/> and
/// <see cref="TextureType"/>, and <see cref="MeshInfo"/> and <see cref="TextureInfo"/> values.
/// </summary>
public static class SaveDataFormat
{
    /// <summary>
    /// The library the record names beside its type names. Fixed, so records stay the same
    /// whatever this build's version; reading accepts any version of the library.
    /// </summary>
    public const string Library = "Tavrel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The library's simple name, the part checked on reading.</summary>
    public const string LibraryName = "Tavrel";

    /// <summary>Serialised keys of the record's members, in writing order.</summary>
    public const string Meshes = "meshes", FxMeshes = "fxMeshes", Textures = "textures",
        EquipLongRobe = "equipLongRobe", EquipShortRobe = "equipShortRobe", SelectedCloak = "selectedCloak";

    /// <summary>
    /// Bounds on a record file, for reading and writing alike: what <see cref="Write"/> writes,
    /// <see cref="TryRead"/> reads. A character has at most sixteen slots of a kind, and such a
    /// record takes about 10 KB; the bounds leave ample room and still refuse junk early.
    /// </summary>
    public static readonly NrbfLimits Limits = new(MaxBytes: 1 << 20, MaxRecords: 4096, MaxEntries: 256);

    private const string SaveDataType = "Tavrel.SaveData";
    private const string MeshInfoType = "Tavrel.MeshInfo";
    private const string TextureInfoType = "Tavrel.TextureInfo";
    private const string MeshTypeName = "Tavrel.MeshType";
    private const string FxTypeName = "Tavrel.FXType";
    private const string TextureTypeName = "Tavrel.TextureType";

    /// <summary>The record as bytes.</summary>
    /// <exception cref="NrbfFormatException">The record is beyond <see cref="Limits"/> (a dictionary with too many entries).</exception>
    public static byte[] Write(SaveData data)
    {
        CheckEntries(data.meshes?.Count, Meshes);
        CheckEntries(data.fxMeshes?.Count, FxMeshes);
        CheckEntries(data.textures?.Count, Textures);

        // The formatter writes an object met twice only once; so does this.
        var written = new Dictionary<object, NrbfClass>(ReferenceEqualityComparer.Instance);
        NrbfClass Mesh(MeshInfo m) => Once(written, m, () => new NrbfClass(MeshInfoType, Library, false,
            new NrbfMember("selectedMesh", m.selectedMesh), new NrbfMember("selectedTexture", m.selectedTexture)));
        NrbfClass Texture(TextureInfo t) => Once(written, t, () => new NrbfClass(TextureInfoType, Library, false,
            new NrbfMember("selectedTexture", t.selectedTexture), new NrbfMember("selectedColor", t.selectedColor)));

        var root = new NrbfClass(SaveDataType, Library, false,
            new NrbfMember(Meshes, Dictionary(data.meshes, MeshTypeName, MeshInfoType, k => (int)k, Mesh)),
            new NrbfMember(FxMeshes, Dictionary(data.fxMeshes, FxTypeName, MeshInfoType, k => (int)k, Mesh)),
            new NrbfMember(Textures, Dictionary(data.textures, TextureTypeName, TextureInfoType, k => (int)k, Texture)),
            new NrbfMember(EquipLongRobe, data.equipLongRobe),
            new NrbfMember(EquipShortRobe, data.equipShortRobe),
            new NrbfMember(SelectedCloak, data.selectedCloak));
        return NrbfWriter.Write(root, Limits);
    }

    // The reader's message for the same fault, so both sides say it alike.
    private static void CheckEntries(int? count, string member)
    {
        if (count > Limits.MaxEntries)
            throw new NrbfFormatException($"the member \"{member}\" holds {count} entries, more than the {Limits.MaxEntries} allowed");
    }

    /// <summary>Reads a record; false with a message when it is not a whole record of this shape.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out SaveData? data, out string error)
        => NrbfReader.TryRead(bytes, Limits, Map, out data, out error);

    /// <summary>Reads a record file; false with a message when it cannot be read or is not a whole record.</summary>
    public static bool TryReadFile(string path, out SaveData? data, out string error)
        => NrbfReader.TryReadFile(path, Limits, Map, out data, out error);

    private static NrbfClass Once(Dictionary<object, NrbfClass> written, object value, Func<NrbfClass> create)
    {
        if (!written.TryGetValue(value, out var c)) written[value] = c = create();
        return c;
    }

    private static NrbfClass? Dictionary<TKey, TValue>(Dictionary<TKey, TValue>? source, string keyType, string valueType,
        Func<TKey, int> key, Func<TValue, NrbfClass> value) where TKey : notnull
        => source == null ? null : NrbfDictionary.Create(keyType, valueType, Library,
            source.Select(e => new KeyValuePair<int, NrbfClass>(key(e.Key), value(e.Value))).ToList());

    private static SaveData Map(ClassRecord record)
    {
        const string what = "the record";
        var root = NrbfShape.RequireClass(record, what, SaveDataType, LibraryName,
            Meshes, FxMeshes, Textures, EquipLongRobe, EquipShortRobe, SelectedCloak);
        return new SaveData
        {
            meshes = ReadDictionary(root, Meshes, MeshTypeName, MeshInfoType, k => (MeshType)k, ReadMeshInfo),
            fxMeshes = ReadDictionary(root, FxMeshes, FxTypeName, MeshInfoType, k => (FXType)k, ReadMeshInfo),
            textures = ReadDictionary(root, Textures, TextureTypeName, TextureInfoType, k => (TextureType)k, ReadTextureInfo),
            equipLongRobe = NrbfShape.GetBoolean(root, EquipLongRobe, what),
            equipShortRobe = NrbfShape.GetBoolean(root, EquipShortRobe, what),
            selectedCloak = NrbfShape.GetInt32(root, SelectedCloak, what),
        };
    }

    private static Dictionary<TKey, TValue>? ReadDictionary<TKey, TValue>(ClassRecord root, string member, string keyType, string valueType,
        Func<int, TKey> key, Func<ClassRecord, string, TValue> value) where TKey : notnull
    {
        var what = $"the member \"{member}\"";
        var entries = NrbfDictionary.Read(NrbfShape.GetRecordOrNull(root, member, "the record"), what, keyType, valueType, LibraryName, Limits.MaxEntries);
        if (entries == null) return null;
        var result = new Dictionary<TKey, TValue>(entries.Count);
        foreach (var (k, v) in entries)
            result.Add(key(k), value(v, $"the value for the key {k} of {what}"));
        return result;
    }

    private static MeshInfo ReadMeshInfo(ClassRecord record, string what)
    {
        var c = NrbfShape.RequireClass(record, what, MeshInfoType, LibraryName, "selectedMesh", "selectedTexture");
        return new MeshInfo { selectedMesh = NrbfShape.GetInt32(c, "selectedMesh", what), selectedTexture = NrbfShape.GetInt32(c, "selectedTexture", what) };
    }

    private static TextureInfo ReadTextureInfo(ClassRecord record, string what)
    {
        var c = NrbfShape.RequireClass(record, what, TextureInfoType, LibraryName, "selectedTexture", "selectedColor");
        return new TextureInfo { selectedTexture = NrbfShape.GetInt32(c, "selectedTexture", what), selectedColor = NrbfShape.GetInt32(c, "selectedColor", what) };
    }
}
