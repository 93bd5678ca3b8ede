using Engine.Rendering;
using Engine.Scene;
using Tavrel.Tests.UI;
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.Presets;

/// <summary>
/// What is seen of the cloak when a look is captured is what its restore shows: the cloak row
/// and the randomise button of the editor's scene data set the look, the record is captured
/// and written, the look is changed, and the record read back is restored. Variant 0 of the
/// cloak layer is "no cloak"; the fixture's cloak layer has four variants.
/// </summary>
public sealed class CloakRoundTripTests : IDisposable
{
    private const int CloakVariants = 4;

    private readonly EditorControlsFixture _f = new(new Race("human",
        new[] { TextureType.Skin, TextureType.Hair, TextureType.Pants, TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak },
        Array.Empty<MeshType>(), Array.Empty<FXType>()));

    private readonly NextSkinMeshBtn _next;
    private readonly ClearSkinMeshBtn _clear;
    private readonly RandomBtn _random;
    private readonly ClearAllBtn _clearAll;

    public CloakRoundTripTests()
    {
        var row = EditorControlsSetup.ClothSwitches.Single(c => c.Mask == TextureType.Cloak);
        _next = _f.Control<NextSkinMeshBtn>(b => (b.typeMask, b.clearTypeMask, b.activeMeshes, b.disableMeshes) = (row.Mask, row.ClearMask, new[] { row.Shows }, row.Hides));
        _clear = _f.Control<ClearSkinMeshBtn>(b => (b.typeMask, b.disableMeshes) = (row.Mask, new[] { row.Shows }));
        _random = _f.Control<RandomBtn>(b =>
        {
            b.skinMeshTypeMask = SkinMeshType.RobeShort | SkinMeshType.RobeLong | SkinMeshType.Cloak;
            b.textureTypeMask = TextureType.Hair | TextureType.Pants | TextureType.RobeLong | TextureType.RobeShort | TextureType.Cloak;
        });
        _clearAll = _f.Control<ClearAllBtn>(b =>
        {
            b.skinedMeshesMask = SkinMeshType.RobeShort | SkinMeshType.RobeLong | SkinMeshType.Cloak;
            b.textureMask = TextureType.Hair | TextureType.Pants | TextureType.RobeLong | TextureType.RobeShort | TextureType.Cloak;
        });
        _f.Loader.With(TextureType.Cloak, CloakVariants, 3);
        _f.StepUntilReady();
        // As a character of the pack starts: robes and cloak hidden.
        foreach (var part in new[] { "RobeShort", "RobeLong", "Cloak" })
            _f.Configs.Config!.GetCharacter()!.Transform.Find(part)!.SceneObject.SetActive(false);
    }

    public void Dispose() => _f.Dispose();

    private AbstractTexture Slot => _f.Texture(TextureType.Cloak);

    private SkinnedMeshRenderer Renderer => _f.Configs.Config!.GetCloakMesshes()[0]!;

    public static TheoryData<int> VisibleVariants()
    {
        var data = new TheoryData<int>();
        for (var v = 1; v < CloakVariants; v++) data.Add(v);
        return data;
    }

    [Theory]
    [MemberData(nameof(VisibleVariants))]
    public void A_shown_cloak_comes_back_as_it_was_saved_over_no_cloak_and_over_another_cloak(int variant)
    {
        Step(_next, variant);
        var saved = Seen();
        Assert.Equal($"cloak {variant}", saved);
        var record = Capture();

        Step(_clear, 1);
        Assert.Equal("none", Seen());
        Restore(record);
        Assert.Equal(saved, Seen());

        Step(_next, 1);
        Assert.NotEqual(saved, Seen());
        Restore(record);
        Assert.Equal(saved, Seen());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_cloak_comes_back_as_no_cloak_whether_its_meshes_were_hidden_or_shown(bool meshesShown)
    {
        // Cleared, its meshes are hidden; stepped round past the last cloak they stay shown.
        Step(_next, 1);
        if (meshesShown) Step(_next, CloakVariants - 1);
        else Step(_clear, 1);
        Assert.Equal((0, meshesShown), (Slot.SelectedTexture, _f.Shown("Cloak")));
        Assert.Equal("none", Seen());
        var record = Capture();

        Step(_next, 2);
        Assert.Equal("cloak 2", Seen());
        Restore(record);

        Assert.Equal("none", Seen());
        // The restore switches nothing off: a cloak it does not wear keeps its meshes shown, and draws nothing.
        Assert.True(_f.Shown("Cloak"));
        Assert.Equal(0, Slot.SelectedTexture);
    }

    [Fact]
    public void Every_randomised_look_brings_its_cloak_back()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            Click(_random);
            _f.StepUntil(() => _f.Idle && Slot.IsReady);
            _f.Step();
            var saved = Seen();
            seen.Add(saved);
            // Shown exactly when worn: no hidden cloak for a record to bring back.
            Assert.Equal(Slot.SelectedTexture != 0, _f.Shown("Cloak"));
            var record = Capture();

            if (saved == "none") Step(_next, 1);
            else Step(_clear, 1);
            Restore(record);
            Assert.Equal(saved, Seen());
        }
        Assert.Contains("none", seen);
        Assert.Contains(seen, s => s != "none");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cloak_cleared_while_another_merge_runs_is_taken_off_and_comes_back_as_none(bool clearAll)
    {
        Step(_next, 2);
        _f.Hold();
        // The busy merge ignores the button's texture clear; its cloth step still hides the cloak when that merge ends.
        Click(clearAll ? _clearAll : _clear);
        _f.Release();
        _f.StepUntil(() => _f.Idle && Slot.IsReady);
        _f.Step();
        Assert.Equal((false, 0), (_f.Shown("Cloak"), Slot.SelectedTexture));
        var record = Capture();

        Step(_next, 1);
        Restore(record);
        Assert.Equal("none", Seen());
    }

    // Clicks a cloak-row button and waits for its merge and the cloak texture.
    private void Step(Component button, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Click(button);
            _f.StepUntil(() => _f.Idle && Slot.IsReady);
            _f.Step();
        }
    }

    // The record as the save writes it.
    private static byte[] Capture()
    {
        var data = new SaveData();
        Assert.True(data.InitData());
        return SaveDataFormat.Write(data);
    }

    // The record as the load reads and restores it (no stored atlas: the next merge makes one).
    private void Restore(byte[] record)
    {
        Assert.True(SaveDataFormat.TryRead(record, out var data, out var error), error);
        _f.Textures.LoadTexture(null, data!.textures!, data.selectedCloak, data.equipShortRobe, data.equipLongRobe);
        _f.StepUntil(() => Slot.IsReady);
        _f.Step();
    }

    // What is seen of the cloak: its variant while a cloak renderer draws, with that variant's texture on it.
    private string Seen()
    {
        if (!Renderer.IsActiveAndEnabled) return "none";
        Assert.Same(_f.Loader.TextureFor($"Cloak/{Slot.SelectedTexture}/{Slot.SelectedColor}"), Renderer.Material!.MainTexture);
        return $"cloak {Slot.SelectedTexture}";
    }
}
