/*
 * Clicks a RandomBtn with different masks and checks that textures, cloth renderers, armour and
 * effects agree afterwards. With textures in the mask, a click starts a merge and the cloth is
 * switched when it ends, so the tests step until idle before reading. With none, everything
 * changes within the click. The draws are random, so the tests repeat the click and assert rules
 * that hold for every draw, gathering outcomes in sets where variety matters. No EditorActionQueue
 * is set up here, so a second click during a merge is not queued.
 */
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>The randomise button: textures first, then cloth, armour and effects once the merge is over.</summary>
public sealed class RandomBtnTests : IDisposable
{
    /// <summary>
    /// Pants is part of the robe mask because the button draws no robe unless trousers are in its
    /// texture mask.
    /// </summary>
    private const TextureType Robes = TextureType.Pants | TextureType.RobeLong | TextureType.RobeShort;
    private const SkinMeshType AllCloth = SkinMeshType.RobeLong | SkinMeshType.RobeShort | SkinMeshType.Cloak;

    private readonly EditorControlsFixture _f = new(new Race("elf",
        new[] { TextureType.Skin, TextureType.Beard, TextureType.Hair, TextureType.Pants, TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak },
        new[] { MeshType.Helm, MeshType.Torso, MeshType.Belt }, new[] { FXType.Eye }));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_shown_robe_follows_the_robe_texture_and_each_outcome_and_the_cloak_come_up()
    {
        var button = _f.Control<RandomBtn>(b => (b.skinMeshTypeMask, b.textureTypeMask) = (AllCloth, Robes | TextureType.Hair | TextureType.Cloak));
        _f.StepUntilReady();
        var robes = new HashSet<(bool Long, bool Short)>();
        var cloaks = new HashSet<bool>();
        // The outcome cannot be forced, so enough rounds are run for each one to turn up.
        for (var i = 0; i < 60; i++)
        {
            Click(button);
            _f.StepUntil(() => _f.Idle);
            // Holds the layers that the last click left out of its shuffle, which are the robes
            // and cloak it chose to hide.
            var ignored = button.ignoreTextureTypes!;
            var (longShown, shortShown) = (_f.Shown("RobeLong"), _f.Shown("RobeShort"));
            Assert.Equal(!ignored.Contains(TextureType.RobeLong), longShown);
            Assert.Equal(!ignored.Contains(TextureType.RobeShort), shortShown);
            // The skin carries the shown robe's texture and no texture of a hidden robe.
            Assert.Equal(longShown, _f.Texture(TextureType.RobeLong).SelectedTexture != 0);
            Assert.Equal(shortShown, _f.Texture(TextureType.RobeShort).SelectedTexture != 0);
            // With no robe to cover the legs, the trousers must be a real variant and not the
            // empty 0.
            if (!longShown && !shortShown) Assert.NotEqual(0, _f.Texture(TextureType.Pants).SelectedTexture);
            robes.Add((longShown, shortShown));
            // A cloak not drawn is left out like a robe and goes to "no cloak"; a shown one is worn.
            Assert.Equal(!ignored.Contains(TextureType.Cloak), _f.Shown("Cloak"));
            Assert.Equal(_f.Shown("Cloak"), _f.Texture(TextureType.Cloak).SelectedTexture != 0);
            cloaks.Add(_f.Shown("Cloak"));
        }
        // Two flags allow four pairs, and exactly three of them may come up.
        Assert.Equal(3, robes.Count);
        Assert.Equal(2, cloaks.Count);
    }

    [Fact]
    public void Without_the_cloak_texture_it_stays_hidden_and_cloth_outside_the_mask_is_left_alone()
    {
        // Two gaps are tested at once: the cloak is in the cloth mask without its texture, and the
        // short robe is missing from the cloth mask.
        var button = _f.Control<RandomBtn>(b => (b.skinMeshTypeMask, b.textureTypeMask) = (SkinMeshType.RobeLong | SkinMeshType.Cloak, Robes));
        _f.StepUntilReady();
        for (var i = 0; i < 10; i++)
        {
            Click(button);
            _f.StepUntil(() => _f.Idle);
            Assert.False(_f.Shown("Cloak"));
            Assert.True(_f.Shown("RobeShort"));
        }
        // The short robe lies outside the mask, so the button never gathered its renderers.
        Assert.Null(button.shortRobeMeshes);
    }

    [Fact]
    public void An_empty_texture_mask_shuffles_armour_groups_and_effects_at_once_and_leaves_cloth_alone()
    {
        var button = _f.Control<RandomBtn>(b =>
        {
            b.skinMeshTypeMask = AllCloth;
            b.meshTypeMask = MeshType.Helm | MeshType.Torso | MeshType.Belt;
            // Torso and helm form one group and must get the same mesh index, while the belt is
            // drawn on its own.
            b.sameMeshes = new[] { new TypeMask { types = MeshType.Torso | MeshType.Helm } };
            b.fxTypeMask = FXType.Eye;
        });
        _f.StepUntilReady();
        var worn = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            Click(button);
            // No merge: the armour changed within the click.
            Assert.True(_f.Textures.IsReady);
            Assert.Equal(_f.Mesh(MeshType.Helm).SelectedMesh, _f.Mesh(MeshType.Torso).SelectedMesh);
            worn.Add(_f.Mesh(MeshType.Belt).SelectedMesh);
            // Effects are stored with 10 added so that one set can hold both kinds: belt mesh 1 is
            // kept as 1, effect 1 as 11.
            worn.Add(_f.Meshes.currentCharacterFxMeshes[FXType.Eye]!.SelectedMesh + 10);
            _f.StepUntil(() => _f.Idle);
        }
        Assert.Contains(worn, w => w is >= 0 and < 10);
        Assert.Contains(worn, w => w >= 10);
        // With no merge to wait for, no cloth change was left to run later.
        Assert.Null(button.visibleCalback);
        Assert.True(_f.Shown("RobeLong") && _f.Shown("RobeShort") && _f.Shown("Cloak"));
    }

    [Fact]
    public void Armour_colours_follow_the_first_shared_texture_colour_and_no_robe_is_drawn_without_trousers()
    {
        var button = _f.Control<RandomBtn>(b =>
        {
            b.skinMeshTypeMask = AllCloth;
            // Neither trousers nor robes are in this mask, so no cloth is drawn and all three
            // renderers must stay as they were.
            b.textureTypeMask = TextureType.Hair | TextureType.Beard;
            b.colorTextureTypeMask = TextureType.Hair | TextureType.Beard;
            b.meshTypeMask = b.colorMeshTypeMask = MeshType.Helm | MeshType.Torso;
        });
        _f.StepUntilReady();
        for (var i = 0; i < 10; i++)
        {
            Click(button);
            _f.StepUntil(() => _f.Idle);
            // Beard has the lower value, so it leads the colour group.
            var colour = _f.Texture(TextureType.Beard).SelectedColor;
            Assert.Equal(colour, _f.Texture(TextureType.Hair).SelectedColor);
            // A slot drawn empty has no texture to compare, so only worn armour is checked.
            foreach (var slot in new[] { _f.Mesh(MeshType.Helm), _f.Mesh(MeshType.Torso) })
                if (slot.GetMesh() != null) Assert.Equal(colour, slot.Texture!.SelectedColor);
        }
        Assert.Null(button.ignoreTextureTypes);
        Assert.Null(button.visibleCalback);
        Assert.True(_f.Shown("RobeLong") && _f.Shown("RobeShort") && _f.Shown("Cloak"));
    }

    [Fact]
    public void A_second_click_during_the_merge_replaces_the_cloth_choice_of_the_first()
    {
        var button = _f.Control<RandomBtn>(b => (b.skinMeshTypeMask, b.textureTypeMask) = (AllCloth, Robes));
        _f.StepUntilReady();
        for (var i = 0; i < 10; i++)
        {
            Click(button);
            Click(button);
            _f.StepUntil(() => _f.Idle);
            // Read after both clicks, so this is the second click's choice, and the renderers must
            // follow it.
            var ignored = button.ignoreTextureTypes!;
            Assert.Equal(!ignored.Contains(TextureType.RobeLong), _f.Shown("RobeLong"));
            Assert.Equal(!ignored.Contains(TextureType.RobeShort), _f.Shown("RobeShort"));
        }
    }

    [Fact]
    public void After_two_clicks_during_one_merge_the_cloak_shows_exactly_when_its_layer_is_worn()
    {
        var button = _f.Control<RandomBtn>(b => (b.skinMeshTypeMask, b.textureTypeMask) = (AllCloth, Robes | TextureType.Cloak));
        _f.StepUntilReady();
        var shown = new HashSet<bool>();
        for (var i = 0; i < 30; i++)
        {
            // The second click's draw is ignored by the busy merge; only the first one's shuffle counts.
            Click(button);
            Click(button);
            _f.StepUntil(() => _f.Idle);
            // Compared with the layer actually worn, not with ignoreTextureTypes: that list comes
            // from the second click, while the merged textures come from the first.
            Assert.Equal(_f.Texture(TextureType.Cloak).SelectedTexture != 0, _f.Shown("Cloak"));
            shown.Add(_f.Shown("Cloak"));
        }
        // Both states must have occurred, or the comparison above would have tested only one side.
        Assert.Equal(2, shown.Count);
    }
}
