/*
 * Checks how a list of paths given to LoadTexture becomes bundle requests and one callback, and
 * how a MeshTexture slot built on the same loader copes with a refused texture. WithTextures
 * registers the bundles, an Answer records the callback, and stepping the world lets pending loads
 * answer. Setting hold keeps requests open until Release, so a test can look at the state between
 * two paths. The dwarf bundle is not registered, which is how the tests provoke a refusal.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Services;

namespace Tavrel.Tests.Loading;

public class TextureLoaderTests
{
    private static readonly Texture2D First = new(2, 2, "First"), Third = new(2, 2, "Third");

    /// <summary>
    /// Registers elf without assets, so a request there finds the bundle but not the asset; that is
    /// a different case from dwarf, which is not registered at all.
    /// </summary>
    private static LoadingWorld WithTextures()
    {
        var w = new LoadingWorld();
        w.bundles.Add("orc", "First", AssetKind.Texture, First)
            .Add("shared", "Third", AssetKind.Texture, Third)
            .Bundle("elf");
        return w;
    }

    private sealed class Answer
    {
        public Texture2D?[]? textures;
        public string[]? paths;
        public int calls;
        /// <summary>
        /// Counting the calls as well as keeping the arguments makes a repeated callback visible as
        /// 2 instead of silently overwriting the first answer.
        /// </summary>
        public void Take(Texture2D?[] t, string[] p) => (textures, paths, calls) = (t, p, calls + 1);
    }

    [Fact]
    public void An_empty_request_calls_back_with_two_empty_arrays_without_waiting_a_frame()
    {
        using var w = WithTextures();
        var answer = new Answer();
        var paths = Array.Empty<string>();
        // Taken before the call and compared after it, with no step between, so the callback must
        // have run inside LoadTexture itself.
        var frame = w.world.FrameCount;
        w.manager.TextureLoader.LoadTexture(paths, answer.Take);
        Assert.Equal(1, answer.calls);
        Assert.Empty(answer.textures!);
        Assert.Same(paths, answer.paths);
        Assert.Equal(frame, w.world.FrameCount);
    }

    [Fact]
    public void Paths_load_one_after_another_and_an_asset_missing_from_its_bundle_gives_none_in_its_place()
    {
        using var w = WithTextures();
        w.bundles.hold = true;
        var answer = new Answer();
        var paths = new[] { "Orc/Textures/First", "Elf/Textures/NotThere", "SHARED/Textures/Third" };
        w.manager.TextureLoader.LoadTexture(paths, answer.Take);
        for (var i = 0; i < 3; i++)
        {
            // Expects (1, 1), (2, 1) and (3, 1) in turn: each round adds one request and only one
            // is open, so the next path is asked for only after the previous one has answered.
            Assert.Equal((i + 1, 1), (w.bundles.requests.Count, w.bundles.Open));
            Assert.Equal(0, answer.calls);
            w.bundles.Release();
            w.Step();
        }
        Assert.Equal(1, answer.calls);
        Assert.Equal(new[] { First, null, Third }, answer.textures);
        Assert.Same(paths, answer.paths);
        // The first path segment, lower-cased, names the bundle and the last names the asset, so
        // "Orc/Textures/First" is asked for as "orc/First" and the folder between is dropped.
        Assert.Equal(new[] { "orc/First", "elf/NotThere", "shared/Third" }, w.bundles.Asked);
    }

    [Fact]
    public void A_refused_middle_path_is_logged_and_answers_none_while_the_later_paths_still_load()
    {
        using var w = WithTextures();
        var answer = new Answer();
        using var log = Log.Capture();
        w.manager.TextureLoader.LoadTexture(new[] { "Orc/First", "Dwarf/Textures/Beard", "Shared/Third" }, answer.Take);
        for (var i = 0; i < 5; i++) w.Step();
        Assert.Equal(1, answer.calls);
        Assert.Equal(new[] { First, null, Third }, answer.textures);
        Assert.Equal(new[] { "orc/First", "dwarf/Beard", "shared/Third" }, w.bundles.Asked);
        Assert.Equal("Failed AssetBundleLoadAssetOperation on Beard from the AssetBundle dwarf.", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_slot_whose_texture_is_refused_still_becomes_ready_without_it()
    {
        using var w = WithTextures();
        using var log = Log.Capture();
        // The table is indexed by texture variant and then by colour; this one holds a single
        // entry, and that entry is refused.
        var slot = new MeshTexture(w.manager.TextureLoader, "orc", new[] { new[] { "Dwarf/Textures/Beard" } });
        for (var i = 0; i < 3; i++) w.Step();
        Assert.True(slot.IsReady);
        Assert.Null(slot.Current);
    }

    [Fact]
    public void A_refused_neighbour_costs_the_slot_none_of_its_other_textures_and_is_asked_again_when_chosen()
    {
        using var w = WithTextures();
        w.bundles.Add("orc", "Second", AssetKind.Texture, new Texture2D(2, 2, "Second"));
        using var log = Log.Capture();
        // Colour 1 sits in a bundle the manifest does not list; it comes before the variants in
        // the look-ahead, which must still arrive.
        var slot = new MeshTexture(w.manager.TextureLoader, "orc", new[]
        {
            new[] { "Orc/First", "Dwarf/Textures/Beard" },
            new[] { "Orc/Second" },
            new[] { "Shared/Third" },
        });
        for (var i = 0; i < 3; i++) w.Step();
        Assert.Same(First, slot.Current);
        // Only textures that arrived are cached. The refused path leaves no entry, which is why
        // choosing it later has to ask again.
        Assert.Equal(new[] { "Orc/First", "Orc/Second", "Shared/Third" }, slot.textureCache.Keys.Order());

        // No step follows the change, so the slot can only be ready at once because the look-ahead
        // already cached this variant.
        slot.SelectedTexture = 1;
        Assert.True(slot.IsReady);
        slot.SelectedTexture = 2;
        Assert.True(slot.IsReady);
        Assert.Same(Third, slot.Current);

        // Remembers how many requests were made so far, so that the check below finds a new
        // request for the refused path and not the one from the first look-ahead.
        var asked = w.bundles.Asked.Length;
        slot.SelectedTexture = 0;
        slot.SelectedColor = 1;
        for (var i = 0; i < 3; i++) w.Step();
        Assert.True(slot.IsReady);
        Assert.Null(slot.Current);
        Assert.Contains("dwarf/Beard", w.bundles.Asked.Skip(asked));
        Assert.All(log.Errors, l => Assert.Equal("Failed AssetBundleLoadAssetOperation on Beard from the AssetBundle dwarf.", l));
    }

    [Fact]
    public void Separate_calls_run_side_by_side()
    {
        using var w = WithTextures();
        w.bundles.hold = true;
        var a = new Answer();
        var b = new Answer();
        w.manager.TextureLoader.LoadTexture(new[] { "Orc/First", "Shared/Third" }, a.Take);
        w.manager.TextureLoader.LoadTexture(new[] { "Shared/Third" }, b.Take);
        Assert.Equal(2, w.bundles.Open);
        w.bundles.Release();
        w.Step();
        // One release finishes b, which had a single path, while a still has its second path to
        // load and so has not called back.
        Assert.Equal((0, 1), (a.calls, b.calls));
        w.bundles.Release();
        w.Step();
        Assert.Equal(new[] { First, Third }, a.textures);
    }
}
