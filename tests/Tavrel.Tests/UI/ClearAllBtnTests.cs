/*
 * Checks the clear-all button against the fixture's managers, with masks choosing what each button
 * may clear. With a texture mask, the click starts a skin merge and the other clears follow when
 * it ends, so the character does not lose its armour before the new skin is ready. Without one,
 * there is no merge to wait for and everything happens in the click. Dress gives the character
 * something to lose and must come after StepUntilReady.
 */
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>The clear-all button: textures first, then armour, effects and cloth once the merge is over.</summary>
public sealed class ClearAllBtnTests : IDisposable
{
    private readonly EditorControlsFixture _f = new(new Race("elf",
        new[] { TextureType.Skin, TextureType.Hair, TextureType.Cloak },
        new[] { MeshType.Helm, MeshType.Torso }, new[] { FXType.Eye }));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Textures_clear_first_and_armour_effects_and_masked_cloth_when_the_merge_ends()
    {
        // The short robe is left out of the cloth mask, which makes it the control: it must still
        // be visible at the end.
        var button = _f.Control<ClearAllBtn>(b =>
        {
            b.textureMask = TextureType.Hair;
            b.meshMask = MeshType.Helm | MeshType.Torso;
            b.fxMask = FXType.Eye;
            b.skinedMeshesMask = SkinMeshType.RobeLong | SkinMeshType.Cloak;
        });
        _f.StepUntilReady();
        Dress();

        // Attached before the button's handler, this sees the moment the cleared skin is merged.
        var atMerge = new List<(int Texture, int Mesh, bool Cloak)>();
        _f.Textures.OnTextureChanged += (_, _) =>
            atMerge.Add((_f.Texture(TextureType.Hair).SelectedTexture, _f.Mesh(MeshType.Helm).SelectedMesh, _f.Shown("Cloak")));
        Click(button);
        // A second click while the first merge runs must not disturb the pending clear.
        Click(button);
        _f.StepUntil(() => _f.Idle);

        // At the first merge the hair is already at 0, while the helm is still piece 0 and the
        // cloak still visible.
        Assert.Equal((0, 0, true), atMerge[0]);

        var hair = _f.Texture(TextureType.Hair);
        Assert.Equal((0, 0), (hair.SelectedTexture, hair.SelectedColor));
        Assert.Equal((-1, -1, -1), (_f.Mesh(MeshType.Helm).SelectedMesh, _f.Mesh(MeshType.Torso).SelectedMesh,
            _f.Meshes.currentCharacterFxMeshes[FXType.Eye]!.SelectedMesh));
        Assert.Equal((false, false, true), (_f.Shown("RobeLong"), _f.Shown("Cloak"), _f.Shown("RobeShort")));
    }

    [Fact]
    public void Without_textures_the_clear_happens_in_the_click_and_an_empty_cloth_mask_hides_nothing()
    {
        var button = _f.Control<ClearAllBtn>(b => (b.meshMask, b.fxMask) = (MeshType.Helm, FXType.Eye));
        _f.StepUntilReady();
        Dress();

        Click(button);
        Assert.True(_f.Textures.IsReady);
        Assert.Equal((-1, -1), (_f.Mesh(MeshType.Helm).SelectedMesh, _f.Meshes.currentCharacterFxMeshes[FXType.Eye]!.SelectedMesh));
        // The torso piece and hair variant 2 lie outside the masks, so they keep what Dress gave
        // them.
        Assert.Equal(0, _f.Mesh(MeshType.Torso).SelectedMesh);
        Assert.Empty(button.skinMeshes!);
        Assert.True(_f.Shown("RobeLong") && _f.Shown("RobeShort") && _f.Shown("Cloak"));
        Assert.Equal(2, _f.Texture(TextureType.Hair).SelectedTexture);
    }

    [Fact]
    public void A_merge_that_ends_within_the_click_still_clears_the_armour_in_that_click()
    {
        var button = _f.Control<ClearAllBtn>(b => (b.textureMask, b.meshMask) = (TextureType.Hair, MeshType.Helm));
        _f.StepUntilReady();
        _f.Meshes.OnNextMesh(new[] { MeshType.Helm });
        _f.StepUntil(() => _f.Idle);

        // Hair variant 0 is cached since start-up, so the merge needs no frame.
        Click(button);
        Assert.True(_f.Textures.IsReady);
        Assert.Equal(-1, _f.Mesh(MeshType.Helm).SelectedMesh);
    }

    /// <summary>
    /// Hair goes to variant 2, colour 2, and one step takes pieces and effect from -1 to 0, so each
    /// later clear is a visible change. Waiting for idle keeps this merge from being mistaken for
    /// the button's.
    /// </summary>
    private void Dress()
    {
        var hair = _f.Texture(TextureType.Hair);
        (hair.SelectedTexture, hair.SelectedColor) = (2, 2);
        _f.Meshes.OnNextMesh(new[] { MeshType.Helm, MeshType.Torso });
        _f.Meshes.OnNextFX(new[] { FXType.Eye });
        _f.StepUntil(() => _f.Idle);
    }
}
