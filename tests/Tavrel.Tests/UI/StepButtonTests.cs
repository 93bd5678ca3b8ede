/*
 * Clicks the editor's step and clear buttons and compares the texture, mesh, effect and colour
 * indexes the managers hold afterwards. A test typically creates its controls with their slot
 * masks, steps the fixture until ready, sets known starting indexes, clicks, and steps until the
 * managers are idle. Assertions between a click and that wait check what happens at once; those
 * after it check the outcome of the merge. Elf has the slots named in the masks, while Bare has
 * skin alone and leaves the slot buttons nothing to act on.
 */
using Engine.Scene;
using Engine.UI;
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>The per-group step buttons of the editor over the real managers.</summary>
public sealed class StepButtonTests : IDisposable
{
    private static readonly Race Elf = new("elf",
        new[] { TextureType.Hair, TextureType.Beard, TextureType.Scar, TextureType.Skin },
        new[] { MeshType.Helm, MeshType.Torso }, new[] { FXType.Eye });
    private static readonly Race Bare = new("bare", new[] { TextureType.Skin }, Array.Empty<MeshType>(), Array.Empty<FXType>());

    /// <summary>
    /// Elf comes first and is the character each test starts on. xUnit creates a new instance of
    /// this class per case, so every case works on its own fixture.
    /// </summary>
    private readonly EditorControlsFixture _f = new(Elf, Bare);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The numbers are the leader's texture and colour after one click from (1, 1): next texture
    /// gives (2, 1), while previous and clear both reach 0. The names also steer the assertions by
    /// substring, so renaming a button class can change which branch is checked.
    /// </summary>
    public static TheoryData<string, int, int> TextureSteps => new()
    {
        { nameof(NextTextureBtn), 2, 1 },
        { nameof(PrevTextureBtn), 0, 1 },
        { nameof(ClearTextureBtn), 0, 1 },
        { nameof(NextColorBtn), 1, 2 },
        { nameof(PrevColorBtn), 1, 0 },
        { nameof(ClearColorBtn), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(TextureSteps))]
    public void A_texture_button_steps_its_group_in_step_and_clears_the_clear_group(string control, int texture, int colour)
    {
        var button = TextureControl(control, TextureType.Beard | TextureType.Hair, TextureType.Scar);
        _f.StepUntilReady();
        // The leader (lowest value of the mask) stands on variant 1, colour 1; the follower elsewhere.
        var beard = _f.Texture(TextureType.Beard);
        var hair = _f.Texture(TextureType.Hair);
        (beard.SelectedTexture, beard.SelectedColor) = (1, 1);
        (hair.SelectedTexture, hair.SelectedColor) = (0, 2);
        // Scar starts at 2 so that a reset to 0 can be told from a group left alone.
        _f.Texture(TextureType.Scar).SelectedTexture = 2;

        Click(button);
        _f.StepUntil(() => _f.Idle);

        Assert.Equal((texture, colour), (beard.SelectedTexture, beard.SelectedColor));
        // The follower takes the leader's new index; a clear resets it as well.
        if (control.Contains("Texture")) Assert.Equal(texture, hair.SelectedTexture);
        else Assert.Equal(colour, hair.SelectedColor);
        // Only the texture steps put the clear group back to variant 0.
        Assert.Equal(control is nameof(NextTextureBtn) or nameof(PrevTextureBtn) ? 0 : 2, _f.Texture(TextureType.Scar).SelectedTexture);
    }

    // From none, next wears the first mesh and previous the last (two per slot); clear empties a worn slot.
    public static TheoryData<string, int> MeshSteps => new()
    {
        { nameof(NextMeshBtn), 0 }, { nameof(PrevMeshBtn), 1 }, { nameof(ClearMeshBtn), -1 },
        { nameof(NextFXBtn), 0 }, { nameof(PrevFXBtn), 1 }, { nameof(ClearFXBtn), -1 },
    };

    [Theory]
    [MemberData(nameof(MeshSteps))]
    public void An_armour_or_effect_button_steps_every_slot_of_its_group_on_its_own(string control, int expected)
    {
        var fx = control.Contains("FX");
        Behaviour button = control switch
        {
            nameof(NextMeshBtn) => _f.Control<NextMeshBtn>(b => b.typeMask = MeshType.Helm | MeshType.Torso),
            nameof(PrevMeshBtn) => _f.Control<PrevMeshBtn>(b => b.typeMask = MeshType.Helm | MeshType.Torso),
            nameof(ClearMeshBtn) => _f.Control<ClearMeshBtn>(b => b.typeMask = MeshType.Helm | MeshType.Torso),
            nameof(NextFXBtn) => _f.Control<NextFXBtn>(b => b.typeMask = FXType.Eye),
            nameof(PrevFXBtn) => _f.Control<PrevFXBtn>(b => b.typeMask = FXType.Eye),
            _ => _f.Control<ClearFXBtn>(b => b.typeMask = FXType.Eye),
        };
        _f.StepUntilReady();
        // An empty slot already reads -1, the value expected after a clear, so the clear buttons
        // first need something worn to take off.
        if (control.StartsWith("Clear"))
        {
            if (fx) _f.Meshes.OnNextFX(new[] { FXType.Eye });
            else WearFirstMeshes();
            _f.StepUntil(() => _f.Idle);
        }

        Click(button);
        _f.StepUntil(() => _f.Idle);

        // Helm and torso are compared as a pair because each steps from its own index: from -1,
        // previous wraps to 1 in both.
        if (fx) Assert.Equal(expected, _f.Meshes.currentCharacterFxMeshes[FXType.Eye]!.SelectedMesh);
        else Assert.Equal((expected, expected), (_f.Mesh(MeshType.Helm).SelectedMesh, _f.Mesh(MeshType.Torso).SelectedMesh));
    }

    [Fact]
    public void Buttons_grey_out_on_a_character_without_their_slots_and_then_ignore_clicks()
    {
        var hair = _f.Control<NextTextureBtn>(b => b.typeMask = TextureType.Hair);
        var helm = _f.Control<NextMeshBtn>(b => b.typeMask = MeshType.Helm);
        var eye = _f.Control<NextFXBtn>(b => b.typeMask = FXType.Eye);
        // An empty mask names no slot, so this button is expected to stay disabled on either
        // character.
        var none = _f.Control<NextTextureBtn>(b => b.typeMask = default);
        var selectors = new Behaviour[] { hair, helm, eye, none };
        _f.StepUntilReady();
        Assert.Equal(new[] { true, true, true, false }, selectors.Select(Usable));

        _f.NextCharacter();
        Assert.All(selectors, s => Assert.False(Usable(s)));

        // With two races the second step wraps from bare back to elf, and the same three buttons
        // must become usable again without being rebuilt.
        _f.NextCharacter();
        Assert.Equal(new[] { true, true, true, false }, selectors.Select(Usable));

        // A greyed-out button ignores the click even though its slot exists.
        hair.button!.Interactable = false;
        Click(hair);
        // No frame has been stepped since the click, so a texture manager that is still ready
        // shows that no merge was started.
        Assert.True(_f.Textures.IsReady);
        Assert.Equal(0, _f.Texture(TextureType.Hair).SelectedTexture);
    }

    [Fact]
    public void Character_buttons_act_on_every_click()
    {
        var next = _f.Control<NextCharacterBtn>(_ => { });
        var prev = _f.Control<PrevCharacterBtn>(_ => { });
        // Unlike the slot buttons, a character button is expected to work even when it is not
        // interactable, so the click below must still move on to bare.
        next.GetComponent<Button>()!.Interactable = false;
        _f.StepUntilReady();

        Click(next);
        // The character switch runs as a coroutine of its own, so both it and the managers' work
        // must be over before the folder name is read.
        _f.StepUntil(() => _f.Configs.currentCoroutine == null && _f.Idle);
        Assert.Equal("bare", _f.Configs.Config!.folderName);
        Click(prev);
        _f.StepUntil(() => _f.Configs.currentCoroutine == null && _f.Idle);
        Assert.Equal("elf", _f.Configs.Config!.folderName);
    }

    [Fact]
    public void A_mesh_colour_button_gives_the_armour_the_texture_colour_once_the_merge_ends()
    {
        var button = _f.Control<NextMeshColorBtn>(b => { b.textureTypeMask = TextureType.Hair; b.meshTypeMask = MeshType.Helm | MeshType.Torso; });
        _f.StepUntilReady();
        WearFirstMeshes();

        Click(button);
        // The armour waits for the merged skin texture.
        Assert.False(_f.Textures.IsReady);
        Assert.Equal(0, MeshColour(MeshType.Helm));
        // A second click during the merge: its colour step is ignored, its pending step replaces the first.
        Click(button);
        _f.StepUntil(() => _f.Idle);

        // Two clicks amount to one step: hair goes from 0 to 1, not 2, and helm and torso end on
        // that same 1.
        Assert.Equal(1, _f.Texture(TextureType.Hair).SelectedColor);
        Assert.Equal((1, 1), (MeshColour(MeshType.Helm), MeshColour(MeshType.Torso)));
        // Nothing stays attached: a later merge by another control leaves the armour alone.
        _f.Texture(TextureType.Hair).SelectedColor = 2;
        // This merge runs with hair on colour 2 and the armour on 1, so a leftover step would show
        // in the helm's value.
        _f.Textures.OnResetTexure(new[] { TextureType.Beard });
        _f.StepUntil(() => _f.Idle);
        Assert.Equal(1, MeshColour(MeshType.Helm));
    }

    [Fact]
    public void A_mesh_colour_button_without_textures_steps_the_armour_at_once_and_without_meshes_only_the_texture()
    {
        var armourOnly = _f.Control<NextMeshColorBtn>(b => b.meshTypeMask = MeshType.Helm);
        var textureOnly = _f.Control<PrevMeshColorBtn>(b => b.textureTypeMask = TextureType.Hair);
        _f.StepUntilReady();
        WearFirstMeshes();

        Click(armourOnly);
        // With no texture mask there is no merge to wait for: the textures are still ready and the
        // helm has gone from 0 to 1 before a frame is stepped.
        Assert.True(_f.Textures.IsReady);
        Assert.Equal(1, MeshColour(MeshType.Helm));

        Click(textureOnly);
        _f.StepUntil(() => _f.Idle);
        // Previous from colour 0 wraps to the last index, 2; the helm keeps the 1 from the click
        // before.
        Assert.Equal(2, _f.Texture(TextureType.Hair).SelectedColor);
        Assert.Equal(1, MeshColour(MeshType.Helm));
    }

    [Fact]
    public void Clear_mesh_colour_resets_texture_and_armour_colours_in_one_click()
    {
        var button = _f.Control<ClearMeshColorBtn>(b => { b.textureTypeMask = TextureType.Hair; b.meshTypeMask = MeshType.Helm; });
        _f.StepUntilReady();
        WearFirstMeshes();
        _f.Texture(TextureType.Hair).SelectedColor = 2;
        // Hair on 2 and helm on 1 are both away from 0, so each reset is visible by itself.
        _f.Meshes.SetMeshColor(new[] { MeshType.Helm }, 1);
        _f.StepUntil(() => _f.Idle);

        Click(button);
        // Read before any frame is stepped: clearing the armour colour does not wait for the
        // merge, as the next-colour button does. The texture index is checked after the merge.
        Assert.Equal(0, MeshColour(MeshType.Helm));
        _f.StepUntil(() => _f.Idle);
        Assert.Equal(0, _f.Texture(TextureType.Hair).SelectedColor);
    }

    /// <summary>
    /// Builds the named button with both masks set. A name without an arm of its own falls through
    /// to ClearColorBtn, so a new kind of row in TextureSteps needs a new arm here.
    /// </summary>
    private Behaviour TextureControl(string control, TextureType mask, TextureType clear) => control switch
    {
        nameof(NextTextureBtn) => _f.Control<NextTextureBtn>(b => (b.typeMask, b.clearTypeMask) = (mask, clear)),
        nameof(PrevTextureBtn) => _f.Control<PrevTextureBtn>(b => (b.typeMask, b.clearTypeMask) = (mask, clear)),
        nameof(ClearTextureBtn) => _f.Control<ClearTextureBtn>(b => (b.typeMask, b.clearTypeMask) = (mask, clear)),
        nameof(NextColorBtn) => _f.Control<NextColorBtn>(b => (b.typeMask, b.clearTypeMask) = (mask, clear)),
        nameof(PrevColorBtn) => _f.Control<PrevColorBtn>(b => (b.typeMask, b.clearTypeMask) = (mask, clear)),
        _ => _f.Control<ClearColorBtn>(b => (b.typeMask, b.clearTypeMask) = (mask, clear)),
    };

    /// <summary>
    /// Brings helm and torso to mesh 0, colour 0. This relies on empty slots, where next goes from
    /// -1 to 0; a second call would step on to mesh 1. The wait in between lets the meshes arrive
    /// before their colour is set.
    /// </summary>
    private void WearFirstMeshes()
    {
        _f.Meshes.OnNextMesh(new[] { MeshType.Helm, MeshType.Torso });
        _f.StepUntil(() => _f.Idle);
        _f.Meshes.SetMeshColor(new[] { MeshType.Helm, MeshType.Torso }, 0);
        _f.StepUntil(() => _f.Idle);
    }

    /// <summary>
    /// The slot's texture is taken to be present, so asking about a slot that has none throws
    /// instead of returning a colour.
    /// </summary>
    private int MeshColour(MeshType type) => _f.Mesh(type).Texture!.SelectedColor;

    /// <summary>
    /// Looks at the Button on the control's own object, and throws if there is none.
    /// </summary>
    private static bool Usable(Behaviour control) => control.GetComponent<Button>()!.Interactable;
}
