/*
 * Builds a small character in a headless world, moves its look through the managers' next, reset
 * and clear calls, then saves and loads it and compares selections, visibility and atlas pixels.
 * The constructor sets the data directory, creates the managers and the character, and applies the
 * character's config to both managers. The tests then follow one pattern: Dress steps to a look,
 * Settle lets the pending work finish, and the save manager is called. A load with usable images
 * is checked at once, while one that must compose its atlases is stepped until IsRestorePending
 * turns false.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.Tests.Meshes;
using Tavrel.Tests.Textures;

namespace Tavrel.Tests.Presets;

/// <summary>
/// Presets against the real texture and mesh managers: one headless world with both, a
/// character with robes, a cloak, two armour slots and both effects, and the save manager
/// finding the managers by their registrations.
/// </summary>
public sealed class PresetRestoreTests : IDisposable
{
    /// <summary>
    /// These slots go both to the texture source in the fixture and to the character's config.
    /// Beard is left out, and the test with another character's preset relies on that.
    /// </summary>
    private static readonly TextureType[] Layers = { TextureType.Skin, TextureType.Hair, TextureType.RobeShort, TextureType.RobeLong, TextureType.Cloak };

    private readonly ArmourFixture _f = new();
    /// <summary>
    /// The GUID gives each test instance its own data directory, so saves named "dressed" or
    /// "other" in different tests don't meet.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavrel-restore-" + Guid.NewGuid().ToString("N"));
    private readonly TextureManager _textures;
    private readonly SaveManager _saves;
    private readonly Tavrel.Config _config;

    public PresetRestoreTests()
    {
        // This setting is static, so it outlives the instance; Dispose sets it back to null.
        AppPaths.SetDataDirectory(_root);
        // The part of the path before the first slash chooses the size: a path starting "Hair/"
        // gets the fixture's size for Hair, and one whose first part is not a texture type gets
        // 512 by 512.
        _f.Textures.SizeOf = p => Enum.TryParse<TextureType>(p.Split('/')[0], out var t) ? TextureManagerFixture.Sizes[t] : (512, 512);
        foreach (var t in Layers) _f.Textures.With(t, 3, 3);
        _textures = new SceneObject("TextureManager").AddComponent<TextureManager>(m =>
        {
            m.TextureLoaderOverride = _f.Textures;
            m.ReleaseUnusedAssets = _ => { };
        });
        _saves = new SceneObject("SaveManager").AddComponent<SaveManager>();
        _config = Character(Layers, MeshType.Torso, MeshType.Helm);
        // The lambda reads the field when it is called, and Apply, which starts the managers on
        // this config, runs only after both are set.
        _textures.CurrentConfig = () => _config;
        Apply();
    }

    public void Dispose()
    {
        // The static directory is reset before the delete, so it no longer points at a folder that
        // is gone. The existence check is needed because Directory.Delete throws when the folder
        // is missing.
        AppPaths.SetDataDirectory(null);
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// The checks after OnLoadClick run without stepping the world, so the selections, images and
    /// visibility must all be back when that call returns. Only the cloak's own texture is given
    /// frames to load.
    /// </summary>
    [Fact]
    public void A_dressed_character_saved_changed_and_loaded_gets_its_look_and_its_atlases_back()
    {
        Dress(hair: 2, shortRobe: 1, cloak: 2, torso: 1);
        var savedSkin = _textures.GetMergedTexture()!.GetPixels32();
        var savedArmour = _f.Manager.armorTexture!.GetPixels32();
        var savedTorso = (_f.Slot(MeshType.Torso).SelectedMesh, _f.Slot(MeshType.Torso).Texture!.SelectedTexture);
        // Asking for torso 1 makes two steps from the bare slot: the first puts on mesh 0 and the
        // second moves to its texture 1, hence (0, 1).
        Assert.Equal((0, 1), savedTorso);
        using var log = Log.Capture();
        // The callback steps the world by one sixtieth of a second, which lets work that runs over
        // frames move on during the wait.
        _saves.SaveAndWait("dressed", () => _f.World.Step(1 / 60f));

        _textures.OnResetTexure(new[] { TextureType.Hair, TextureType.RobeShort, TextureType.Cloak });
        _f.Manager.OnClearMesh(new[] { MeshType.Torso });
        Settle();
        // Both cloths are hidden by hand, so finding them active later proves that the load showed
        // them again.
        Renderer("RobeShort").SceneObject.SetActive(false);
        Renderer("Cloak").SceneObject.SetActive(false);
        // Without a real change of the merged pixels, the comparison after the load would pass
        // even if nothing had been restored.
        Assert.NotEqual(savedSkin, _textures.GetMergedTexture()!.Pixels);

        // Kept from before the load: if the same coroutine object is still there afterwards, no
        // new armour build was started.
        var lastBuild = _f.Manager.buildCoroutine;
        _saves.OnLoadClick("dressed");

        Assert.Equal(2, _textures.currentCharacterTextures[TextureType.Hair].SelectedTexture);
        Assert.Equal(1, _textures.currentCharacterTextures[TextureType.RobeShort].SelectedTexture);
        Assert.Equal(2, _textures.currentCharacterTextures[TextureType.Cloak].SelectedTexture);
        Assert.Equal(savedTorso, (_f.Slot(MeshType.Torso).SelectedMesh, _f.Slot(MeshType.Torso).Texture!.SelectedTexture));
        // The stored images are shown as saved, on the body and robes, without a merge or build.
        Assert.Equal(savedSkin, _textures.GetMergedTexture()!.Pixels);
        Assert.Same(_textures.GetMergedTexture(), Renderer("Body").Material!.MainTexture);
        Assert.Equal(savedArmour, _f.Manager.armorTexture!.Pixels);
        Assert.True(_textures.IsReady);
        Assert.Null(_textures.mergeCoroutine);
        Assert.Same(lastBuild, _f.Manager.buildCoroutine);
        Assert.True(Renderer("RobeShort").SceneObject.ActiveSelf);
        Assert.True(Renderer("Cloak").SceneObject.ActiveSelf);
        // The cloak takes the restored variant's texture once it has loaded.
        var cloak = _textures.currentCharacterTextures[TextureType.Cloak];
        _f.StepUntil(() => cloak.IsReady && Renderer("Cloak").Material?.MainTexture == cloak.Current);
        Assert.Empty(log.Errors);
    }

    // Whatever is wrong with the stored images, the look comes back: the atlases are merged
    // and built afresh from the record's choices, the same as those saved from that look.
    [Theory]
    [InlineData("images deleted")]
    [InlineData("images of another save")]
    [InlineData("no sidecar")]
    public void A_preset_whose_images_cannot_be_shown_gets_atlases_composed_from_its_record(string damage)
    {
        Dress(hair: 2, shortRobe: 1, cloak: 2, torso: 1);
        // The arrays are cloned so that the expected pixels stay as they are now, whatever later
        // merges and builds do to the textures. Clone returns object, hence the casts.
        var savedSkin = (Color32[])_textures.GetMergedTexture()!.GetPixels32().Clone();
        var savedArmour = (Color32[])_f.Manager.armorTexture!.GetPixels32().Clone();
        var savedTorso = (_f.Slot(MeshType.Torso).SelectedMesh, _f.Slot(MeshType.Torso).Texture!.SelectedTexture);
        _saves.SaveAndWait("dressed", () => _f.World.Step(1 / 60f));
        _textures.OnResetTexure(new[] { TextureType.Hair, TextureType.RobeShort, TextureType.Cloak });
        // The second look differs in the helm as well as the torso and robes. The helm also has to
        // come off again on loading, which the -1 in the later comparison checks.
        _f.Manager.OnNextMesh(new[] { MeshType.Helm });
        _f.Manager.OnClearMesh(new[] { MeshType.Torso });
        Settle();
        _saves.SaveAndWait("other", () => _f.World.Step(1 / 60f));
        var images = new[] { PresetFiles.SkinImage, PresetFiles.ArmorImage, PresetFiles.CloakImage };
        foreach (var image in images)
        {
            if (damage == "images deleted") File.Delete(PresetFiles.ImagePath("dressed", image));
            // Only the images are overwritten, while the record and sidecar of "dressed" stay, so
            // the pictures no longer belong to the record beside them.
            if (damage == "images of another save") File.Copy(PresetFiles.ImagePath("other", image), PresetFiles.ImagePath("dressed", image), true);
        }
        if (damage == "no sidecar") File.Delete(PresetFiles.ManifestPath("dressed"));

        using var log = Log.Capture();
        _saves.OnLoadClick("dressed");
        // Unlike a load from usable images, this one is still pending when the click returns, so
        // the atlases can only be checked after stepping.
        Assert.True(_saves.IsRestorePending);
        _f.StepUntil(() => !_saves.IsRestorePending);

        Assert.Equal(2, _textures.currentCharacterTextures[TextureType.Hair].SelectedTexture);
        Assert.Equal((savedTorso, -1), ((_f.Slot(MeshType.Torso).SelectedMesh, _f.Slot(MeshType.Torso).Texture!.SelectedTexture), _f.Slot(MeshType.Helm).SelectedMesh));
        Assert.True(_textures.IsReady);
        Assert.Equal(savedSkin, _textures.GetMergedTexture()!.Pixels);
        Assert.Same(_textures.GetMergedTexture(), Renderer("Body").Material!.MainTexture);
        Assert.Equal(savedArmour, _f.Manager.armorTexture!.Pixels);
        Assert.Empty(log.Errors);
        // Falling back is reported by exactly one log line and is not an error: Single fails on
        // none or on several.
        Assert.Contains("composed afresh", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Both starting states are tried, because a load that simply hid the cloth would pass with
    /// false and one that simply showed it would pass with true.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cloth_the_preset_does_not_wear_keeps_its_visibility(bool shownBefore)
    {
        Dress(hair: 1, shortRobe: 0, cloak: 0, torso: 0);
        _saves.SaveAndWait("bare", () => _f.World.Step(1 / 60f));
        foreach (var part in new[] { "RobeShort", "RobeLong", "Cloak" }) Renderer(part).SceneObject.SetActive(shownBefore);
        // The cloak moves on to variant 1 so that its return to 0 after the load can be seen.
        _textures.OnNextTexture(new[] { TextureType.Cloak }, null);
        Settle();

        _saves.OnLoadClick("bare");

        foreach (var part in new[] { "RobeShort", "RobeLong", "Cloak" }) Assert.Equal(shownBefore, Renderer(part).SceneObject.ActiveSelf);
        Assert.Equal(0, _textures.currentCharacterTextures[TextureType.Cloak].SelectedTexture);
    }

    [Fact]
    public void A_preset_of_another_character_restores_the_slots_this_one_has_and_passes_over_the_rest()
    {
        // HandLeft and Beard have no slot on this character, which has only Torso and Helm for
        // armour and no Beard layer. The Torso, Hair and effect entries do have one and must be
        // applied.
        var record = new SaveData
        {
            meshes = new() { [MeshType.HandLeft] = new MeshInfo { selectedMesh = 1 }, [MeshType.Torso] = new MeshInfo { selectedMesh = 1, selectedTexture = 1 } },
            fxMeshes = new() { [FXType.Torso] = new MeshInfo { selectedMesh = 0 } },
            textures = new() { [TextureType.Beard] = new TextureInfo { selectedTexture = 1 }, [TextureType.Hair] = new TextureInfo { selectedTexture = 2, selectedColor = 1 } },
            selectedCloak = 1,
        };
        // SavePath is joined to the name without a separator, so it has to end in one. The folder
        // is made by hand because no save has run here.
        Directory.CreateDirectory(_saves.SavePath + "other");
        File.WriteAllBytes(_saves.SavePath + "other/FileName.dat", SaveDataFormat.Write(record));

        using var log = Log.Capture();
        _saves.OnLoadClick("other");

        Assert.Equal((2, 1), (_textures.currentCharacterTextures[TextureType.Hair].SelectedTexture, _textures.currentCharacterTextures[TextureType.Hair].SelectedColor));
        Assert.Equal((1, 1), (_f.Slot(MeshType.Torso).SelectedMesh, _f.Slot(MeshType.Torso).Texture!.SelectedTexture));
        Assert.Equal(0, _f.Manager.currentCharacterFxMeshes[FXType.Torso]!.SelectedMesh);
        // No images were stored: the atlases are composed from the record.
        Assert.True(_saves.IsRestorePending);
        _f.StepUntil(() => !_saves.IsRestorePending);
        Assert.NotNull(_textures.GetMergedTexture());
        Assert.NotNull(_f.Manager.armorTexture);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_record_captures_the_managers_slots_in_their_orders()
    {
        // A torso of -1 makes no mesh step at all, so every armour slot keeps its starting value
        // of -1, which is checked below.
        Dress(hair: 2, shortRobe: 2, cloak: 1, torso: -1);
        var data = new SaveData();
        Assert.True(data.InitData());

        // The keys are compared as sequences, so the same keys in another order would fail.
        Assert.Equal(_textures.currentCharacterTextures.Keys, data.textures!.Keys);
        Assert.Equal(_f.Manager.GetMeshes().Select(s => s.MeshType), data.meshes!.Keys);
        Assert.Equal(new[] { FXType.Eye, FXType.Torso }, data.fxMeshes!.Keys);
        Assert.All(data.meshes.Values, m => Assert.Equal(-1, m.selectedMesh));
        Assert.Equal((true, false, 1), (data.equipShortRobe, data.equipLongRobe, data.selectedCloak));
        Assert.Equal((2, 0), (data.textures[TextureType.RobeShort].selectedTexture, data.textures[TextureType.RobeShort].selectedColor));
    }

    /// <summary>
    /// Steps a freshly applied character forward to the wanted look. The counts are steps from the
    /// current selection, not absolute choices, so a second call would go on from the first. Each
    /// step settles before the next, so that none begins while a texture load, merge or build is
    /// still running.
    /// </summary>
    private void Dress(int hair, int shortRobe, int cloak, int torso)
    {
        var slots = _textures.currentCharacterTextures;
        for (var i = 0; i < hair; i++) { _textures.OnNextTexture(new[] { TextureType.Hair }, null); Settle(); }
        for (var i = 0; i < shortRobe; i++) { _textures.OnNextTexture(new[] { TextureType.RobeShort }, null); Settle(); }
        for (var i = 0; i < cloak; i++) { _textures.OnNextTexture(new[] { TextureType.Cloak }, null); Settle(); }
        // A bare slot is at -1, so reaching 0 takes one step; that is why the loop includes the
        // upper bound.
        if (torso >= 0) for (var i = 0; i <= torso; i++) { _f.Manager.OnNextMesh(new[] { MeshType.Torso }); Settle(); }
        Assert.Equal(hair, slots[TextureType.Hair].SelectedTexture);
    }

    /// <summary>
    /// Both tasks are started before any stepping, then the world runs until both are done and both
    /// managers report ready.
    /// </summary>
    private void Apply()
    {
        var t = _textures.StartTask(_textures.ApplyConfig(_config));
        var m = _f.Manager.StartTask(_f.Manager.ApplyConfig(_config));
        _f.StepUntil(() => t.IsDone && m.IsDone && _textures.IsReady && _f.Manager.IsReady);
    }

    /// <summary>
    /// A build coroutine that is null was never started or has been cleared, and counts as settled
    /// just like a finished one. The slots are asked separately, as each has its own IsReady.
    /// </summary>
    private void Settle() => _f.StepUntil(() => _textures.IsReady && _f.Manager.IsReady && _f.Manager.buildCoroutine is null or { IsDone: true } && AllLoaded());

    private bool AllLoaded() => _textures.currentCharacterTextures.Values.All(s => s.IsReady);

    /// <summary>
    /// Looks the part up by name under the character's root; a name that is not there ends in a
    /// NullReferenceException.
    /// </summary>
    private SkinnedMeshRenderer Renderer(string part) => _config.GetCharacter()!.Transform.Find(part)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Builds the character and its config together, because the names in the mesh lists must match
    /// the child objects and every armour and effect slot hangs on the one "Bone". Each part gets
    /// its own material, so a texture set on one doesn't appear on the others.
    /// </summary>
    private static Tavrel.Config Character(TextureType[] layers, params MeshType[] slots)
    {
        var root = new SceneObject("Human");
        new SceneObject("Bone").Transform.SetParent(root.Transform);
        foreach (var part in new[] { "Body", "RobeShort", "RobeLong", "Cloak" })
        {
            var child = new SceneObject(part);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterial = new Material(name: part));
        }
        var config = new Tavrel.Config
        {
            folderName = "Human",
            skinnedMeshes = new[] { "Body" },
            shortRobeMeshes = new[] { "RobeShort" },
            longRobeMeshes = new[] { "RobeLong" },
            cloakMeshes = new[] { "Cloak" },
            availableTextures = layers,
            availableMeshes = slots.Select(s => new MeshTypeBone(s, "Bone")).ToArray(),
            availableFxMeshes = new[] { new FxMeshTypeBone(FXType.Eye, "Bone"), new FxMeshTypeBone(FXType.Torso, "Bone") },
        };
        config.SetCharacter(root);
        return config;
    }
}
