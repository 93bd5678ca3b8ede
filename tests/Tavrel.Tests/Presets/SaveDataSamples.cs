/*
 * Supplies the preset records that the format and interop tests write, read and compare. Names
 * lists the samples for theories, ByName turns a name back into a newly built record, and Describe
 * turns a record into text so that two separate objects can be compared by content. A new sample
 * needs its method, an entry in Names and an arm in ByName.
 */
namespace Tavrel.Tests.Presets;

/// <summary>Records to save and compare: slot orders that are not sorted, edge values, growth of the dictionaries.</summary>
internal static class SaveDataSamples
{
    /// <summary>
    /// The entries are enumerated in the order they are added here, which the tests expect to
    /// survive a round trip. The values include -1, as in an armour slot with nothing on, and
    /// int.MaxValue as the upper end of the range.
    /// </summary>
    public static SaveData Dressed() => new()
    {
        meshes = new()
        {
            [MeshType.Torso] = new MeshInfo { selectedMesh = 2, selectedTexture = 1 },
            [MeshType.Hair] = new MeshInfo { selectedMesh = 0, selectedTexture = 3 },
            [MeshType.Helm] = new MeshInfo { selectedMesh = -1, selectedTexture = 0 },
        },
        fxMeshes = new()
        {
            [FXType.Torso] = new MeshInfo { selectedMesh = 1, selectedTexture = 0 },
            [FXType.Eye] = new MeshInfo { selectedMesh = -1, selectedTexture = 0 },
        },
        textures = new()
        {
            [TextureType.Skin] = new TextureInfo { selectedTexture = 0, selectedColor = 2 },
            [TextureType.RobeShort] = new TextureInfo { selectedTexture = 2, selectedColor = 1 },
            [TextureType.Cloak] = new TextureInfo { selectedTexture = 3, selectedColor = 0 },
            [TextureType.Eye] = new TextureInfo { selectedTexture = 1, selectedColor = int.MaxValue },
        },
        equipLongRobe = false,
        equipShortRobe = true,
        selectedCloak = 3,
    };

    /// <summary>Every member of every enumeration: the dictionaries grow their tables several times.</summary>
    public static SaveData Full()
    {
        var data = new SaveData { meshes = new(), fxMeshes = new(), textures = new(), equipLongRobe = true, selectedCloak = -7 };
        // One counter runs through all three loops, so the entries get different numbers and a
        // swapped pair shows up in Describe.
        var i = 0;
        // The initialisers run left to right, so the texture sees the counter already raised: the
        // first entry is mesh -1 with texture 1, the second 0 with 2, and the fourth 2 with 0.
        foreach (var t in Enum.GetValues<MeshType>().Reverse()) data.meshes[t] = new MeshInfo { selectedMesh = i++ - 1, selectedTexture = i % 4 };
        foreach (var t in Enum.GetValues<FXType>()) data.fxMeshes[t] = new MeshInfo { selectedMesh = i++ };
        // The colour also uses the raised counter: at 20 the entry gets texture 20 and colour -21,
        // which brings in negative numbers.
        foreach (var t in Enum.GetValues<TextureType>()) data.textures[t] = new TextureInfo { selectedTexture = i++, selectedColor = -i };
        return data;
    }

    /// <summary>
    /// Dictionaries that exist but hold nothing, as opposed to the null ones in the next sample.
    /// </summary>
    public static SaveData Empty() => new() { meshes = new(), fxMeshes = new(), textures = new() };

    public static SaveData NullDictionaries() => new() { textures = new() { [TextureType.Skin] = new TextureInfo() }, selectedCloak = 1 };

    /// <summary>Keys that no member names (a combination and a stray bit) still travel as numbers.</summary>
    public static SaveData UndefinedKeys() => new()
    {
        meshes = new() { [(MeshType)65536] = new MeshInfo { selectedMesh = 4 }, [MeshType.Hair | MeshType.Beard] = new MeshInfo() },
        fxMeshes = new(),
        textures = new() { [(TextureType)(-1)] = new TextureInfo { selectedColor = 9 } },
    };

    /// <summary>One entry object under two keys is written once and referred to twice.</summary>
    public static SaveData SharedEntry()
    {
        // The object also sits in fxMeshes, so sharing reaches across two dictionaries. Describe
        // prints values only and can't tell shared entries from equal ones; the byte comparison
        // with the formatter can.
        var shared = new MeshInfo { selectedMesh = 5, selectedTexture = 6 };
        return new SaveData { meshes = new() { [MeshType.ArmLeft] = shared, [MeshType.ArmRight] = shared }, fxMeshes = new() { [FXType.Eye] = shared }, textures = new() };
    }

    /// <summary>
    /// Theories pass the names rather than the records, so each case shows up under a readable
    /// name.
    /// </summary>
    public static TheoryData<string> Names => new() { nameof(Dressed), nameof(Full), nameof(Empty), nameof(NullDictionaries), nameof(UndefinedKeys), nameof(SharedEntry) };

    /// <summary>
    /// Each call builds a new record, so a test can't disturb another's data. A name without an arm
    /// throws ArgumentException.
    /// </summary>
    public static SaveData ByName(string name) => name switch
    {
        nameof(Dressed) => Dressed(),
        nameof(Full) => Full(),
        nameof(Empty) => Empty(),
        nameof(NullDictionaries) => NullDictionaries(),
        nameof(UndefinedKeys) => UndefinedKeys(),
        nameof(SharedEntry) => SharedEntry(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The record as text, entries in order, for comparing two records.</summary>
    public static string Describe(SaveData d)
    {
        // Keys are printed as numbers, so ones without a name work too: the undefined texture key
        // gives "-1:0/9". A null dictionary prints "null" and an empty one "[]", which keeps them
        // apart, and entries in another order give another text.
        static string Dict<TK, TV>(Dictionary<TK, TV>? dict, Func<TV, string> value) where TK : notnull
            => dict == null ? "null" : "[" + string.Join(", ", dict.Select(e => $"{Convert.ToInt32(e.Key)}:{value(e.Value)}")) + "]";
        // Each entry reads key:first/second, and the flags and cloak come last; for Dressed the
        // text ends "long False short True cloak 3".
        return $"meshes {Dict(d.meshes, m => $"{m.selectedMesh}/{m.selectedTexture}")} "
            + $"fx {Dict(d.fxMeshes, m => $"{m.selectedMesh}/{m.selectedTexture}")} "
            + $"textures {Dict(d.textures, t => $"{t.selectedTexture}/{t.selectedColor}")} "
            + $"long {d.equipLongRobe} short {d.equipShortRobe} cloak {d.selectedCloak}";
    }
}
