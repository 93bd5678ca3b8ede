/*
 * Drives the manager's ConfigLoader against a fake bundle source and checks which races come back,
 * in which order and after which requests. ThreeRaces writes a catalogue and fills the matching
 * bundles; Load starts the loader and steps frames until the callback delivers the array. A test
 * that needs to see single requests holds the loads open and releases them by hand. Assets and
 * manifest are set up before the loader asks for them, because the source answers from what it
 * holds at that moment.
 */
using Engine.Assets;
using Engine.Services;
using TavrelConfig = Tavrel.Config;

namespace Tavrel.Tests.Loading;

public class ConfigLoaderTests
{
    /// <summary>
    /// The property names are the catalogue's own keys, so renaming a parameter here changes the
    /// data that gets written.
    /// </summary>
    private static object Race(string race, string configPath, string prefabPath) => new { race, configPath, prefabPath };

    // Three races in bundles orc, elf and human; each config and template is present.
    private static LoadingWorld ThreeRaces(bool ready = true, string elfPrefab = "Elf/Prefabs/Elf")
    {
        var w = new LoadingWorld(ready);
        w.content.WriteCatalogue(new
        {
            races = new[]
            {
                Race("orc", "Orc/Configs/OrcConfig", "Orc/Prefabs/Orc"),
                Race("elf", "Elf/Configs/ElfConfig", elfPrefab),
                Race("human", "Human/Configs/HumanConfig", "Human/Prefabs/Human"),
            },
        });
        // Bundle and asset names follow from the catalogue paths: "Orc/Configs/OrcConfig" is
        // requested as asset OrcConfig in bundle orc, so both must agree or the race is left out.
        foreach (var (bundle, name) in new[] { ("orc", "Orc"), ("elf", "Elf"), ("human", "Human") })
            w.bundles.Add(bundle, name + "Config", AssetKind.Config, LoadingWorld.ConfigAsset(bundle))
                .Add(bundle, name, AssetKind.Template, new ObjectTemplate(name, LoadingWorld.Template(name)));
        return w;
    }

    /// <summary>
    /// Gives null when no callback came within 20 frames; callers then fail on their first use of
    /// the result.
    /// </summary>
    private static TavrelConfig[]? Load(LoadingWorld w)
    {
        TavrelConfig[]? result = null;
        var calls = 0;
        w.manager.ConfigLoader.LoadConfigs(configs => { result = configs; calls++; });
        for (var frame = 0; frame < 20 && result == null; frame++) w.Step();
        Assert.True(calls <= 1);
        return result;
    }

    [Fact]
    public void Every_race_loads_its_config_then_its_template_one_race_after_another()
    {
        using var w = ThreeRaces();
        var configs = Load(w)!;
        Assert.Equal(new[] { "orc", "elf", "human" }, configs.Select(c => c.folderName));
        Assert.Equal(new[] { "Orc", "Elf", "Human" }, configs.Select(c => c.prefab!.Name));
        Assert.Equal(
            new[] { "orc/OrcConfig", "orc/Orc", "elf/ElfConfig", "elf/Elf", "human/HumanConfig", "human/Human" },
            w.bundles.Asked);
        Assert.Equal(new[] { AssetKind.Config, AssetKind.Template }, w.bundles.requests.Take(2).Select(r => r.Kind));
    }

    /// <summary>
    /// Three races with two assets each make six requests. With hold on, each stays open until
    /// Release, so after n releases exactly n + 1 requests exist and one is open; the sixth release
    /// completes the array.
    /// </summary>
    [Fact]
    public void Never_two_requests_are_open_at_once()
    {
        using var w = ThreeRaces();
        w.bundles.hold = true;
        TavrelConfig[]? result = null;
        w.manager.ConfigLoader.LoadConfigs(configs => result = configs);
        for (var step = 0; step < 6; step++)
        {
            Assert.Equal(step + 1, w.bundles.requests.Count);
            Assert.Equal(1, w.bundles.Open);
            w.bundles.Release();
            w.Step();
        }
        Assert.Equal(3, result!.Length);
    }

    [Fact]
    public void An_empty_race_list_calls_back_with_an_empty_array_without_waiting_a_frame()
    {
        using var w = new LoadingWorld();
        w.content.WriteCatalogue(new { races = Array.Empty<object>() });
        // The test never steps the world, so the callback must have run inside LoadConfigs itself.
        var frame = w.world.FrameCount;
        TavrelConfig[]? result = null;
        w.manager.ConfigLoader.LoadConfigs(configs => result = configs);
        Assert.NotNull(result);
        Assert.Empty(result);
        Assert.Equal(frame, w.world.FrameCount);
    }

    [Fact]
    public void A_refused_template_leaves_its_race_out_with_one_line_naming_asset_and_bundle()
    {
        // The path leads to bundle "missing", which the fake source does not list, so the request
        // is refused with null instead of finishing without an asset.
        using var w = ThreeRaces(elfPrefab: "Missing/Prefabs/ElfTemplate");
        using var log = Log.Capture();
        var configs = Load(w)!;
        Assert.Equal(new[] { "orc", "human" }, configs.Select(c => c.folderName));
        Assert.Equal("Failed AssetBundleLoadAssetOperation on ElfTemplate from the AssetBundle missing.", Assert.Single(log.Errors));
    }

    [Fact]
    public void Requests_wait_for_the_loader_manager_and_start_in_the_frame_it_becomes_ready()
    {
        using var w = ThreeRaces(ready: false);
        var manifest = new FakeManifest();
        // Has to be set before the first step, because the start hook calls Initialize and waits
        // for whatever that returns.
        w.bundles.manifest = manifest;
        w.Step(); // start hook: the manifest read begins
        Assert.False(w.manager.IsReady);
        TavrelConfig[]? result = null;
        w.manager.ConfigLoader.LoadConfigs(configs => result = configs);
        w.Step();
        Assert.Empty(w.bundles.requests);
        manifest.Release();
        w.Step();
        Assert.True(w.manager.IsReady);
        Assert.NotEmpty(w.bundles.requests);
        Assert.Equal(3, result!.Length); // loads that finish at once go on in the same frame
    }

    [Fact]
    public void The_catalogues_template_replaces_the_one_a_config_asset_names()
    {
        using var w = ThreeRaces();
        var stale = LoadingWorld.Template("Stale");
        // Overwrites the entry ThreeRaces added under the same key, this time with a config object
        // that already carries a template.
        w.bundles.Add("orc", "OrcConfig", AssetKind.Config, new TavrelConfig { folderName = "orc", prefab = stale });
        Assert.Equal("Orc", Load(w)![0].prefab!.Name);
    }

    [Fact]
    public void Races_without_paths_or_whose_bundles_lack_the_asset_are_left_out_with_a_clear_line()
    {
        using var w = ThreeRaces();
        // Writes a new catalogue over the one from ThreeRaces. The first entry has no configPath,
        // the second names a config its bundle lacks, the third loads its config but finds no
        // template, and only the fourth is complete. That gives three error lines, in catalogue
        // order, and one config.
        w.content.WriteCatalogue(new
        {
            races = new object[]
            {
                new { race = "orc", prefabPath = "Orc/Prefabs/Orc" },
                Race("elf", "Elf/Configs/NoSuchConfig", "Elf/Prefabs/Elf"),
                Race("human", "Human/Configs/HumanConfig", "Human/Prefabs/NoSuchTemplate"),
                Race("human", "Human/Configs/HumanConfig", "Human/Prefabs/Human"),
            },
        });
        using var log = Log.Capture();
        var configs = Load(w)!;
        Assert.Equal("human", Assert.Single(configs).folderName);
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains("configPath", log.Errors[0]);
        Assert.Contains("NoSuchConfig", log.Errors[1]);
        Assert.Contains("NoSuchTemplate", log.Errors[2]);
    }
}
