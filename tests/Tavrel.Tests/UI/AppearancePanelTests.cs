/*
 * Runs the appearance panel over the fixture's managers, clicking its buttons or calling its
 * randomiser and then comparing what rows, headers and slots report. An edit takes several frames:
 * textures are merged, the armour atlas is built, and the rows follow a frame later. Most tests
 * therefore go through Settle, which steps the fixture until that work is over and refreshes the
 * groups. PanelText captures what the panel shows, while Look, Textures, Armour and Kept capture
 * the character's state as strings, so that whole looks can be compared at once.
 */
using System.Text;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>
/// The appearance panel as the scene builds it, over the real managers: what its rows show,
/// its folds, its padlocks and the seeded randomise.
/// </summary>
public sealed class AppearancePanelTests : IDisposable
{
    /// <summary>
    /// Serves both as the fill of an empty layer and as the colour an empty swatch is drawn in.
    /// </summary>
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// The race fixes the totals the tests expect: a header or style count such as "2 / 4" changes
    /// when types are added or removed here.
    /// </summary>
    private readonly EditorControlsFixture _f = new(new Race("elf",
        new[] { TextureType.Skin, TextureType.Eyebrow, TextureType.Beard, TextureType.Hair, TextureType.Pants, TextureType.Torso,
            TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak },
        new[] { MeshType.Helm, MeshType.Torso, MeshType.Hair, MeshType.ArmLeft, MeshType.ArmRight }, new[] { FXType.Eye, FXType.Torso }));

    private readonly EditorControlsSetup.Parts _ui;

    /// <summary>
    /// The transparent textures are registered before StepUntilReady, because the start-up look
    /// uses variant 0 and slots cache what they load.
    /// </summary>
    public AppearancePanelTests()
    {
        // Variant 0 of hair and beard is an empty layer, as in the default pack.
        foreach (var layer in new[] { "Hair", "Beard" })
            for (var c = 0; c < 3; c++) _f.Loader.SetTexture($"{layer}/0/{c}", Solid($"{layer}/0/{c}", Clear));
        _ui = EditorControlsSetup.AddControlPanels(_f.Canvas);
        _f.StepUntilReady();
        Refresh();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The entries run in order on one panel, so each starts from the state the previous one left.
    /// Hair counts its empty variant 0 as a style, so one step shows "2 / 3". Helm starts at -1
    /// with nothing worn, so one step shows "1 / 4". The second helm step shows Helm0/1/0: styles
    /// run through a piece's texture variants too. Stepping back keeps colour 2.
    /// </summary>
    [Fact]
    public void A_row_shows_its_style_colour_and_swatch_after_each_step_and_clear()
    {
        // (row, button clicked, style, colour, the texture whose colour the swatch shows or null for an empty one)
        var table = new (string Row, string? Button, string Style, string Colour, string? Swatch)[]
        {
            ("Hair", null, "– / 3", "–", null),
            ("Hair", "NextTexture", "2 / 3", "1 / 3", "Hair/1/0"),
            ("Hair", "NextColour", "2 / 3", "2 / 3", "Hair/1/1"),
            ("Hair", "Clear", "– / 3", "–", null),
            ("Helm", null, "– / 4", "–", null),
            ("Helm", "NextMesh", "1 / 4", "1 / 3", "Helm0/0/0"),
            ("Helm", "NextMesh", "2 / 4", "1 / 3", "Helm0/1/0"),
            ("Helm", "NextColour", "2 / 4", "2 / 3", "Helm0/1/1"),
            ("Helm", "PrevMesh", "1 / 4", "2 / 3", "Helm0/0/1"),
            ("Helm", "Clear", "– / 4", "–", null),
        };
        foreach (var (row, button, style, colour, swatch) in table)
        {
            if (button != null) ClickAndSettle(Button(row, button));
            var choice = Row(row);
            var step = $"{row} after {button ?? "start"}";
            Assert.True((style, colour) == (choice.StyleText, choice.ColourText), $"{step}: {choice.StyleText} | {choice.ColourText}");
            // An empty row reports a null swatch colour, while its image is still given a colour,
            // the transparent one. The two are checked separately for that reason.
            Assert.Equal(swatch == null ? null : _f.Loader.TextureFor(swatch)!.Pixels[0], choice.SwatchColour);
            Assert.Equal(swatch == null ? Clear : choice.SwatchColour, choice.swatch!.Color);
        }
    }

    /// <summary>
    /// PanelText is compared without a Refresh, so it sees only what the panel updated by itself.
    /// Rows that changed one by one during the merge would show a mix of old and new choices.
    /// </summary>
    [Fact]
    public void Rows_keep_the_last_look_until_the_edit_is_over_and_change_together_a_frame_after_it_shows()
    {
        var before = PanelText();
        _ui.Random.Randomise(4711);
        var frames = 0;
        do
        {
            _f.Step();
            // Also the frame that finds the edit over: it is the one that first draws the new atlases.
            Assert.True(before == PanelText(), $"frame {++frames}: the rows moved before the edit was over and drawn");
        }
        while (!(_f.Idle && _f.Meshes.buildCoroutine is null or { IsDone: true }));
        _f.Step();
        var after = PanelText();
        Assert.NotEqual(before, after);
        // They show the new look itself, row for row.
        Refresh();
        Assert.Equal(PanelText(), after);
    }

    /// <summary>
    /// Stops in the frame where the textures become ready, without a further step, so an atlas
    /// build that still waited for piece textures would show up as an unfinished coroutine.
    /// </summary>
    [Fact]
    public void A_randomise_builds_the_armour_atlas_in_the_frame_its_skin_merge_ends()
    {
        // Seeds that between them put on and take off pieces, share group choices and draw colours.
        foreach (var seed in new[] { 4711, 1, 2, 3, 99, 777, 12345, 31337 })
        {
            _ui.Random.Randomise(seed);
            for (var frames = 0; !_f.Textures.IsReady; frames++)
            {
                // The limit turns a merge that never ends into a failure naming the seed, where
                // the loop would otherwise hang.
                Assert.True(frames < 200, $"seed {seed}: the merge did not end");
                _f.Step();
            }
            // The merge ended in this frame and ran the mesh step: every piece it put on had its texture already.
            Assert.True(_f.Meshes.buildCoroutine is null or { IsDone: true }, $"seed {seed}: the armour atlas waited for its textures");
            // A slot without a mesh wears nothing and has no texture to wait for, so only worn
            // pieces must be ready.
            Assert.All(_f.Meshes.GetMeshes(), s => Assert.True(s.GetMesh() == null || s.IsReady, $"seed {seed}: {s.MeshType} is still loading"));
            Settle();
        }
    }

    [Fact]
    public void Group_headers_count_filled_rows_and_fold_their_rows_through_the_folds()
    {
        // Of the body rows the elf has (skin, eyebrows, hair, beard), skin and eyebrows are filled.
        Assert.Equal("Body 2 / 4", Group("Body").Title);
        Assert.Equal("Armour 0 / 4", Group("Armour").Title);
        ClickAndSettle(Button("Helm", "NextMesh"));
        // This row moves the left and right arm together and counts once, so helm and arms give 2,
        // not 3.
        ClickAndSettle(Button("Arms", "NextMesh"));
        Refresh();
        Assert.Equal("Armour 2 / 4", Group("Armour").Title);

        var changes = 0;
        _ui.Folds.Changed += () => changes++;
        Assert.Equal(EditorControlsSetup.GroupNames, _ui.Folds.OpenGroups);
        Click(Group("Armour"));
        Assert.False(Row("Helm").SceneObject.ActiveSelf);
        Assert.Equal(EditorControlsSetup.GroupNames.Where(g => g != "Armour"), _ui.Folds.OpenGroups);
        Assert.Equal(UiIcon.ChevronRight, Group("Armour").GetComponent<Button>()!.Icon);

        // Apply sets the complete list of open groups: Armour opens, the others close, and the
        // unknown name is ignored.
        _ui.Folds.Apply(new[] { "Armour", "no such group" });
        Assert.Equal(new[] { "Armour" }, _ui.Folds.OpenGroups);
        Assert.True(Row("Helm").SceneObject.ActiveSelf);
        Assert.False(Row("Hair").SceneObject.ActiveSelf);
        // The state is already the one asked for, so no event is raised; the two counted changes
        // are the header click and the first Apply.
        _ui.Folds.Apply(new[] { "Armour" });
        Assert.Equal(2, changes);

        // A folded group still counts what changes in it.
        _f.Textures.OnNextTexture(new[] { TextureType.Hair }, null);
        Settle();
        Assert.Equal("Body 3 / 4", Group("Body").Title);
    }

    /// <summary>
    /// The look must depend on the seed alone. If the draw started from current choices, or left
    /// some untouched, the second 4711 would carry over traces of seed 99 and of the clicks made by
    /// hand.
    /// </summary>
    [Fact]
    public void A_seed_repeats_its_look_exactly_whatever_was_worn_before()
    {
        RandomiseAndSettle(4711);
        var look = Look();
        // Change everything the draw touches, then draw the same seed again.
        RandomiseAndSettle(99);
        Assert.NotEqual(look, Look());
        foreach (var (row, button) in new[] { ("Hair", "NextColour"), ("Helm", "NextColour"), ("Arms", "NextColour"), ("Chest", "NextMesh"), ("Eye glow", "NextFX") })
            ClickAndSettle(Button(row, button));
        RandomiseAndSettle(4711);
        Assert.Equal(look, Look());
        Assert.Equal(4711, _ui.Random.LastSeed);

        // Another seed gives another look (one of a few may repeat by chance, not all).
        var others = new[] { 1, 2, 3 }.Select(s =>
        {
            RandomiseAndSettle(s);
            return Look();
        });
        Assert.Contains(others, o => o != look);
    }

    /// <summary>
    /// Lock is a toggle: the first click on each row protects it and the second, near the end,
    /// releases it. The robe covers both a texture and a cloth renderer, so its lock has to hold
    /// both.
    /// </summary>
    [Fact]
    public void Locked_rows_keep_their_choice_through_randomise_and_clear_all()
    {
        ClickAndSettle(Button("Hair", "NextTexture"));
        ClickAndSettle(Button("Hair", "NextColour"));
        ClickAndSettle(Button("Arms", "NextMesh"));
        ClickAndSettle(Button("Arms", "NextColour"));
        ClickAndSettle(Button("Long robe", "NextTexture"));
        foreach (var row in new[] { "Hair", "Arms", "Long robe" }) Click(Button(row, "Lock"));
        Assert.True(_ui.Locks.IsLocked(Row("Arms").Scope));
        var kept = Kept();

        var others = new HashSet<string>();
        for (var seed = 0; seed < 8; seed++)
        {
            RandomiseAndSettle(seed);
            Assert.Equal(kept, Kept());
            others.Add(Look());
        }
        // Without this, a randomise that changed nothing would pass the checks above.
        Assert.True(others.Count > 1, "the rows not locked never changed");

        ClickAndSettle(_ui.ClearAll);
        Assert.Equal(kept, Kept());
        // Cleared values differ by kind: -1 means no armour piece, 0 means the first texture
        // variant.
        Assert.Equal(-1, _f.Mesh(MeshType.Helm).SelectedMesh);
        Assert.Equal(0, _f.Texture(TextureType.Torso).SelectedTexture);

        // Unlocked again, the clear reaches them.
        foreach (var row in new[] { "Hair", "Arms", "Long robe" }) Click(Button(row, "Lock"));
        ClickAndSettle(_ui.ClearAll);
        Assert.Equal((0, -1, false), (_f.Texture(TextureType.Hair).SelectedTexture, _f.Mesh(MeshType.ArmLeft).SelectedMesh, _f.Shown("RobeLong")));
    }

    /// <summary>
    /// Scope is the set of rows a draw may touch. Look includes the textures, but these are checked
    /// to be constant, so differing looks must come from elsewhere.
    /// </summary>
    [Fact]
    public void A_draw_kept_to_one_group_leaves_the_other_groups_alone()
    {
        ClickAndSettle(Button("Hair", "NextTexture"));
        var textures = Textures();
        var armour = new HashSet<string>();
        for (var seed = 0; seed < 6; seed++)
        {
            RandomiseAndSettle(seed, Group("Armour").Scope);
            Assert.Equal(textures, Textures());
            armour.Add(Look());
        }
        Assert.True(armour.Count > 1);

        // The robes group alone: the robe shown follows its texture, the trousers stay as they are.
        var pants = _f.Texture(TextureType.Pants).SelectedTexture;
        for (var seed = 0; seed < 6; seed++)
        {
            RandomiseAndSettle(seed, Group("Robes and cloak").Scope);
            Assert.Equal(pants, _f.Texture(TextureType.Pants).SelectedTexture);
            // A robe renderer must be visible exactly when its texture variant is not 0, and the
            // two robes exclude each other even when both are free to be drawn.
            Assert.Equal(_f.Shown("RobeLong"), _f.Texture(TextureType.RobeLong).SelectedTexture != 0);
            Assert.Equal(_f.Shown("RobeShort"), _f.Texture(TextureType.RobeShort).SelectedTexture != 0);
            Assert.False(_f.Shown("RobeLong") && _f.Shown("RobeShort"));
        }
    }

    /// <summary>
    /// Surrounding spaces and leading zeros are accepted. Text that is empty, negative, not a
    /// number or above the int limit of 2147483647 gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 007 ", 7)]
    [InlineData("", null)]
    [InlineData("-3", null)]
    [InlineData("seed", null)]
    [InlineData("99999999999", null)]
    public void A_typed_seed_is_a_whole_number_from_zero(string text, int? seed) => Assert.Equal(seed, SeedField.Parse(text));

    /// <summary>
    /// The size matches the 640 by 384 rectangle that hair and beard occupy.
    /// </summary>
    private static Texture2D Solid(string name, Color32 colour)
    {
        var t = new Texture2D(640, 384, name);
        Array.Fill(t.Pixels, colour);
        return t;
    }

    /// <summary>
    /// Updates the groups at once, without stepping a frame, so assertions need not wait for the
    /// panel's own update.
    /// </summary>
    private void Refresh()
    {
        foreach (var name in _ui.Folds.Groups) _ui.Folds.Find(name)!.Refresh();
    }

    private void ClickAndSettle(Behaviour target)
    {
        Click(target);
        Settle();
    }

    private void RandomiseAndSettle(int seed, RandomScope? only = null)
    {
        _ui.Random.Randomise(seed, only);
        Settle();
    }

    /// <summary>
    /// One frame runs before the wait, so the condition is not met merely because the edit has not
    /// started. Idle alone is not enough, as the armour atlas build may still be running, and the
    /// refresh replaces the extra frame the rows would need.
    /// </summary>
    private void Settle()
    {
        _f.Step();
        _f.StepUntil(() => _f.Idle && _f.Meshes.buildCoroutine is null or { IsDone: true });
        Refresh();
    }

    // What every row and group header shows now.
    private string PanelText()
    {
        var text = new StringBuilder();
        foreach (var name in _ui.Folds.Groups)
        {
            var group = Group(name);
            text.Append(group.Title).Append(": ");
            foreach (var row in group.rows) text.Append($"{row.caption} {row.StyleText} {row.ColourText} {row.SwatchColour}; ");
        }
        return text.ToString();
    }

    /// <summary>
    /// Rows are looked up by caption, so a renamed caption breaks the tests with a null reference
    /// here and not with a failed assertion.
    /// </summary>
    private RowChoice Row(string caption) => _ui.Rows.Content!.Transform.Find(caption)!.SceneObject.GetComponent<RowChoice>()!;

    private Behaviour Button(string row, string name) => (Behaviour?)_ui.Rows.Content!.Transform.Find(row + "/" + name)!.SceneObject.GetComponent<Button>()!;

    private PanelGroup Group(string name) => _ui.Folds.Find(name)!;

    // Every choice of the character: texture variant and colour, armour piece, variant and
    // colour, effect, and which cloth renderers show.
    private string Look() => Textures() + Armour() + $"cloth {_f.Shown("RobeLong")} {_f.Shown("RobeShort")} {_f.Shown("Cloak")}";

    /// <summary>
    /// Sorting by type keeps the string independent of dictionary order, so two strings differ only
    /// if a choice does.
    /// </summary>
    private string Textures()
    {
        var text = new StringBuilder();
        foreach (var (type, slot) in _f.Textures.currentCharacterTextures.OrderBy(p => p.Key))
            text.Append($"{type} {slot.SelectedTexture}/{slot.SelectedColor}; ");
        return text.ToString();
    }

    /// <summary>
    /// Texture indexes are included even for slots with no piece worn, so two characters that look
    /// alike may still give different strings. Effects contribute only their mesh index.
    /// </summary>
    private string Armour()
    {
        var text = new StringBuilder();
        foreach (var (type, slot) in _f.Meshes.currentCharacterMeshes)
            text.Append($"{type} {slot!.SelectedMesh}/{slot.Texture!.SelectedTexture}/{slot.Texture.SelectedColor}; ");
        foreach (var (type, slot) in _f.Meshes.currentCharacterFxMeshes) text.Append($"{type} {slot!.SelectedMesh}; ");
        return text.ToString();
    }

    /// <summary>
    /// Covers just the rows that the lock test locks, so it must stay equal while Look is free to
    /// change.
    /// </summary>
    private string Kept()
    {
        var hair = _f.Texture(TextureType.Hair);
        var robe = _f.Texture(TextureType.RobeLong);
        var arms = new[] { MeshType.ArmLeft, MeshType.ArmRight }.Select(_f.Mesh).Select(m => $"{m.SelectedMesh}/{m.Texture!.SelectedTexture}/{m.Texture.SelectedColor}");
        return $"hair {hair.SelectedTexture}/{hair.SelectedColor} robe {robe.SelectedTexture} shown {_f.Shown("RobeLong")} arms {string.Join(" ", arms)}";
    }
}
