/*
 * Checks how catalogue text becomes path tables, and what happens when it is changed, odd or
 * broken. Variant and Textures build pieces of Sample, TestContent puts the catalogue in place,
 * and the tests then read it through TextureLoader.ParseTextures or directly through
 * BundleCatalogue.Read. A lookup is driven by a Slot, which carries nothing but a race and a
 * texture type. No bundle is opened here, as the tables hold only paths.
 */
using Engine.Services;
using Tavrel.AssetBundleLoader;

namespace Tavrel.Tests.Loading;

public class CatalogueTests
{
    private sealed class Slot : AbstractTexture
    {
        // The bare slot form loads nothing, so no loader is needed to look up its table.
        public Slot(string race, TextureType type) : base(null!, race, 0, 0) => Type = type;

        public override string? GetFolderPath() => null;
    }

    /// <summary>
    /// One variant is a list of colours, each wrapped in an object with a path, which is the
    /// nesting the catalogue uses.
    /// </summary>
    private static object Variant(params string[] colours) => new { colors = colours.Select(p => new { path = p }).ToArray() };

    private static object Textures(int type, params object[] variants) => new { type, texturePaths = variants };

    /// <summary>
    /// Built to hold the awkward cases side by side: a type listed twice, a type with two bits, a
    /// race name in two spellings, a race split over two entries and one without textures.
    /// </summary>
    private static readonly object Sample = new
    {
        races = new object[]
        {
            new
            {
                race = "orc", configPath = "Orc/Configs/OrcConfig", prefabPath = "Orc/Prefabs/Orc",
                textures = new[]
                {
                    Textures(512, Variant("Orc/T/Torso0a", "Orc/T/Torso0b", "Orc/T/Torso0c"), Variant("Orc/T/Torso1a")),
                    Textures(16, Variant("Orc/T/HairOld")),
                    Textures(16, Variant("Orc/T/HairNew")),
                    Textures(3, Variant("Orc/T/Combined")),
                },
            },
            new
            {
                race = "Orc", configPath = "Orc/Configs/Other", prefabPath = "Orc/Prefabs/Other",
                textures = new[] { Textures(256, Variant("Orc/T/CapitalPants")) },
            },
            new { race = "elf", configPath = "Elf/Configs/ElfConfig", prefabPath = "Elf/Prefabs/Elf" },
            new
            {
                race = "orc", configPath = "Orc/Configs/Again", prefabPath = "Orc/Prefabs/Again",
                textures = new[] { Textures(2048, Variant("Orc/T/GloveFromLaterEntry")) },
            },
        },
    };

    /// <summary>
    /// In an expected table the outer index is the variant and the inner one the colour, so [0][2]
    /// for Torso is Torso0c. Null means the race has no entry for that type.
    /// </summary>
    public static TheoryData<string, TextureType, string[][]?> Lookups => new()
    {
        { "orc", TextureType.Torso, new[] { new[] { "Orc/T/Torso0a", "Orc/T/Torso0b", "Orc/T/Torso0c" }, new[] { "Orc/T/Torso1a" } } },
        // Two entries of one type: the later one wins.
        { "orc", TextureType.Hair, new[] { new[] { "Orc/T/HairNew" } } },
        // 512 is Torso only; a combined-bit type (3) matches neither Skin nor Eye.
        { "orc", TextureType.Pants, null },
        { "orc", TextureType.Skin, null },
        { "orc", TextureType.Eye, null },
        // Race matching is exact and case-sensitive, and later race entries are visited too.
        { "Orc", TextureType.Pants, new[] { new[] { "Orc/T/CapitalPants" } } },
        { "orc", TextureType.Glove, new[] { new[] { "Orc/T/GloveFromLaterEntry" } } },
        { "ORC", TextureType.Torso, null },
        // A race without a textures key has no texture content.
        { "elf", TextureType.Skin, null },
        { "dwarf", TextureType.Torso, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Texture_tables_follow_the_race_and_type_matching_rules(string race, TextureType type, string[][]? expected)
    {
        using var content = new TestContent();
        content.WriteCatalogue(Sample);
        using var log = Log.Capture();
        Assert.Equal(expected, new TextureLoader().ParseTextures(new Slot(race, type), null));
        // Finding nothing is an ordinary answer, so a null table must not leave an error behind.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Mapping_matches_keys_exactly_ignores_unknown_keys_and_reads_missing_arrays_as_empty()
    {
        using var content = new TestContent();
        // Race and Meshes differ from the real keys only by their capital, and extra is unknown
        // altogether. All three must be passed over without spoiling race.
        content.WriteCatalogueText("""
            { "extra": [1, 2], "races": [
              { "prefabPath": "A/P", "Race": "wrong", "race": "a", "configPath": "A/C", "Meshes": [ { "type": 8 } ],
                "fxs": [ { "type": 3, "meshPaths": [ { "path": "A/Fx" } ] } ] } ] }
            """);
        var map = BundleCatalogue.Read();
        var race = Assert.Single(map.races);
        Assert.Equal(("a", "A/C", "A/P"), (race.race, race.configPath, race.prefabPath));
        // Meshes with a capital was not taken for meshes, so the list is empty, just like
        // textures, which is absent. Neither is null, so callers can loop over them directly.
        Assert.Empty(race.meshes);
        Assert.Empty(race.textures);
        // The number is kept as written, even with two bits set. It is the lookup, not the
        // reading, that fails to match it.
        Assert.Equal((FXType)3, Assert.Single(race.fxs).type);
    }

    [Fact]
    public void A_changed_catalogue_is_read_afresh_and_handed_out_tables_are_the_callers_own()
    {
        using var content = new TestContent();
        var slot = new Slot("orc", TextureType.Torso);
        content.WriteCatalogue(Sample);
        var first = new TextureLoader().ParseTextures(slot, null)!;
        // Writes into the returned table to see whether the change leaks into the next lookup,
        // which a table shared with a cache would allow.
        first[0][0] = "changed by the caller";
        Assert.Equal("Orc/T/Torso0a", new TextureLoader().ParseTextures(slot, null)![0][0]);

        // Only the file changes. Nothing is told to reload, yet the next lookup has to return the
        // new paths and not the ones read before.
        content.WriteCatalogue(new { races = new[] { new { race = "orc", textures = new[] { Textures(512, Variant("Orc/T/Rebuilt")) } } } });
        Assert.Equal(new[] { new[] { "Orc/T/Rebuilt" } }, new TextureLoader().ParseTextures(slot, null));
    }

    /// <summary>
    /// Null stands for no file at all, the second text breaks off in the middle, and the third is
    /// valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"races\": [ { \"race\": ")]
    [InlineData("[1, 2, 3]")]
    public void A_missing_or_damaged_catalogue_gives_no_content_and_one_log_line(string? text)
    {
        using var content = new TestContent();
        if (text != null) content.WriteCatalogueText(text);
        using var log = Log.Capture();
        var slot = new Slot("orc", TextureType.Torso);
        Assert.Null(new TextureLoader().ParseTextures(slot, null));
        // Asked again on purpose: together with the Read below, the catalogue is requested three
        // times, but the failure may be logged only once.
        Assert.Null(new TextureLoader().ParseTextures(slot, null));
        Assert.Empty(BundleCatalogue.Read().races);
        Assert.Contains("assetBundleInfo", Assert.Single(log.Errors));
    }
}
