/*
 * Drives the mesh manager through a headless fixture: a character is applied, an edit is made, and
 * frames are stepped until the build task in buildCoroutine is done. Results are read from the
 * merged atlas, the slots' selections and the worn renderers. Most tests compare one pixel at a
 * block's origin with the source texture, which shows both that the right texture was chosen and
 * that it landed in the right block. Edits made before the first application has finished are
 * ignored, so tests normally call Apply first.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel.Tests.Meshes;

/// <summary>The mesh manager: applying characters, the armour-atlas build and the armour editing operations.</summary>
public sealed class MeshManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every case starts with its
    /// own world, loader and manager.
    /// </summary>
    private readonly ArmourFixture _f = new();

    /// <summary>
    /// The first entry leads when this is passed as a random group; the left shoulder copies the
    /// right.
    /// </summary>
    private static readonly MeshType[] Pair = { MeshType.ShoulderRight, MeshType.ShoulderLeft };

    /// <summary>
    /// Four blocks of 512 pixels fit in a row, and y counts up from the bottom of a 2048-pixel
    /// atlas. Order 6 is column 6 % 4 = 2 and row 6 / 4 = 1, which gives x = 2 * 512 = 1024 and y =
    /// 1536 - 512 = 1024.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1536)]
    [InlineData(2, 1024, 1536)]
    [InlineData(6, 1024, 1024)]
    [InlineData(9, 512, 512)]
    [InlineData(15, 1536, 0)]
    public void BlocksFillTheAtlasFromTheTopLeft(int order, int x, int y) =>
        Assert.Equal((x, y), _f.Manager.BlockOrigin(order));

    [Fact]
    public void TheFirstApplicationLeavesABlankBlockAndThenEnablesEditing()
    {
        var config = _f.Character("Human", MeshType.Torso, MeshType.Helm);
        _f.Manager.OnNextMesh(new[] { MeshType.Torso }); // not ready: ignored
        _f.Apply(config);

        Assert.True(_f.Manager.IsReady);
        var atlas = _f.Manager.GetMergedTexture()!;
        // With nothing worn the atlas is a single empty 512-pixel block; the 2048-pixel atlas
        // appears only once an edit has built one.
        Assert.Equal((512, 512), (atlas.Width, atlas.Height));
        Assert.All(atlas.Pixels, p => Assert.Equal(default, p));
        // -1 stands for no mesh worn, so the first OnNextMesh moves to mesh 0.
        Assert.Equal(-1, _f.Slot(MeshType.Torso).SelectedMesh);
        Assert.Equal(new[] { MeshType.Torso, MeshType.Helm }, _f.Manager.GetMeshes().Select(m => m.MeshType));
        Assert.Equal(2, _f.Manager.GetFxMeshes().Length);
    }

    [Fact]
    public void AnEditWearsTheMeshAndPutsItsTextureInItsBlockOnTheWornRenderers()
    {
        var config = _f.Character("Human", MeshType.Torso, MeshType.Helm);
        _f.Apply(config);
        var worn = _f.Slot(MeshType.Torso).Meshes![0];
        // The fixture's templates have no renderers, so one is added to the mesh's child to have
        // something the build can give the atlas to.
        var renderer = worn.Transform.GetChild(0).SceneObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material());
        var torso = _f.Textures.TextureFor(ArmourFixture.PathOf(MeshType.Torso, 0, 0, 0))!;

        _f.Manager.OnNextMesh(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);

        var atlas = _f.Manager.GetMergedTexture()!;
        Assert.Equal(2048, atlas.Width);
        // The torso's block starts at (1024, 1536), the origin of order 2.
        Assert.Equal(torso.GetPixel(0, 0), atlas.GetPixel(1024, 1536));
        Assert.Equal(default, atlas.GetPixel(0, 1536)); // no hand worn: its block is not written
        Assert.Same(atlas, renderer.Material!.MainTexture);
        // The piece reads its own block of the atlas, not the whole atlas through its own UVs.
        Assert.Equal(new Vector4(0.5f, 0.75f, 0.25f, 0.25f), renderer.TextureRect);
        Assert.Equal(new[] { _f.Slot(MeshType.Torso) }, _f.Manager.SelectedMeshes);
        Assert.True(worn.ActiveInHierarchy);
    }

    [Fact]
    public void OperationsInABuildHoldMakeOneAtlasOfTheirLastChoicesWhenItEnds()
    {
        _f.Apply(_f.Character("Human", MeshType.Torso, MeshType.Helm));
        var before = _f.Manager.GetMergedTexture();
        // While the hold is open the edits change the selections at once but start no build;
        // disposing it starts a single one.
        using (_f.Manager.HoldBuilds())
        {
            _f.Manager.OnNextMesh(new[] { MeshType.Torso });
            _f.Manager.SetMeshColor(new[] { MeshType.Torso }, 1);
            _f.Manager.OnNextMesh(new[] { MeshType.Helm });
            Assert.Same(before, _f.Manager.GetMergedTexture());
            Assert.Null(_f.Manager.buildCoroutine);
        }
        Assert.NotNull(_f.Manager.buildCoroutine);
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);

        var atlas = _f.Manager.GetMergedTexture()!;
        Assert.NotSame(before, atlas);
        // The torso shows colour 1 and not the colour it had when first worn, so the build read
        // the selections at the end of the hold.
        Assert.Equal(_f.Textures.TextureFor(ArmourFixture.PathOf(MeshType.Torso, 0, 0, 1))!.GetPixel(0, 0), atlas.GetPixel(1024, 1536));
        // The helm's block is order 7: column 3 and row 1, hence (1536, 1024).
        Assert.Equal(_f.Textures.TextureFor(ArmourFixture.PathOf(MeshType.Helm, 0, 0, 0))!.GetPixel(0, 0), atlas.GetPixel(1536, 1024));
        Assert.Equal(new[] { _f.Slot(MeshType.Torso), _f.Slot(MeshType.Helm) }, _f.Manager.SelectedMeshes);

        // A hold in which nothing asks for a build starts none.
        var built = _f.Manager.buildCoroutine;
        // The task must be the same object as before, since a new build would have replaced it.
        using (_f.Manager.HoldBuilds()) { }
        Assert.Same(built, _f.Manager.buildCoroutine);
    }

    [Fact]
    public void EveryAtlasComesWithTheLevelsOfItsPixels()
    {
        _f.Apply(_f.Character("Human", MeshType.Torso, MeshType.Helm, MeshType.HandLeft));
        // Builds past the first recycle an earlier atlas and its level arrays.
        foreach (var type in new[] { MeshType.Torso, MeshType.Helm, MeshType.Torso, MeshType.HandLeft, MeshType.Helm })
        {
            _f.Manager.OnNextMesh(new[] { type });
            _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);
            var atlas = _f.Manager.GetMergedTexture()!;
            // Builds the levels afresh from the finished pixels as the reference. A level left
            // over from a recycled atlas, or one not updated after an edit, would differ from it.
            var expected = MipChain.Build(atlas.Pixels, atlas.Width, atlas.Height);
            // The count is compared first because the loop below runs over the expected levels
            // only.
            Assert.Equal(expected.Length, atlas.MipLevels!.Length);
            for (var i = 0; i < expected.Length; i++)
                Assert.True(expected[i].AsSpan().SequenceEqual(atlas.MipLevels[i]), $"after {type}: level {i + 1} differs");
        }
    }

    [Fact]
    public void ASlotClearedWhileTheBuildWaitsGetsAnEmptyBlock()
    {
        // Mesh 1's last variant is left out of its look-ahead answer, so wearing it waits.
        _f.Textures.Withheld.Add(ArmourFixture.PathOf(MeshType.Helm, 1, 1, 0));
        _f.Apply(_f.Character("Human", MeshType.Torso, MeshType.Helm));
        _f.Manager.OnNextMesh(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);

        // Going back from -1 wraps to the last mesh, here mesh 1, whose withheld texture keeps the
        // slot from becoming ready.
        _f.Manager.OnPrevMesh(new[] { MeshType.Helm });
        Assert.False(_f.Slot(MeshType.Helm).IsReady);
        // One frame lets the build start and reach its wait before the torso is taken off.
        _f.World.Step(1 / 60f);
        _f.Slot(MeshType.Torso).Reset(); // taken off behind the waiting build's back
        // From here the loader may answer the withheld path, so the helm becomes ready and the
        // build can go on.
        _f.Textures.Withheld.Clear();
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);

        var atlas = _f.Manager.GetMergedTexture()!;
        // The torso was worn when the build was requested, yet its block is empty: the build has
        // to look at the slot again after waiting, not rely on what it saw before.
        Assert.Equal(default, atlas.GetPixel(1024, 1536));
        Assert.NotEqual(default, atlas.GetPixel(1536, 1024)); // the helm's block
    }

    [Fact]
    public void AnEditStopsTheBuildThePreviousEditStarted()
    {
        // Keeps the first build waiting for mesh 1, so it is still running when the second edit
        // arrives.
        _f.Textures.Withheld.Add(ArmourFixture.PathOf(MeshType.Torso, 1, 1, 0));
        _f.Apply(_f.Character("Human", MeshType.Torso));
        _f.Manager.OnPrevMesh(new[] { MeshType.Torso });
        var first = _f.Manager.buildCoroutine!;
        _f.World.Step(1 / 60f);
        _f.Manager.OnNextMesh(Array.Empty<MeshType>()); // an empty edit still rebuilds
        Assert.True(first.WasStopped);
        // The manager now holds the new build's task, so the stopped one has to be kept in a local
        // to be checked.
        Assert.NotSame(first, _f.Manager.buildCoroutine);
    }

    [Fact]
    public void WearingNothingDisablesThePreviewAndStillMakesANewAtlas()
    {
        var preview = new SceneObject("Preview").AddComponent<RawImage>();
        _f.Manager.armorRawImage = preview;
        _f.Apply(_f.Character("Human", MeshType.Torso));
        var blank = _f.Manager.GetMergedTexture();
        // Nothing was worn to begin with, so this clears an empty slot and still triggers a build.
        _f.Manager.OnClearMesh(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);

        Assert.False(preview.Enabled);
        Assert.NotSame(blank, _f.Manager.GetMergedTexture());
        // The preview receives the new atlas even while disabled, so it has the current texture
        // when it is next enabled.
        Assert.Same(_f.Manager.GetMergedTexture(), preview.Texture);
        Assert.Empty(_f.Manager.SelectedMeshes);
    }

    [Fact]
    public void ACharacterAppliedAgainKeepsItsSlotsAndWhatTheyWear()
    {
        var human = _f.Character("Human", MeshType.Torso);
        var orc = _f.Character("Orc", MeshType.Torso);
        _f.Apply(human);
        // The colour is set before any mesh is worn; the slot keeps it when mesh 0 is put on and
        // across the change of character.
        _f.Manager.SetMeshColor(new[] { MeshType.Torso }, 1);
        _f.Manager.OnNextMesh(new[] { MeshType.Torso });
        var slot = _f.Slot(MeshType.Torso);
        _f.Apply(orc);
        // Each character has its own slots even for the same mesh type, so the orc's torso cannot
        // disturb the human's choices.
        Assert.NotSame(slot, _f.Slot(MeshType.Torso));
        _f.Apply(human);

        Assert.Same(slot, _f.Slot(MeshType.Torso));
        Assert.Equal(0, slot.SelectedMesh);
        Assert.Equal(1, slot.Texture!.SelectedColor);
        Assert.Equal(new[] { slot }, _f.Manager.SelectedMeshes);
    }

    [Fact]
    public void ARandomGroupDrawsOnlyItsLeaderAndTheOthersCopyIt()
    {
        // Must be set before Apply, because the loader reads it when the slots are created.
        _f.meshesPerSlot = 3;
        _f.Apply(_f.Character("Human", MeshType.ShoulderLeft, MeshType.ShoulderRight, MeshType.Torso));
        // A fixed seed makes the draws the same in every run.
        RandomSource.Seed(1);
        // A single round could match by chance if both shoulders drew for themselves; twenty in a
        // row hardly could.
        for (var i = 0; i < 20; i++)
        {
            _f.Manager.OnRandom(new[] { MeshType.ShoulderRight, MeshType.ShoulderLeft, MeshType.Torso }, new[] { Pair }, updateMesh: false);
            var right = _f.Slot(MeshType.ShoulderRight);
            var left = _f.Slot(MeshType.ShoulderLeft);
            Assert.Equal(right.SelectedMesh, left.SelectedMesh);
            Assert.Equal(right.Texture!.SelectedTexture, left.Texture!.SelectedTexture);
            Assert.Equal(right.Texture.SelectedColor, left.Texture.SelectedColor);
        }
        Assert.Null(_f.Manager.buildCoroutine); // no rebuild without updateMesh
    }

    [Fact]
    public void EditsBeforeTheFirstApplicationAndTypesTheCharacterLacksAreIgnored()
    {
        // Nothing has been applied yet, so both edits return without starting a build.
        _f.Manager.OnPrevFX(new[] { FXType.Eye });
        _f.Manager.OnRandom(new[] { MeshType.Torso }, null, true);
        Assert.Null(_f.Manager.buildCoroutine);

        _f.Apply(_f.Character("Human", MeshType.Torso));
        // The character has no left hand, so that entry is skipped while the torso in the same
        // call still moves from -1 to 0.
        _f.Manager.OnNextMesh(new[] { MeshType.HandLeft, MeshType.Torso });
        // A type listed twice is stepped twice: the eye effect goes from -1 to 0 and then to 1.
        _f.Manager.OnNextFX(new[] { FXType.Eye, FXType.Eye });
        Assert.Equal(0, _f.Slot(MeshType.Torso).SelectedMesh);
        Assert.Equal(1, _f.Manager.currentCharacterFxMeshes[FXType.Eye]!.SelectedMesh);
    }

    [Fact]
    public void RestoringAPresetSetsTheChoicesAndShowsTheStoredAtlasWithoutABuild()
    {
        var preview = new SceneObject("Preview").AddComponent<RawImage>(i => i.Enabled = false);
        _f.Manager.armorRawImage = preview;
        _f.Apply(_f.Character("Human", MeshType.Torso));
        // Has the size of a full atlas, since it is shown in place of a built one.
        var stored = new Texture2D(2048, 2048, "stored");
        // The left hand entry names a slot this character lacks; it must be passed over without
        // stopping the torso entry after it from being restored.
        _f.Manager.LoadMeshes(stored,
            new Dictionary<MeshType, MeshInfo> { [MeshType.HandLeft] = new() { selectedMesh = 1 }, [MeshType.Torso] = new() { selectedMesh = 1, selectedTexture = 1 } },
            new Dictionary<FXType, MeshInfo> { [FXType.Torso] = new() { selectedMesh = 0 } });

        Assert.Equal((1, 1), (_f.Slot(MeshType.Torso).SelectedMesh, _f.Slot(MeshType.Torso).Texture!.SelectedTexture));
        Assert.Equal(0, _f.Manager.currentCharacterFxMeshes[FXType.Torso]!.SelectedMesh);
        Assert.Same(stored, _f.Manager.GetMergedTexture());
        Assert.Same(stored, preview.Texture);
        // The preview began disabled, so restoring a preset with worn pieces has to switch it on.
        Assert.True(preview.Enabled);
        Assert.Null(_f.Manager.buildCoroutine);
    }

    [Fact]
    public void AFamilyChosenWithPiecesPutAwayReachesThemWhenTheyAreWornLater()
    {
        // One entry for each shader family in the enum's order, because the check at the end picks
        // the entry by the family's number.
        var materials = Enum.GetValues<TextureShaderType>()
            .Select(s => new MaterialInfo { shader = s, material = new Material(), meshMaterial = new Material(name: s + " armour") })
            .ToArray();
        new SceneObject("TextureManager").AddComponent<TextureManager>(m => m.Materials = materials);
        _f.Apply(_f.Character("Human", MeshType.Torso, MeshType.Helm));
        // Every helm gets a renderer with a neutral material, so any change of family can be seen
        // by the material's name or identity.
        foreach (var mesh in _f.Slot(MeshType.Helm).Meshes!)
            mesh.Transform.GetChild(0).SceneObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(name: "template"));

        _f.Manager.SetShader(TextureShaderType.Toon); // every helm is still put away, switched off
        _f.Manager.OnNextMesh(new[] { MeshType.Helm });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);

        var worn = _f.Slot(MeshType.Helm).GetMesh()!.GetComponentsInChildren<MeshRenderer>().Single();
        // The worn piece carries its own instance of the family's material, whose name has a
        // suffix that is removed before comparing.
        Assert.Equal("Toon armour", worn.SharedMaterial!.Name.Replace(" (Instance)", ""));
        Assert.Same(_f.Manager.GetMergedTexture(), worn.SharedMaterial.MainTexture);
        Assert.Equal(_f.Manager.BlockRect(7), worn.TextureRect);
        // A mesh that is put away is inactive, so its renderers are found only when inactive
        // objects are included.
        var putAway = _f.Slot(MeshType.Helm).Meshes![1].GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single();
        // A piece that is not worn holds the shared family material itself, not an instance, as it
        // has no atlas of its own to show.
        Assert.Same(materials[(int)TextureShaderType.Toon].meshMaterial, putAway.SharedMaterial);
    }

    [Fact]
    public void ANewCharactersArmourTakesTheFamilyItIsShownIn()
    {
        var materials = Enum.GetValues<TextureShaderType>()
            .Select(s => new MaterialInfo { shader = s, material = new Material(), meshMaterial = new Material(name: s + " armour") })
            .ToArray();
        var textures = new SceneObject("TextureManager").AddComponent<TextureManager>(m => m.Materials = materials);
        // As the texture manager's own apply leaves it: the family shown is already on record.
        textures.CharacterShaders["Human"] = textures.CurrentCharacterShader;
        var config = _f.Character("Human", MeshType.Torso);
        // The hook must be set before Apply, so that the renderers already exist when the slot
        // receives its templates and the family is put on them.
        _f.templateHook = t => t.Transform.GetChild(0).SceneObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(name: "template"));
        _f.Apply(config);

        var pieces = _f.Slot(MeshType.Torso).Meshes!.SelectMany(m => m.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.All(pieces, r => Assert.Same(materials[(int)textures.CurrentCharacterShader].meshMaterial, r.SharedMaterial));
    }

    [Fact]
    public void AFirstApplicationThatThrowsLetsTheWaitingStartUpGoOnAndTheCharacterCanBeAppliedAgain()
    {
        var config = _f.Character("Human", MeshType.Torso);
        // Makes the loader throw while the torso slot is being created, in the middle of the first
        // application.
        _f.parseFault = new InvalidOperationException("broken catalogue");
        using var log = Log.Capture();
        // Started by another component, as the config manager starts it.
        var starter = new SceneObject("ConfigManager").AddComponent<TaskStarter>();
        var apply = starter.StartTask(_f.Manager.ApplyConfig(config));
        _f.StepUntil(() => apply.IsDone);

        // The manager becomes ready in spite of the failure; anything waiting for that flag would
        // otherwise wait forever.
        Assert.True(_f.Manager.IsReady);
        Assert.Contains(log.Errors, l => l.Contains("Applying the armour of \"Human\" failed"));
        _f.Manager.OnNextMesh(new[] { MeshType.Torso }); // nothing applied yet: nothing to wear, no fault
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);
        Assert.Null(_f.Manager.buildCoroutine!.Error);

        // With the fault gone the same config must go through in full, so the failed attempt may
        // not leave a half-made character that counts as applied.
        _f.parseFault = null;
        _f.Apply(config);
        _f.Manager.OnNextMesh(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);
        var torso = _f.Textures.TextureFor(ArmourFixture.PathOf(MeshType.Torso, 0, 0, 0))!;
        Assert.Equal(torso.GetPixel(0, 0), _f.Manager.GetMergedTexture()!.GetPixel(1024, 1536));
    }

    [Fact]
    public void ABuildThatThrowsIsLoggedKeepsTheShownAtlasAndTheNextEditBuilds()
    {
        _f.Apply(_f.Character("Human", MeshType.Torso));
        var worn = _f.Slot(MeshType.Torso).Meshes![0];
        var renderer = worn.Transform.GetChild(0).SceneObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material());
        _f.Manager.OnNextMesh(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);
        var shown = _f.Manager.GetMergedTexture()!;

        using var log = Log.Capture();
        // Makes the fake loader throw when the build unloads textures, so the failure comes inside
        // the build and not in the edit that started it.
        _f.Textures.UnloadFault = new InvalidOperationException("broken pixels");
        _f.Manager.OnNextColor(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);
        // The failed task still counts as done and keeps its exception, so waiting on IsDone ends
        // and the fault can be read afterwards.
        Assert.NotNull(_f.Manager.buildCoroutine!.Error);
        Assert.Contains(log.Errors, l => l.Contains("armour atlas of \"Human\" could not be built"));
        // The new atlas replaces the shown one only after a build succeeds, so a failure leaves
        // the previous atlas in use.
        Assert.Same(shown, _f.Manager.GetMergedTexture());

        _f.Textures.UnloadFault = null;
        _f.Manager.OnNextColor(new[] { MeshType.Torso });
        _f.StepUntil(() => _f.Manager.buildCoroutine!.IsDone);
        var atlas = _f.Manager.GetMergedTexture()!;
        Assert.NotSame(shown, atlas);
        Assert.Same(atlas, renderer.Material!.MainTexture);
        // The path uses the slot's current colour, because the failed edit had already moved the
        // selection on and this edit moved it once more.
        var colour = _f.Textures.TextureFor(ArmourFixture.PathOf(MeshType.Torso, 0, 0, _f.Slot(MeshType.Torso).Texture!.SelectedColor))!;
        Assert.Equal(colour.GetPixel(0, 0), atlas.GetPixel(1024, 1536));
    }
}
