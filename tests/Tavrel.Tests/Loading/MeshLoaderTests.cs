/*
 * Checks what the manager's MeshLoader delivers for a mesh or effect slot, and in which order it
 * requests templates and textures. Orc sets up one race whose catalogue mixes present, missing and
 * refused assets; Parse asks for one slot and steps frames while counting the callbacks. A
 * template can fail in two ways: its bundle is listed but lacks the asset, or the bundle is not
 * listed and the request is refused.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Tavrel.FX;
using Tavrel.Tests.Meshes;

namespace Tavrel.Tests.Loading;

public class MeshLoaderTests
{
    /// <summary>
    /// One variant becomes one row of the mesh's texture table, and each colour path one entry in
    /// that row.
    /// </summary>
    private static object Variant(params string[] colours) => new { colors = colours.Select(p => new { path = p }).ToArray() };

    private static object MeshEntry(string model, params object[] textures) => new { modelPath = model, textures };

    /// <summary>
    /// Each entry serves a case below. Type 8 is fetched as Helm and has a gap in the middle, type
    /// 16 is fetched as Torso and appears twice, and type 32 is fetched as Belt and points to a
    /// bundle that is not listed.
    /// </summary>
    private static readonly object Catalogue = new
    {
        races = new[]
        {
            new
            {
                race = "orc",
                meshes = new object[]
                {
                    new
                    {
                        type = 8,
                        meshPaths = new[]
                        {
                            MeshEntry("Orc/Meshes/Helm0", Variant("Shared/T/Helm0a", "Shared/T/Helm0b"), Variant("Shared/T/Helm0c")),
                            MeshEntry("Orc/Meshes/NotThere", Variant("Shared/T/Helm1a")),
                            MeshEntry("Orc/Meshes/Helm2", Variant("Shared/T/Helm2a")),
                        },
                    },
                    new { type = 16, meshPaths = new[] { MeshEntry("Orc/Meshes/TorsoOld", Variant("Shared/T/TorsoOld")) } },
                    new { type = 16, meshPaths = new[] { MeshEntry("Orc/Meshes/TorsoNew", Variant("Shared/T/TorsoNew")) } },
                    new { type = 32, meshPaths = new[] { MeshEntry("Dwarf/Meshes/Belt", Variant("Shared/T/Belt")) } },
                },
                fxs = new object[]
                {
                    new { type = 1, meshPaths = new[] { new { path = "Orc/Fx/Glow0" }, new { path = "Orc/Fx/Glow1" } } },
                    new { type = 3, meshPaths = new[] { new { path = "Orc/Fx/Both" } } },
                },
            },
        },
    };

    private static LoadingWorld Orc()
    {
        var w = new LoadingWorld();
        w.content.WriteCatalogue(Catalogue);
        // NotThere is left out on purpose: its request is accepted, since bundle orc is listed,
        // but finishes without an asset.
        foreach (var name in new[] { "Helm0", "Helm2", "TorsoOld", "TorsoNew" })
            w.bundles.Add("orc", name, AssetKind.Template, new ObjectTemplate(name, LoadingWorld.Template(name)));
        foreach (var name in new[] { "Glow0", "Glow1", "Both" })
            w.bundles.Add("orc", name, AssetKind.Template, new ObjectTemplate(name, LoadingWorld.Template(name)));
        // Listed without assets, so texture requests are accepted and recorded although they yield
        // nothing. The tests look at paths and order, not at loaded textures.
        w.bundles.Bundle("shared");
        return w;
    }

    // Slots made with a loader that never answers, so only the loader under test fills them.
    private static readonly global::Tavrel.Config OrcConfig = new() { folderName = "orc" };

    private static Tavrel.Mesh.AbstractMesh Slot(MeshType type) =>
        Tavrel.Mesh.MeshFactory.Create(new FakeMeshLoader(), new MeshTypeBone(type, "Head"), OrcConfig)!;

    /// <summary>
    /// Runs all ten frames even after an answer, so a second callback would be counted too. With no
    /// callback the result stays (null, null, 0), which the count tells apart from an answer of
    /// null.
    /// </summary>
    private static (SceneObject?[]? Templates, AbstractTexture[]? Textures, int Calls) Parse(LoadingWorld w, MeshType type)
    {
        (SceneObject?[]?, AbstractTexture[]?, int) result = (null, null, 0);
        w.manager.MeshLoader.ParseMeshes(Slot(type), (t, x) => result = (t, x, result.Item3 + 1));
        for (var i = 0; i < 10; i++) w.Step();
        return result;
    }

    [Fact]
    public void A_template_missing_from_its_bundle_leaves_none_and_every_mesh_still_gets_its_textures()
    {
        using var w = Orc();
        var (templates, textures, calls) = Parse(w, MeshType.Helm);
        Assert.Equal(1, calls);
        // The missing template keeps its place as null, so index 2 still means Helm2 in both
        // arrays.
        Assert.Equal(new[] { "Helm0", null, "Helm2" }, templates!.Select(t => t?.Name));
        Assert.Equal(3, textures!.Length);
        var first = Assert.IsType<MeshTexture>(textures[0]);
        Assert.Equal(new[] { new[] { "Shared/T/Helm0a", "Shared/T/Helm0b" }, new[] { "Shared/T/Helm0c" } }, first.textures);
        Assert.Equal("orc", first.CharacterRace);
        Assert.Equal(new[] { new[] { "Shared/T/Helm2a" } }, textures[2].textures);
    }

    [Fact]
    public void One_texture_loader_per_call_serves_all_its_mesh_textures_and_is_not_the_managers()
    {
        using var w = Orc();
        var (_, helmTextures, _) = Parse(w, MeshType.Helm);
        var (_, torsoTextures, _) = Parse(w, MeshType.Torso);
        var loader = helmTextures![0].textureLoader;
        Assert.All(helmTextures, t => Assert.Same(loader, t.textureLoader));
        Assert.NotSame(loader, torsoTextures![0].textureLoader);
        Assert.NotSame(w.manager.TextureLoader, loader);
    }

    [Fact]
    public void Each_mesh_texture_starts_loading_before_the_next_template_is_asked_for()
    {
        using var w = Orc();
        Parse(w, MeshType.Helm);
        // The filter drops Helm0b and Helm0c, leaving the first texture of each mesh. The rest
        // must alternate between template and texture, and Helm1a is requested even though its
        // template NotThere came back empty.
        Assert.Equal(
            new[] { "orc/Helm0", "shared/Helm0a", "orc/NotThere", "shared/Helm1a", "orc/Helm2", "shared/Helm2a" },
            w.bundles.Asked.Where(a => !a.EndsWith("b") && !a.EndsWith("c")));
    }

    [Fact]
    public void Of_two_entries_of_one_type_only_the_later_is_delivered_although_both_were_loaded()
    {
        using var w = Orc();
        var (templates, textures, _) = Parse(w, MeshType.Torso);
        Assert.Equal("TorsoNew", Assert.Single(templates!)!.Name);
        Assert.Equal(new[] { new[] { "Shared/T/TorsoNew" } }, Assert.Single(textures!).textures);
        // The earlier entry was requested all the same, so its cost is paid although its result is
        // replaced.
        Assert.Contains("orc/TorsoOld", w.bundles.Asked);
    }

    [Fact]
    public void A_refused_template_is_logged_and_left_empty_and_an_unlisted_slot_gets_none()
    {
        using var w = Orc();
        using var log = Log.Capture();
        var (belt, beltTextures, beltCalls) = Parse(w, MeshType.Belt);
        Assert.Equal(1, beltCalls);
        // A listed slot whose template is refused gets an array holding null, and its textures are
        // still created. LegLeft below is not in the catalogue and gets null in place of both
        // arrays, though still exactly one callback.
        Assert.Null(Assert.Single(belt!));
        Assert.Single(beltTextures!);
        Assert.Equal("Failed AssetBundleLoadAssetOperation on Belt from the AssetBundle dwarf.", Assert.Single(log.Errors));

        var (legs, legTextures, legCalls) = Parse(w, MeshType.LegLeft);
        Assert.Equal((1, null, null), (legCalls, legs, legTextures));
    }

    /// <summary>
    /// Eye receives the two templates of type 1 without Both, so an entry's type has to equal the
    /// slot's type as a whole.
    /// </summary>
    [Theory]
    [InlineData(FXType.Eye, new[] { "Glow0", "Glow1" })]
    [InlineData(FXType.Torso, null)] // the entry of type 3 matches neither effect slot
    public void Effect_slots_get_their_templates_in_catalogue_order_or_none(FXType type, string[]? expected)
    {
        using var w = Orc();
        SceneObject?[]? templates = null;
        var calls = 0;
        var slot = FxMeshFactory.Create(new FakeMeshLoader(), new FxMeshTypeBone(type, "Head"), OrcConfig)!;
        w.manager.MeshLoader.ParseMeshes(slot, t => (templates, calls) = (t, calls + 1));
        for (var i = 0; i < 10; i++) w.Step();
        Assert.Equal(1, calls);
        // The null-conditional call keeps a null answer as null, so it is told apart from an empty
        // array.
        Assert.Equal(expected, templates?.Select(t => t!.Name).ToArray());
    }
}
